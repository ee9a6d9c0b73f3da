using Engine;

namespace Tarnwick;

/// <summary>The process's one watcher of the safe area: it reports a changed rectangle or scale factor through <see cref="SafeAreaChange"/>.</summary>
public class SafeAreaHandler
{
    public delegate void SafeAreaChangeDelegate(Rect safeArea);

    static SafeAreaHandler? _instance;

    public event SafeAreaChangeDelegate? SafeAreaChange;
    Rect lastSafeArea;
    float lastScaleFactor;

    public SafeAreaHandler()
    {
        if (_instance != null) throw new InvalidOperationException("SafeAreaHandler already instantiated. Do not create new SafeAreaHandler()");
        _instance = this;
        CheckSafeArea(1f);
    }

    public static SafeAreaHandler Instance => _instance ?? new SafeAreaHandler();

    public Rect SafeArea => lastSafeArea;

    /// <summary>Reads the safe area; when it or the scale factor differs from the last one, stores both and reports the rectangle.</summary>
    public void CheckSafeArea(float scaleFactor)
    {
        var area = DebugHelper.SafeArea;
        if (area.X == lastSafeArea.X && area.Y == lastSafeArea.Y && area.Width == lastSafeArea.Width && area.Height == lastSafeArea.Height
            && scaleFactor == lastScaleFactor)
            return;
        lastSafeArea = area;
        lastScaleFactor = scaleFactor;
        SafeAreaChange?.Invoke(area);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
