namespace Tarnwick;

/// <summary>
/// The framework's only way to translate: three callbacks the game installs. Without them a key
/// translates to itself, the language reads "English" and setting it does nothing.
/// </summary>
public static class LocalizationHelper
{
    public delegate string TranslationDelegate(string key);
    public delegate string GetLanguageDelegate();
    public delegate void SetLanguageDelegate(string language);

    static readonly GetLanguageDelegate DefaultGetLanguage = () => "English";
    static readonly SetLanguageDelegate DefaultSetLanguage = _ => { };

    public static TranslationDelegate? TranslationCallback;
    public static GetLanguageDelegate GetCurrentLanguage = DefaultGetLanguage;
    public static SetLanguageDelegate SetCurrentLanguage = DefaultSetLanguage;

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
    }
}
