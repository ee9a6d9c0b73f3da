using Engine;
using Engine.ContentSystem;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Platforms;

namespace Vell.Tests;

/// <summary>
/// A <see cref="TestGame"/> (an unexpected error log fails the test) over the game's content with the game's hub
/// set up: progress, settings, scene and achievement controllers and the platform services, over a persistent
/// data folder that outlives restarts.
/// </summary>
public sealed class VellHost : IDisposable
{
    public const float FrameDelta = 1f / 50;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "vell-tests-" + Guid.NewGuid().ToString("N"));
    public MainController Main = null!;
    public ProgressController Progress = null!;
    public SettingsController Settings = null!;
    public SceneController Scenes = null!;
    public TestGame Game { get; private set; } = null!;
    readonly bool keepFolder;

    public VellHost(string? folder = null)
    {
        if (folder != null)
        {
            Folder = folder;
            keepFolder = true;
        }
        Directory.CreateDirectory(Folder);
        Start();
    }

    public VellGameProgress Record => Progress.CurrentProgress!;

    void Start()
    {
        Game = TestGame.Create(new TestGameOptions { PersistentDataPath = Folder, FrameDelta = FrameDelta, StartScene = null });
        var settings = new CoreSettings();
        settings.Loaded();
        Content.RegisterLoader<CoreSettings>(name => name == CoreSettingsService.SettingsAssetName ? settings : null);

        var root = new GameObject("MainController");
        Main = root.AddComponent<MainController>();
        Progress = root.AddComponent<ProgressController>();
        Main.ProgressController = Progress;
        Main.AchievementController = root.AddComponent<AchievementController>();
        Settings = root.AddComponent<SettingsController>();
        Main.UseSettings(Settings);
        Scenes = root.AddComponent<SceneController>();
        Main.SceneController = Scenes;
        var services = new GameObject("PlatformServices");
        services.Transform.Parent = root.Transform;
        var platform = services.AddComponent<PlatformServices>();
        platform.EarlyAwake();
        platform.Setup();
        Tarnwick.TaskExtensions.RunSync(async () =>
        {
            await platform.SetupAfterUserLogin();
            await Main.Setup();
        });
        Step();
    }

    /// <summary>Quits (which saves) and starts again on the same folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        Start();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    public void Dispose()
    {
        try
        {
            Game.Dispose();
        }
        finally
        {
            if (!keepFolder) Directory.Delete(Folder, recursive: true);
        }
    }
}
