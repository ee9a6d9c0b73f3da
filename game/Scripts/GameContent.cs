using Engine.ContentSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// Starts the framework with the game's hub: the start-up hook reads the framework settings, and the game's
/// copy of them names the template of the game's main controller.
/// </summary>
public static class GameContent
{
    public const string MainControllerTemplate = "VellMainController";

    static bool readingFile;

    /// <summary>
    /// At every engine start, after the engine's and the framework's statics are reset (assemblies run in name
    /// order): the framework settings the start-up hook loads name the game's hub.
    /// </summary>
    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void UseGameHub() => Content.RegisterLoader<CoreSettings>(LoadSettings);

    static CoreSettings? LoadSettings(string name)
    {
        if (readingFile || name != CoreSettingsService.SettingsAssetName || !Content.Exists(MainControllerTemplate)) return null;
        readingFile = true;
        try
        {
            var settings = Content.Load<CoreSettings>(name);
            settings.MainInit.MainControllerPrefab = new ContentRef<Engine.GameObject>(MainControllerTemplate);
            return settings;
        }
        finally
        {
            readingFile = false;
        }
    }
}
