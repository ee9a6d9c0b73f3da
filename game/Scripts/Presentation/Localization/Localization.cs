using System.Text.Json;
using Engine.ContentSystem;

namespace Vell;

/// <summary>
/// The game's localization service: a term table per language from the content text "localization/terms.json"
/// ({ language: { term: text } }). A term without a text in the current language translates to the empty text.
/// </summary>
public static class Localization
{
    public const string TableAddress = "localization/terms.json";
    public const string DefaultLanguage = "English";

    static Dictionary<string, Dictionary<string, string>>? tables;
    static string currentLanguage = DefaultLanguage;

    public static string CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            currentLanguage = value;
        }
    }

    static List<string>? languages;

    /// <summary>The languages the table has texts for, the default one first.</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            if (languages is not null) return languages;
            var list = new List<string> { DefaultLanguage };
            foreach (var language in (tables ??= LoadTable()).Keys)
                if (language != DefaultLanguage) list.Add(language);
            return languages = list;
        }
    }

    /// <summary>Replaces the loaded table (the content's table is read on first use).</summary>
    public static void UseTable(Dictionary<string, Dictionary<string, string>> table)
    {
        tables = table;
        languages = null;
    }

    /// <summary>The framework's translation hook: a term without a text stays itself, as without a hook.</summary>
    public static string TranslateOrTerm(string term) => Translate(term) is { Length: > 0 } text ? text : term;

    public static string Translate(string? term) => Translate(term, null);

    /// <summary>The term's text in <paramref name="language"/> (none: the current language); empty without one.</summary>
    public static string Translate(string? term, string? language)
    {
        if (string.IsNullOrEmpty(term)) return "";
        var table = tables ??= LoadTable();
        return table.TryGetValue(string.IsNullOrEmpty(language) ? currentLanguage : language, out var terms) && terms.TryGetValue(term, out var text) ? text : "";
    }

    static Dictionary<string, Dictionary<string, string>> LoadTable()
    {
        if (!Content.IsInitialized || !Content.Exists(TableAddress)) return new();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(Content.LoadText(TableAddress)) ?? new();
        }
        catch (JsonException ex)
        {
            Tarnwick.Log.Error($"{TableAddress}: {ex.Message}");
            return new();
        }
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    public static void ResetStatics()
    {
        tables = null;
        languages = null;
        currentLanguage = DefaultLanguage;
    }
}
