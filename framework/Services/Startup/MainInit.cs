using Engine.ContentSystem;
using Engine;
using Engine.Hosting;
using Engine.Serialization;
using Tarnwick.Development;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// The start-up hook. Before the first scene it makes sure one main controller exists, wakes the platform
/// service locator and, unless the run starts in the init scene (whose boot screen does it itself), runs the
/// whole platform and controller set-up to completion, so the first scene finds the framework ready.
/// </summary>
public sealed class MainInit : Behaviour
{
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    public static void RuntimeInitializeOnLoad()
    {
        // Before anything logs, so the on-screen log can show start-up.
        DebugLogCanvas.InitLogger();

        if (FindObjectOfType<MainControllerBase>(includeInactive: true) != null) return;
        // Content without framework settings (tools, bare engine tests) does not run the framework at all.
        if (!Content.Exists(CoreSettingsService.SettingsAssetName))
        {
            Log.Warn($"Start-up: the content has no {CoreSettingsService.SettingsAssetName}; the framework is not started.");
            return;
        }

        MainInitSettings settings;
        GameObject created;
        try
        {
            settings = CoreSettingsService.CoreSettings.MainInit;
            created = Instantiate(settings.MainControllerPrefab.LoadNow());
        }
        catch (Exception ex) when (ex is ContentException or FormatException or IOException)
        {
            // Nothing runs without the main controller: the content error is the run's one line, and the run ends.
            EngineLog.Exception(ex);
            Application.Quit();
            return;
        }
        var firstScene = EngineHost.StartScene ?? SceneManager.GetActiveScene().Name;
        bool outsideInitScene = !string.Equals(firstScene, settings.InitSceneName, StringComparison.Ordinal);

        var mainController = created.GetComponent<MainControllerBase>()
            ?? throw new InvalidOperationException($"The main-controller template '{settings.MainControllerPrefab}' has no main controller on its root.");
        var locator = created.GetComponentInChildren<PlatformServices>(includeInactive: true)
            ?? throw new InvalidOperationException($"The main-controller template '{settings.MainControllerPrefab}' has no platform service locator.");
        locator.EarlyAwake();
        Log.Debug($"Start-up: main controller created from '{settings.MainControllerPrefab}', platform services woken.");

        if (!outsideInitScene) return;

        PlatformServices.Instance!.Setup();
        TaskExtensions.RunSync(async () =>
        {
            bool servicesReady = await PlatformServices.WaitForSetup();
            Log.Debug(servicesReady ? "Start-up: platform services set up." : "Start-up: going on with the mock platform services.");
            await PlatformServices.User.LoginDefaultUser();
            await PlatformServices.Instance!.SetupAfterUserLogin();
            await mainController.Setup();
            var achievements = AchievementController.Instance
                ?? throw new InvalidOperationException("The main-controller template has no achievement controller.");
            await achievements.SyncAchievementsToPlatform();
        });
        Log.Debug($"Start-up: framework set up before the first scene '{firstScene}'.");
    }
}
