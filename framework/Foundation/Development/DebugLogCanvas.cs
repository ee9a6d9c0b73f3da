using Engine;
using Engine.UI.Layouts;

namespace Tarnwick.Development;

/// <summary>
/// The on-screen log. Messages logged after <see cref="InitLogger"/> and before a canvas exists are kept
/// (the last <see cref="CacheLimit"/> of them) and replayed in order when the first canvas is created.
/// Warnings are never shown. Each row goes under the scroll view's content, and the view scrolls to the bottom.
/// A second canvas destroys itself. Messages about the log's own objects (a row's label that cannot draw, say) and
/// messages logged while a row is being made are not shown: each would make a row that reports again, without end.
/// </summary>
public sealed class DebugLogCanvas : Behaviour
{
    /// <summary>Without a canvas nothing drains the cache, so it keeps only the newest entries.</summary>
    public const int CacheLimit = 500;

    /// <summary>The view whose content lists the rows.</summary>
    public ScrollView? scrollRect;
    public DebugLogCell? cellPrefab;

    static DebugLogCanvas? instance;
    static Queue<(string message, string stackTrace, LogLevel type)>? cache;
    static readonly object cacheGate = new();
    static bool collecting;
    bool listening, showing, follow;

    /// <summary>Entries waiting for a canvas.</summary>
    public static int CachedCount
    {
        get { lock (cacheGate) return cache?.Count ?? 0; }
    }

    /// <summary>Starts collecting log messages for the first canvas. Calls after the first do nothing.</summary>
    public static void InitLogger()
    {
        if (collecting) return;
        collecting = true;
        EngineLog.MessageLogged += Collect;
    }

    // Runs on whatever thread logged.
    static void Collect(LogLevel level, string message, object? context)
    {
        lock (cacheGate)
        {
            cache ??= new Queue<(string, string, LogLevel)>();
            if (cache.Count >= CacheLimit) cache.Dequeue();
            cache.Enqueue((message, "", level));
        }
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        KeepAcrossLoads(GameObject);
        if (collecting)
        {
            EngineLog.MessageLogged -= Collect;
            collecting = false;
        }
        EngineLog.MessageLogged += OnMessageLogged;
        listening = true;

        (string message, string stackTrace, LogLevel type)[] pending;
        lock (cacheGate)
        {
            pending = cache?.ToArray() ?? [];
            cache?.Clear();
        }
        foreach (var (message, stackTrace, type) in pending) Show(message, stackTrace, type);
    }

    // The rows made before the first layout pass are placed at once.
    protected override void Start() => FollowNewest();

    // Scrolling to the bottom as a row is added uses the content's size before that row is laid out; once per
    // frame with new rows the content is laid out and the view scrolled down again, so the newest row shows whole.
    protected override void LateUpdate()
    {
        if (follow) FollowNewest();
    }

    void FollowNewest()
    {
        follow = false;
        if (scrollRect == null || scrollRect.Content == null) return;
        Layout.RebuildNow(scrollRect.Content);
        scrollRect.VerticalNormalizedPosition = 0f;
    }

    protected override void OnDestroy()
    {
        if (listening) EngineLog.MessageLogged -= OnMessageLogged;
        listening = false;
    }

    void OnMessageLogged(LogLevel level, string message, object? context)
    {
        if (AboutThisLog(context)) return;
        // Rows are engine objects: a message from another thread is shown from the main thread.
        if (EngineLoop.Context.IsMainThread) Show(message, "", level);
        else EngineLoop.Context.Post(_ => { if (this) Show(message, "", level); }, null);
    }

    bool AboutThisLog(object? context)
    {
        if (context is not Component c || !c || !this) return false;
        var t = c.Transform;
        return t.IsChildOf(Transform)
            || (scrollRect != null && scrollRect.Content != null && t.IsChildOf(scrollRect.Content))
            || (cellPrefab != null && t.IsChildOf(cellPrefab.Transform));
    }

    void Show(string message, string stackTrace, LogLevel type)
    {
        if (showing || type == LogLevel.Warning || cellPrefab == null || scrollRect == null || scrollRect.Content == null) return;
        showing = true;
        try
        {
            var cell = Instantiate(cellPrefab, scrollRect.Content, false);
            cell.GameObject.SetActive(true);
            if (cell.messageTextField != null) cell.messageTextField.Text = message;
            if (cell.stackTraceTextField != null) cell.stackTraceTextField.Text = stackTrace;
            scrollRect.VerticalNormalizedPosition = 0f;
            follow = true;
        }
        finally
        {
            showing = false;
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        if (collecting) EngineLog.MessageLogged -= Collect;
        collecting = false;
        instance = null;
        lock (cacheGate) cache = null;
    }
}
