using Engine;
using Engine.ContentSystem;
using Engine.Testing;
using Tarnwick.Platforms;

namespace Tarnwick.Tests;

[Serializable]
public class HostSession : GameSession
{
}

[Serializable]
public class HostProgress : GameProgress<HostSession>
{
    public int Coins;
    public float Best;
    public Dictionary<HostKey, int>? Keys;

    /// <summary>Thrown once by the next after-load step of a loaded record.</summary>
    public static Exception? NextDeserializedFails;

    public override void Deserialized()
    {
        if (NextDeserializedFails is { } failure)
        {
            NextDeserializedFails = null;
            throw failure;
        }
        base.Deserialized();
    }
}

/// <summary>A dictionary key whose hashing can be made to run out of memory, as a decoder does on a hostile save.</summary>
[Serializable]
public sealed class HostKey : IEquatable<HostKey>
{
    public int Value;

    public static bool HashingFails;

    public override int GetHashCode() => HashingFails ? throw new OutOfMemoryException() : Value;

    public override bool Equals(object? obj) => Equals(obj as HostKey);

    public bool Equals(HostKey? other) => other is not null && other.Value == Value;
}

public class HostProgressController : ProgressController<HostProgress, HostSession>
{
}

public class HostGameController : GameController<HostProgress, HostSession, AchievementController, HostGameController>
{
}

public class HostMainController : MainController<HostProgress, HostSession, AchievementController, HostGameController>
{
    /// <summary>What the template's data sets on a hub built in code.</summary>
    public void UseSettings(SettingsController settings) => SettingsController = settings;
}

/// <summary>
/// A <see cref="TestGame"/> (an unexpected error log fails the test) with a set-up framework: main controller with its progress, settings,
/// version-notes and scene controllers, and the platform services (the key-value store), over a persistent data
/// folder that outlives restarts.
/// </summary>
public sealed class ControllerHost : IDisposable
{
    readonly TempFolder temp = TempFolder.Create("tarnwick-tests");

    public string Folder => temp.Path;
    readonly List<LogEntry> earlierLogs = new();
    public readonly List<ProgressState> ProgressStates = new();
    public HostMainController Main = null!;
    public HostProgressController Progress = null!;
    public SettingsController Settings = null!;
    public PlatformServices Services = null!;
    readonly Func<IPersistentStorageService>? storage;
    readonly Action<CoreSettings>? configure;
    readonly Action<HostProgressController>? progressData;

    /// <param name="storage">Creates the persistent storage to bind instead of the key-value store.</param>
    /// <param name="configure">Adjusts the framework settings (and the project) of every start, before the set-up.</param>
    /// <param name="progressData">Sets the progress controller's fields of every start, as the scene data does.</param>
    public ControllerHost(Func<IPersistentStorageService>? storage = null, Action<CoreSettings>? configure = null,
        Action<HostProgressController>? progressData = null)
    {
        this.storage = storage;
        this.configure = configure;
        this.progressData = progressData;
        Start();
    }

    public TestGame Game { get; private set; } = null!;

    /// <summary>Everything logged since the host was made, restarts included.</summary>
    public IReadOnlyList<LogEntry> Logs => [.. earlierLogs, .. Game.Logs];

    public const float FrameDelta = 1f / 64;

    void Start()
    {
        Game = TestGame.Create(new TestGameOptions
        {
            PersistentDataPath = Folder,
            FrameDelta = FrameDelta,
            StartScene = TestGameOptions.ProjectStartScene,
        });
        var settings = new CoreSettings();
        configure?.Invoke(settings);
        settings.Loaded();
        Content.RegisterLoader<CoreSettings>(name => name == CoreSettingsService.SettingsAssetName ? settings : null);

        var root = new GameObject("MainController");
        Main = root.AddComponent<HostMainController>();
        Progress = root.AddComponent<HostProgressController>();
        Progress.ProgressStateChanged += ProgressStates.Add;
        progressData?.Invoke(Progress);
        Main.ProgressController = Progress;
        Main.AchievementController = root.AddComponent<AchievementController>();
        Settings = root.AddComponent<SettingsController>();
        Main.UseSettings(Settings);
        Main.ChangesController = root.AddComponent<ChangesController>();
        Main.SceneController = root.AddComponent<SceneController>();
        var services = new GameObject("PlatformServices");
        services.Transform.Parent = root.Transform;
        Services = services.AddComponent<PlatformServices>();
        if (storage != null) PlatformServices.ServiceBinding = (_, service) => service is PlayerPrefsPersistentStorageService ? storage() : service;
        Services.EarlyAwake();
        Services.Setup();
        PlatformServices.ServiceBinding = null;
        TaskExtensions.RunSync(async () =>
        {
            await Services.SetupAfterUserLogin();
            await Main.Setup();
        });
        // The first frame also makes the engine's context current, so awaits in the test continue inside frames.
        Step();
    }

    /// <summary>Quits (which saves) and starts again on the same folder; <paramref name="whileStopped"/> runs in between.</summary>
    public void Restart(Action? whileStopped = null)
    {
        earlierLogs.AddRange(Game.Logs);
        Game.Dispose();
        ProgressStates.Clear();
        whileStopped?.Invoke();
        Start();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Step((int)Math.Round(seconds / FrameDelta));

    public HostGameController CreateGameController()
    {
        var game = new GameObject("GameController").AddComponent<HostGameController>();
        Step();
        return game;
    }

    public int Count(string logText) => Logs.Count(l => l.Message.Contains(logText, StringComparison.Ordinal));

    public string FilePath(string relative) => Path.Combine(Folder, relative);

    public void Dispose()
    {
        try
        {
            Game.Dispose();
        }
        finally
        {
            temp.Dispose();
        }
    }
}
