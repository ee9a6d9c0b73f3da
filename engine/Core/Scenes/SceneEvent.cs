
/*
 * Offers events with zero to four arguments, each with its own typed listener list. Invoke packs
 * the arguments into an array for the wired calls of the base class, then walks an array of
 * run-time listeners, logging an exception so that the next listener still runs. ListenerList
 * rebuilds that array only after a change, so a listener may add or remove others during an Invoke
 * without disturbing the loop.
 */
namespace Engine;

[Serializable]
public class SceneEvent : SceneEventBase
{
    readonly ListenerList<Action> listeners = new();

    /// <summary>
    /// Duplicates are kept: a listener added twice runs twice and has to be removed twice.
    /// </summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>
    /// Matches by delegate equality, so pass the same method and instance, or the stored delegate;
    /// a newly written lambda generally does not match.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        if (PersistentCalls.Count > 0) InvokePersistent(System.Array.Empty<object?>());
        // Checked after the wired calls have run, so a listener that one of them adds already runs
        // in this Invoke.
        if (listeners.Count == 0) return;
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}

[Serializable]
public class SceneEvent<T0> : SceneEventBase
{
    readonly ListenerList<Action<T0>> listeners = new();

    public void AddListener(Action<T0> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T0> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T0 arg0)
    {
        // The count check spares the array, and the boxing of a value-type argument, when nothing
        // is wired.
        if (PersistentCalls.Count > 0) InvokePersistent(new object?[] { arg0 });
        if (listeners.Count == 0) return;
        // The array is fixed when the loop starts, so a listener removed by an earlier one still
        // runs this time.
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg0);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}

[Serializable]
public class SceneEvent<T0, T1> : SceneEventBase
{
    readonly ListenerList<Action<T0, T1>> listeners = new();

    public void AddListener(Action<T0, T1> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T0, T1> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T0 arg0, T1 arg1)
    {
        // Array order is parameter order: a call wired as Dynamic needs a method taking these two
        // values in this order.
        if (PersistentCalls.Count > 0) InvokePersistent(new object?[] { arg0, arg1 });
        if (listeners.Count == 0) return;
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg0, arg1);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}

[Serializable]
public class SceneEvent<T0, T1, T2> : SceneEventBase
{
    readonly ListenerList<Action<T0, T1, T2>> listeners = new();

    public void AddListener(Action<T0, T1, T2> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T0, T1, T2> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        // Calls with a fixed argument, or none, ignore these three values; only Dynamic ones
        // receive them.
        if (PersistentCalls.Count > 0) InvokePersistent(new object?[] { arg0, arg1, arg2 });
        if (listeners.Count == 0) return;
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg0, arg1, arg2);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}

[Serializable]
public class SceneEvent<T0, T1, T2, T3> : SceneEventBase
{
    readonly ListenerList<Action<T0, T1, T2, T3>> listeners = new();

    public void AddListener(Action<T0, T1, T2, T3> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T0, T1, T2, T3> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        // All wired calls of this Invoke are given the same array.
        if (PersistentCalls.Count > 0) InvokePersistent(new object?[] { arg0, arg1, arg2, arg3 });
        if (listeners.Count == 0) return;
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg0, arg1, arg2, arg3);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}

/// <summary>An event's runtime listeners with a snapshot that is rebuilt only after a change, so an invoke walks
/// the listeners as they were when it began without allocating.</summary>
sealed class ListenerList<T> where T : Delegate
{
    readonly List<T> items = new();
    /// <summary>
    /// Null means out of date; the next Snapshot call rebuilds it.
    /// </summary>
    T[]? snapshot;

    public int Count => items.Count;

    public void Add(T listener)
    {
        items.Add(listener);
        // Drops the old array instead of editing it, because an Invoke in progress may still be
        // walking it.
        snapshot = null;
    }

    public void Remove(T listener)
    {
        // Takes out the first match only; an unknown listener changes nothing and leaves the
        // snapshot in place.
        if (items.Remove(listener)) snapshot = null;
    }

    public void Clear()
    {
        items.Clear();
        snapshot = null;
    }

    /// <summary>
    /// Callers share this array and must not write to it. After two adds, the first Invoke copies
    /// two items and later ones reuse that copy until the list changes.
    /// </summary>
    public T[] Snapshot() => snapshot ??= items.ToArray();
}
