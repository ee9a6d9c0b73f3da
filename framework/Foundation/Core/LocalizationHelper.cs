namespace Tarnwick;

/// <summary>
/// The framework's only way to translate: callbacks the game installs. Without them a key translates to
/// itself, the language reads "English", it is the only one on offer, and setting it does nothing.
/// </summary>
public static class LocalizationHelper
{
    public delegate string TranslationDelegate(string key);
    public delegate string GetLanguageDelegate();
    /// <param name="language">None when the player never chose one: the callback keeps its own choice.</param>
    public delegate void SetLanguageDelegate(string? language);
    public delegate IReadOnlyList<string> GetLanguagesDelegate();

    static readonly GetLanguageDelegate DefaultGetLanguage = () => "English";
    static readonly SetLanguageDelegate DefaultSetLanguage = _ => { };
    static readonly string[] DefaultLanguages = ["English"];
    static readonly GetLanguagesDelegate DefaultGetLanguages = () => DefaultLanguages;

    public static TranslationDelegate? TranslationCallback;
    public static GetLanguageDelegate GetCurrentLanguage = DefaultGetLanguage;
    public static SetLanguageDelegate SetCurrentLanguage = DefaultSetLanguage;

    /// <summary>The languages the player can choose, as the game's localization enables them ("English" alone by default).</summary>
    public static GetLanguagesDelegate GetLanguages = DefaultGetLanguages;

    public static string GetText(string textToTranslate) =>
        TranslationCallback is { } translate ? translate(textToTranslate) : textToTranslate;

    public static string CurrentLanguage
    {
        get => GetCurrentLanguage();
        set => SetCurrentLanguage(value);
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        TranslationCallback = null;
        GetCurrentLanguage = DefaultGetLanguage;
        SetCurrentLanguage = DefaultSetLanguage;
        GetLanguages = DefaultGetLanguages;
    }
}
