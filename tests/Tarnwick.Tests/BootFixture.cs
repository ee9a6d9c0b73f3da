using Engine;
using Tarnwick.Platforms;

namespace Tarnwick.Tests;

// The main-controller template of boot-content/ is built from these; they write what happens into BootLog.

public static class BootLog
{
    public static readonly List<string> Calls = new();

    public static void Clear()
    {
        Calls.Clear();
        FirstSceneProbe.Seen = null;
        BootProgressController.FailSetup = false;
    }
}

public class BootGameController : GameController<DefaultGameProgress, DefaultGameSession, BootAchievementController, BootGameController>;

public sealed class DerivedBootGameController : BootGameController;

public sealed class BootMainController : MainController<DefaultGameProgress, DefaultGameSession, BootAchievementController, BootGameController>
{
    public override async Task Setup()
    {
        BootLog.Calls.Add("main setup");
        await base.Setup();
        BootLog.Calls.Add("main setup done");
    }

    public T Service<T>(ref T? field) where T : class, new() => getService(ref field);

    /// <summary>What the template's data sets on a hub built in code.</summary>
    public void UseSettings(SettingsController? settings) => SettingsController = settings;

    public IReadOnlyList<IUpdatableService> Stepped => UpdatableServices;
}

public sealed class BootProgressController : ProgressController<DefaultGameProgress, DefaultGameSession>
{
    sealed class ReadyListener : IEventListener
    {
        public void onEventReceived<T>(T sender, string key) =>
            BootLog.Calls.Add($"posted {key} by {(sender as EngineObject)?.Name}");
    }

    public static bool FailSetup;

    // Runs after the main controller started the new bus and before it posts its ready event.
    public override Task Setup()
    {
        BootLog.Calls.Add("progress setup");
        if (FailSetup) return Task.FromException(new InvalidOperationException("progress set-up failed"));
        EventManager.AddListener(BootMainController.ReadyEventKey, new ReadyListener());
        return base.Setup();
    }

    public override void Save() => BootLog.Calls.Add("progress save");
}

public sealed class BootAchievementController : AchievementController
{
    public override Task SyncAchievementsToPlatform()
    {
        BootLog.Calls.Add("achievement sync");
        return base.SyncAchievementsToPlatform();
    }
}

/// <summary>What the first scene's first component finds when it is created.</summary>
public sealed class FirstSceneProbe : Behaviour
{
    public sealed record Snapshot(int MainControllers, bool IsSetup, bool LocatorWoken, bool LocatorSetUp, string[] CallsSoFar);

    public static Snapshot? Seen;

    protected override void Awake()
    {
        if (Seen is not null) return;
        var hub = MainControllerBase.Instance;
        Seen = new Snapshot(
            FindObjectsOfType<MainControllerBase>(includeInactive: true).Count(m => m.IsAlive),
            hub != null && hub.IsSetup,
            PlatformServices.Instance != null,
            PlatformServices.Instance != null && PlatformServices.Instance.isSetup,
            BootLog.Calls.ToArray());
    }
}

/// <summary>A data asset stored under its own type name.</summary>
public sealed class BootResource : Engine.ContentSystem.DataAsset
{
    public int Value;
}
