using Engine.Testing;

namespace Vell.Tests;

/// <summary>
/// A <see cref="TestGame"/> (an unexpected error log fails the test) over the game's content with the game's hub
/// set up: progress, settings, scene and achievement controllers and the platform services, over a persistent
/// data folder that outlives restarts.
/// </summary>
public sealed class VellHost : IDisposable
{
    public const float FrameDelta = 1f / 64;

    public readonly string Folder;
    public MainController Main = null!;
    public ProgressController Progress = null!;
    public SettingsController Settings = null!;
    public SceneController Scenes = null!;
    public TestGame Game { get; private set; } = null!;
    // The fresh folder this host made, removed with it; none when the caller gave one to keep.
    readonly TempFolder? ownFolder;

    /// <param name="folder">A persistent data folder to use and keep; a fresh one deleted afterwards by default.</param>
    /// <param name="startScene">The scene the engine starts on; none by default.</param>
    public VellHost(string? folder = null, string? startScene = null)
    {
        StartScene = startScene;
        if (folder != null)
        {
            Folder = folder;
            Directory.CreateDirectory(Folder);
        }
        else
        {
            ownFolder = TempFolder.Create("vell-tests");
            Folder = ownFolder.Path;
        }
        Start();
    }

    public VellGameProgress Record => Progress.CurrentProgress!;

    /// <summary>The game's own start: the start-up hook builds the game's hub from its template and sets it up.</summary>
    void Start()
    {
        Game = TestGame.Create(new TestGameOptions { PersistentDataPath = Folder, FrameDelta = FrameDelta, StartScene = StartScene });
        try
        {
            Main = MainController.Instance ?? throw new InvalidOperationException("The start-up made no game hub.");
            Progress = MainController.Progress!;
            Settings = MainController.Settings!;
            Scenes = MainController.Scene!;
            Step();
        }
        catch
        {
            Game.Dispose();
            throw;
        }
    }

    public string? StartScene { get; }

    /// <summary>Quits (which saves) and starts again on the same folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        Start();
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Bytes this thread allocates over that many frames (<see cref="TestGame.AllocatedOver"/>).</summary>
    public long AllocatedOver(int frames, Func<long>? excluded = null) => Game.AllocatedOver(frames, excluded);

    public void Dispose()
    {
        try
        {
            Game.Dispose();
        }
        finally
        {
            ownFolder?.Dispose();
        }
    }
}
