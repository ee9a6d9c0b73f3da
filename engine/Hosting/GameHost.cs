using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine until it is told to stop: in a window over Raylib (one engine frame per displayed frame),
/// or headless for a fixed number of frames. Any error logged, or an exception that escapes the engine,
/// makes the run fail.
/// </summary>
public static class GameHost
{
    public static HostRunResult Run(HostOptions options)
    {
        int errors = 0;
        var previous = EngineLog.Handler;
        EngineLog.Handler = (level, message, context) =>
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref errors);
            previous(level, message, context);
        };
        int frames = 0;
        // The engine's own preparation runs on a worker meanwhile: while the window opens, or while the start reads its files.
        EngineHost.PrepareInBackground();
        // Ctrl+C and SIGTERM ask the game to quit, so the run still ends through shutdown (quit callbacks, prefs saved).
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        try
        {
            frames = options.Graphics == GraphicsMode.Raylib ? RunWindow(options) : RunHeadless(options);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        finally
        {
            try
            {
                EngineHost.Shutdown();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
            EngineLog.Handler = previous;
        }
        return new HostRunResult(frames, errors, errors > 0 ? 1 : 0);
    }

    static void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        Application.Quit();
    }

    static int RunHeadless(HostOptions options)
    {
        if (options.Frames <= 0) throw new ArgumentException("A headless run needs a frame count.", nameof(options));
        EngineHost.Start(options);
        int frames = 0;
        while (frames < options.Frames && !Application.QuitRequested)
        {
            EngineHost.Step();
            frames++;
        }
        return frames;
    }

    const string NoWindow = "No window could be opened: no display is available (DISPLAY is not set). Use --headless --frames N to run without one.";

    static int RunWindow(HostOptions options)
    {
        // Raylib crashes inside InitWindow when there is no display to connect to, so look first.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(display)
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException(NoWindow);
        HoldGraphicsLibraries();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Screen.W, options.Screen.H, ProjectSettings.Current.Product);
        // Closing a window that never opened crashes inside Raylib, so a failed open returns before the try.
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException($"No window could be opened on the display {display ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}.");
        try
        {
            // Escape belongs to the game (back, pause), not to closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            EngineHost.Start(options);
            Raylib.SetWindowTitle(Application.ProductName);
            Screen.WindowResizer = ResizeWindow;
            Screen.DisplayLister = ListDisplays;
            Screen.MainWindowDisplayReader = WindowDisplay;
            Screen.WindowMover = MoveWindow;
            Screen.ResolutionLister = OfferedResolutions;
            Application.UrlOpener = UrlLauncher.Open;
            return Loop(options);
        }
        finally
        {
            Screen.WindowResizer = null;
            Screen.DisplayLister = null;
            Screen.MainWindowDisplayReader = null;
            Screen.WindowMover = null;
            Screen.ResolutionLister = null;
            offered = [];
            Application.UrlOpener = null;
            EngineHost.Shutdown();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The libraries the window's GL entry points live in; opened once and held for the process.</summary>
    internal static readonly string[] GraphicsLibraries = ["libGLX.so.0", "libGLdispatch.so.0", "libGL.so.1"];

    static bool graphicsLibrariesHeld;

    /// <summary>
    /// Raylib keeps the GL entry points it looked up for the first window, while closing a window unloads the GL
    /// libraries. They usually load again at the same address, but not when something else has taken it meanwhile,
    /// and the next window then calls into unmapped memory. Holding them open keeps every window's entry points valid.
    /// </summary>
    static void HoldGraphicsLibraries()
    {
        if (graphicsLibrariesHeld || !OperatingSystem.IsLinux()) return;
        graphicsLibrariesHeld = true;
        foreach (var name in GraphicsLibraries) NativeLibrary.TryLoad(name, out _);
    }

    static int Loop(HostOptions options)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool focused = true, minimized = false;
        int targetFps = int.MinValue;
        int frames = 0;
        bool cursorShown = true;
        var cursorLock = Engine.InputSystem.Devices.CursorLockMode.None;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (options.Frames <= 0 || frames < options.Frames))
        {
            SyncScreen();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) Application.SimulateFocus(focused = nowFocused);
            bool nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized) Application.SimulateBackground(minimized = nowMinimized);
            if (Application.TargetFrameRate != targetFps)
            {
                targetFps = Application.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, targetFps));
            }

            if (InputSystem.InputSubsystem.Current?.Source is Engine.InputSystem.Devices.RaylibInputSource devices) devices.SyncCursor(ref cursorShown, ref cursorLock);

            // The measured time feeds the engine clock only; the simulation still reads engine time.
            double now = clock.Elapsed.TotalSeconds;
            double elapsed = frames == 0 ? options.FrameDelta : now - last;
            last = now;
            EngineHost.Step(options.Clock == ClockMode.Real ? elapsed : null);
            frames++;
        }
        if (options.ScreenshotPath is { } path) SaveScreenshot(path);
        return frames;
    }

    /// <summary>The engine's screen is the window's framebuffer in pixels (larger than its size in points on high-density displays).</summary>
    static void SyncScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height)) Screen.SetVirtual(w, h);
        var mode = Raylib.IsWindowFullscreen() ? FullScreenMode.ExclusiveFullScreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? FullScreenMode.FullScreenWindow
            : FullScreenMode.Windowed;
        if (mode != Screen.FullScreenMode) Screen.ReportFullScreenMode(mode);
    }

    static readonly List<DisplayInfo> displays = new();

    static IReadOnlyList<DisplayInfo> ListDisplays()
    {
        int count = Raylib.GetMonitorCount();
        if (displays.Count != count)
        {
            displays.Clear();
            for (int i = 0; i < count; i++) displays.Add(Display(i));
        }
        else
            for (int i = 0; i < count; i++)
                if (displays[i] != Display(i)) displays[i] = Display(i);
        return displays;
    }

    static DisplayInfo Display(int i)
    {
        var at = Raylib.GetMonitorPosition(i);
        int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
        return new DisplayInfo(i, w, h, (uint)Math.Max(0, Raylib.GetMonitorRefreshRate(i)), 1, new RectInt((int)at.X, (int)at.Y, w, h), MonitorName(i));
    }

    /// <summary>The monitor's name; the window system owns the text, so it is copied and never freed here.</summary>
    static unsafe string MonitorName(int i)
    {
        sbyte* text = Raylib.GetMonitorName(i);
        string? name = text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        return string.IsNullOrEmpty(name) ? $"Display {i + 1}" : name;
    }

    static DisplayInfo WindowDisplay() => Raylib.GetMonitorCount() > 0 ? Display(Raylib.GetCurrentMonitor()) : default;

    static void MoveWindow(int index, Vector2Int position)
    {
        var display = Display(index);
        if (Raylib.IsWindowFullscreen()) Raylib.SetWindowMonitor(index);
        else if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // A borderless window covers the monitor it was made on: leave it, move, and cover the new one.
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowPosition(display.WorkArea.X + position.X, display.WorkArea.Y + position.Y);
            Raylib.ToggleBorderlessWindowed();
        }
        else Raylib.SetWindowPosition(display.WorkArea.X + position.X, display.WorkArea.Y + position.Y);
        offered = [];
    }

    static Resolution[] offered = [];
    static (int, int) offeredFor;

    /// <summary>
    /// The window system lists no display modes, so the window offers its own size and the common sizes that fit its
    /// monitor; asked for only when something lists them, and kept until the window's size changes.
    /// </summary>
    static IReadOnlyList<Resolution> OfferedResolutions()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (offered.Length > 0 && offeredFor == (w, h)) return offered;
        var monitor = WindowDisplay();
        int mw = monitor.Width > 0 ? monitor.Width : w, mh = monitor.Height > 0 ? monitor.Height : h;
        offeredFor = (w, h);
        return offered = Screen.WindowResolutions(w, h, mw, mh, (int)Math.Max(60, monitor.RefreshRateNumerator));
    }

    static void ResizeWindow(int width, int height, FullScreenMode mode)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (mode)
        {
            case FullScreenMode.Windowed:
                if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                if (borderless) Raylib.ToggleBorderlessWindowed();
                Raylib.SetWindowSize(width, height);
                break;
            case FullScreenMode.ExclusiveFullScreen:
                if (borderless) Raylib.ToggleBorderlessWindowed();
                Raylib.SetWindowSize(width, height);
                if (!Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                break;
            default:
                if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
        }
    }

    /// <summary>Writes the frame last shown to a PNG; a failure is logged as an error, the frames still count.</summary>
    static void SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"The screenshot couldn't be written to {path}: {ex.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) EngineLog.Error($"The screenshot couldn't be written to {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
