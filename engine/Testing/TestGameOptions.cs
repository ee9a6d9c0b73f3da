namespace Engine.Testing;

/// <summary>How a <see cref="TestGame"/> runs: clock steps, virtual screen, content and data folders.</summary>
public sealed class TestGameOptions
{
    public float FixedDelta = 0.02f;
    public float FrameDelta = 1f / 60;
    public (int W, int H) Screen = (1920, 1080);
    public string ContentRoot = ContentSystem.Content.DefaultRoot;

    /// <summary>Files (path under the content folder, text) written to a fresh content folder that replaces
    /// <see cref="ContentRoot"/> and is deleted at Dispose; tests may add files to it while they run.</summary>
    public IReadOnlyDictionary<string, string>? Content;

    /// <summary>Where prefs and saves go; null makes a fresh temporary folder, deleted at Dispose.</summary>
    public string? PersistentDataPath;

    public int Seed = 1;

    /// <summary>A scene to load during start-up; none by default, so each test loads its own.
    /// <see cref="ProjectStartScene"/> loads the project's.</summary>
    public string? StartScene;

    /// <summary>As <see cref="StartScene"/>: the start scene the project file names.</summary>
    public const string ProjectStartScene = "<project start scene>";

    /// <summary>The platform to run as; null: the project's.</summary>
    public PlatformKind? Platform;

    /// <summary>Keeps each frame's draws on the null device.</summary>
    public bool RecordDraws;

    /// <summary>Writes the run's input as a recording here at Dispose.</summary>
    public string? RecordInputPath;

    /// <summary>Plays this recording as the run's input.</summary>
    public Engine.InputSystem.Recording.InputRecording? ReplayInput;

    /// <summary>The mouse stands in for one finger on a touch screen from the start, as <c>HostOptions.MouseAsTouch</c>.</summary>
    public bool MouseAsTouch;

    /// <summary>The game's own options its command line would hand to its start-up (see <c>HostOptions.GameOptions</c>).</summary>
    public List<object> GameOptions = new();
}
