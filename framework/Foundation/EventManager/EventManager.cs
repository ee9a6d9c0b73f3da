namespace Tarnwick;

/// <summary>
/// Process-wide bus keyed by exact strings. A post calls the listeners of the key synchronously, in
/// registration order, over a snapshot of the list, skipping any that were removed meanwhile. The main
/// controller replaces the bus on every set-up, so registrations never outlive a set-up cycle.
/// </summary>
public sealed class EventManager
{
    static EventManager? _instance;

    readonly Dictionary<string, List<IEventListener>> listeners = new(StringComparer.Ordinal);

    /// <summary>Whether a bus is running (between Start and Stop).</summary>
    public static bool IsRunning => _instance is not null;

    internal static void Start() => _instance = new EventManager();

    public static void Stop()
    {
        if (_instance is null) return;
        // Only the map is cleared: a post still walking a key's list keeps calling its listeners.
        _instance.listeners.Clear();
        _instance = null;
    }

    public static void AddListener(string eventKey, IEventListener listener)
    {
        var bus = Current();
        if (!bus.listeners.TryGetValue(eventKey, out var list))
        {
            list = new List<IEventListener>();
            bus.listeners.Add(eventKey, list);
        }
        if (IndexOf(list, listener) >= 0) return;
        list.Add(listener);
    }

    public static void RemoveListener(string eventKey, IEventListener listener)
    {
        // Components unregister while being destroyed, which may come after the bus was stopped.
        if (_instance is null) return;
        if (!_instance.listeners.TryGetValue(eventKey, out var list)) return;
        int index = IndexOf(list, listener);
        if (index >= 0) list.RemoveAt(index);
        if (list.Count == 0) _instance.listeners.Remove(eventKey);
    }

    public static void Post<T>(string eventKey, T sender)
    {
        var bus = Current();
        if (!bus.listeners.TryGetValue(eventKey, out var registered)) return;
        var snapshot = registered.ToArray();
        foreach (var listener in snapshot)
        {
            if (IndexOf(registered, listener) >= 0) listener.onEventReceived(sender, eventKey);
        }
    }

    static EventManager Current() =>
        _instance ?? throw new InvalidOperationException("The event bus is not running: the main controller starts it during its set-up.");

    // Identity, not equality: two destroyed engine objects compare equal, yet they are different listeners.
    static int IndexOf(List<IEventListener> list, IEventListener listener)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], listener)) return i;
        return -1;
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
