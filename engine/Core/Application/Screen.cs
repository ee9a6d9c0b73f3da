namespace Engine;

/// <summary>
/// The screen or window. Headless it is virtual (<see cref="SetVirtual"/>); the window host reports real sizes
/// the same way and performs <see cref="SetResolution"/> through <see cref="WindowResizer"/>.
/// </summary>
public static class Screen
{
    static readonly Resolution[] VirtualResolutions = [new(1280, 720, 60), new(1920, 1080, 60), new(2560, 1440, 60)];
    static Rect? safeArea;

    public static int Width { get; private set; }
    public static int Height { get; private set; }
    public static float Dpi { get; internal set; }
    public static FullScreenMode FullScreenMode { get; private set; }

    /// <summary>The area clear of notches and rounded corners, in pixels from the bottom left; the whole screen unless set.</summary>
    public static Rect SafeArea
    {
        get => safeArea ?? new Rect(0f, 0f, Width, Height);
        internal set => safeArea = value;
    }

    public static ScreenOrientation Orientation { get; set; }
    public static bool AutorotateToPortrait { get; set; }
    public static bool AutorotateToPortraitUpsideDown { get; set; }
    public static bool AutorotateToLandscapeLeft { get; set; }
    public static bool AutorotateToLandscapeRight { get; set; }

    public static bool FullScreen
    {
        get => FullScreenMode != FullScreenMode.Windowed;
        set => SetResolution(Width, Height, value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);
    }

    public static Resolution CurrentResolution => new(Width, Height, 60);

    /// <summary>The display modes on offer; the window host replaces the virtual list with the monitor's.</summary>
    public static IReadOnlyList<Resolution> Resolutions => ResolutionLister?.Invoke() ?? AvailableResolutions;
    internal static Resolution[] AvailableResolutions = VirtualResolutions;

    /// <summary>Set by the window host to resize the window or change its mode.</summary>
    internal static Action<int, int, FullScreenMode>? WindowResizer;

    static readonly List<DisplayInfo> virtualDisplays = new();
    static int virtualDisplayIndex;

    /// <summary>Set by the window host: the monitors, the one holding the window, and a move of the window to a monitor.</summary>
    internal static Func<IReadOnlyList<DisplayInfo>>? DisplayLister;
    internal static Func<IReadOnlyList<Resolution>>? ResolutionLister;
    internal static Func<DisplayInfo>? MainWindowDisplayReader;
    internal static Action<int, Vector2Int>? WindowMover;

    /// <summary>The monitors; headless, the virtual ones (none unless set).</summary>
    public static IReadOnlyList<DisplayInfo> Displays => DisplayLister?.Invoke() ?? virtualDisplays;

    /// <summary>The monitor that holds the main window; empty (default) when there is none.</summary>
    public static DisplayInfo MainWindowDisplay =>
        MainWindowDisplayReader?.Invoke() ?? (virtualDisplayIndex < virtualDisplays.Count ? virtualDisplays[virtualDisplayIndex] : default);

    /// <summary>Moves the main window onto the monitor at the index, at a position in its pixels; done when it returns.</summary>
    public static void MoveMainWindowTo(int displayIndex, Vector2Int position)
    {
        var displays = Displays;
        if (displayIndex < 0 || displayIndex >= displays.Count)
            throw new ArgumentOutOfRangeException(nameof(displayIndex), displayIndex, $"there are {displays.Count} displays");
        if (WindowMover is { } move) move(displayIndex, position);
        else virtualDisplayIndex = displayIndex;
    }

    /// <summary>Headless: the monitors the virtual screen reports, the window on the first.</summary>
    public static void SetVirtualDisplays(IEnumerable<DisplayInfo> displays)
    {
        virtualDisplays.Clear();
        virtualDisplays.AddRange(displays);
        virtualDisplayIndex = 0;
    }

    /// <summary>Headless: the display modes on offer (the window host lists its own).</summary>
    public static void SetVirtualResolutions(IEnumerable<Resolution> resolutions) => AvailableResolutions = resolutions.ToArray();

    /// <summary>
    /// The window's offer when the window system lists no modes: the current size, then the common 16:9 and 16:10
    /// sizes that fit the monitor, larger first.
    /// </summary>
    public static Resolution[] WindowResolutions(int currentWidth, int currentHeight, int monitorWidth, int monitorHeight, int refreshRate)
    {
        ReadOnlySpan<(int W, int H)> common =
        [
            (3840, 2160), (2560, 1600), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
            (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 576), (960, 540), (854, 480),
        ];
        var list = new List<Resolution> { new(currentWidth, currentHeight, refreshRate) };
        foreach (var (w, h) in common)
            if (w <= monitorWidth && h <= monitorHeight && !(w == currentWidth && h == currentHeight)) list.Add(new(w, h, refreshRate));
        return list.ToArray();
    }

    /// <summary>Raised with the new width and height whenever the size changes.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Sets the virtual screen size (headless), or records the window's actual size (window host).</summary>
    public static void SetVirtual(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width} x {height}.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        var handlers = Resized;
        if (handlers == null) return;
        foreach (Action<int, int> handler in handlers.GetInvocationList())
        {
            try { handler(width, height); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    /// <summary>The window host reports the mode the window is in, also after a change made outside the game.</summary>
    internal static void ReportFullScreenMode(FullScreenMode mode) => FullScreenMode = mode;

    public static void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width} x {height}.");
        FullScreenMode = mode;
        WindowResizer?.Invoke(width, height, mode);
        SetVirtual(width, height);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        var size = ProjectSettings.Current.ScreenSize;
        Width = size.X;
        Height = size.Y;
        Dpi = 96f;
        FullScreenMode = FullScreenMode.FullScreenWindow;
        safeArea = null;
        Orientation = ScreenOrientation.LandscapeLeft;
        AutorotateToPortrait = false;
        AutorotateToPortraitUpsideDown = false;
        AutorotateToLandscapeLeft = true;
        AutorotateToLandscapeRight = true;
        AvailableResolutions = VirtualResolutions;
        virtualDisplays.Clear();
        virtualDisplayIndex = 0;
        Resized = null;
    }

    static Screen() => Reset();
}
