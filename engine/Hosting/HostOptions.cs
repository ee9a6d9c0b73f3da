namespace Engine.Hosting;

public enum GraphicsMode { Null, Raylib }
public enum AudioMode { Null, Raylib, Auto }
public enum ClockMode { Fixed, Real }
public enum InputMode { Scripted, Devices }

/// <summary>How a host runs the engine: devices, clock, screen, content and data folders.</summary>
public sealed class HostOptions
{
    public GraphicsMode Graphics = GraphicsMode.Null;
    public AudioMode Audio = AudioMode.Null;
    public ClockMode Clock = ClockMode.Fixed;
    public float FrameDelta = 1f / 60;
    public InputMode Input = InputMode.Scripted;
    public (int W, int H) Screen = (1920, 1080);
    public string ContentRoot = ContentSystem.Content.DefaultRoot;

    /// <summary>Where prefs and saves go; null makes a fresh temporary folder.</summary>
    public string? PersistentDataPath;

    public int Seed = 1;
    public PlatformKind? Platform;
    public string? StartScene;
    public bool RecordDraws;

    /// <summary>Frames to run before the host stops by itself; 0 runs until the window closes or the game quits.</summary>
    public int Frames;

    /// <summary>A PNG of the last frame is written here when the window host stops.</summary>
    public string? ScreenshotPath;

    /// <summary>Opens the window hidden (the smoke test).</summary>
    public bool HiddenWindow;

    /// <summary>The run's input is written here as a recording when the host shuts down.</summary>
    public string? RecordInputPath;

    /// <summary>Input played back instead of the devices (in the window too).</summary>
    public Engine.InputSystem.Recording.InputRecording? ReplayInput;

    /// <summary>The mouse stands in for one finger on a touch screen from the start (see <c>Input.SimulateTouchWithMouse</c>).</summary>
    public bool MouseAsTouch;

    /// <summary>The game's own options, each of a type of the game's, that its command line hands to its start-up; the
    /// engine only carries them.</summary>
    public List<object> GameOptions = new();

    /// <summary>The last game option of the type, or null.</summary>
    public T? GameOption<T>() where T : class => GameOptions.OfType<T>().LastOrDefault();

    /// <summary>The options a recording keeps as where its run started, the last of each key.</summary>
    public IEnumerable<KeyValuePair<string, string>> RecordedGameOptions()
    {
        var byKey = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in GameOptions.OfType<IRecordedGameOption>()) byKey[option.RecordedKey] = option.RecordedValue;
        return byKey;
    }
}
