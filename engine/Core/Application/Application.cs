namespace Engine;

/// <summary>
/// Application state and platform events. Focus and background changes are queued (by the platform or the
/// Simulate hooks) and applied by the engine loop in its platform phase, which then tells the behaviours.
/// </summary>
public static class Application
{
    static readonly List<string> openedUrls = new();
    static bool? pendingFocus, pendingPause;

    public static PlatformKind Platform { get; internal set; }
    public static bool IsMobilePlatform => Platform is PlatformKind.Android or PlatformKind.IOS;
    public static bool IsFocused { get; private set; }
    /// <summary>True while the app is in the background.</summary>
    public static bool IsPaused { get; private set; }

    public static string Version => ProjectSettings.Current.Version;
    public static string ProductName => ProjectSettings.Current.Product;
    /// <summary>The device language as an English name, e.g. "English" or "German".</summary>
    public static string SystemLanguage { get; set; } = "English";
    public static string PersistentDataPath { get; internal set; } = "";

    /// <summary>Frames per second the window host aims for; -1 is the platform default.</summary>
    public static int TargetFrameRate { get; set; }
    public static bool RunInBackground { get; set; }
    public static InternetReachability InternetReachability { get; set; }

    public static bool QuitRequested { get; internal set; }

    /// <summary>URLs passed on to be opened, in order.</summary>
    public static IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Set by the window host to hand a URL to the system browser.</summary>
    internal static Action<string>? UrlOpener;

    public static event Action<bool>? FocusChanged;
    /// <summary>True when the app went to the background, false when it came back.</summary>
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;
    public static event Action? LowMemory;

    /// <summary>Opens an absolute http or https URL; anything else is refused with a warning.</summary>
    public static void OpenURL(string url)
    {
        if (!IsWebUrl(url))
        {
            EngineLog.Warning($"OpenURL refused \"{url}\": only absolute http and https URLs are opened.");
            return;
        }
        openedUrls.Add(url);
        try
        {
            UrlOpener?.Invoke(url);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    static bool IsWebUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    /// <summary>Asks the loop to end the application after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static void SimulateFocus(bool focused) => pendingFocus = focused;

    /// <summary>Queues going to (true) or coming back from (false) the background.</summary>
    public static void SimulateBackground(bool background) => pendingPause = background;

    /// <summary>Applies a queued focus change; false when none is queued or it changes nothing.</summary>
    internal static bool TryTakePendingFocus(out bool focused)
    {
        focused = IsFocused;
        if (pendingFocus is not bool next) return false;
        pendingFocus = null;
        if (next == IsFocused) return false;
        IsFocused = focused = next;
        Raise(FocusChanged, next);
        return true;
    }

    /// <summary>Applies a queued background change; false when none is queued or it changes nothing.</summary>
    internal static bool TryTakePendingPause(out bool paused)
    {
        paused = IsPaused;
        if (pendingPause is not bool next) return false;
        pendingPause = null;
        if (next == IsPaused) return false;
        IsPaused = paused = next;
        Raise(PauseChanged, next);
        return true;
    }

    internal static void RaiseQuitting() => Raise(Quitting);

    internal static void RaiseLowMemory() => Raise(LowMemory);

    // Each subscriber runs even when an earlier one throws.
    static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers == null) return;
        foreach (Action<bool> handler in handlers.GetInvocationList())
        {
            try { handler(value); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        Platform = ProjectSettings.Current.Platform;
        IsFocused = true;
        IsPaused = false;
        SystemLanguage = "English";
        TargetFrameRate = -1;
        RunInBackground = false;
        InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        QuitRequested = false;
        openedUrls.Clear();
        pendingFocus = pendingPause = null;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        LowMemory = null;
    }

    static Application() => Reset();
}
