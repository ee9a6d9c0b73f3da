/*
 * Gives engine objects a creation number, a name and a one-way destroyed flag, and builds
 * equality, cloning, destruction and searching on top of them. Cloning checks the source and hands
 * over to CoreHooks. Destroy queues the object with Lifecycle, while DestroyImmediate calls the
 * virtual DestroyNow, whose base version only marks the object. The find methods walk the live
 * objects of SceneManager and use the creation number to give a stable answer.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null and converts to false,
/// so game code can test liveness with <c>== null</c> or <c>if (obj)</c>.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    string name = "";
    /// <summary>
    /// Set by MarkDestroyed and never cleared, so a destroyed object cannot come back.
    /// </summary>
    bool destroyed;

    protected EngineObject()
    {
        // Incremented before use, so the first object after a reset gets 1.
        InstanceId = ++nextInstanceId;
    }

    /// <summary>Creation number: the stable sort key everywhere.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public bool IsAlive => !destroyed;

    internal bool IsDestroyed => destroyed;

    internal void MarkDestroyed()
    {
        // Set before the hook runs, so overrides already see the object as destroyed.
        destroyed = true;
        OnMarkedDestroyed();
    }

    /// <summary>Right after the object is marked destroyed.</summary>
    private protected virtual void OnMarkedDestroyed() { }

    protected void ThrowIfDestroyed()
    {
        if (destroyed) ThrowMissing();
    }

    // Kept out of line so the check above stays small enough to inline on hot paths.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void ThrowMissing() => throw new MissingObjectException(GetType());

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        // The is-pattern tests the bare reference; writing == null here would call this operator
        // again without end. A destroyed object and null both count as none, so two different
        // destroyed objects compare equal.
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject other) return this == other;
        // Matches the operator: a destroyed object equals null, a live one does not.
        return obj is null && destroyed;
    }

    /// <summary>
    /// Does not depend on the destroyed flag, so the hash stays the same after destruction.
    /// </summary>
    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- creation -------------------------------------------------------------------------------

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        // Tests the reference only, so null gives ArgumentNullException while a destroyed original
        // gives MissingObjectException on the next line.
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        return (T)CoreHooks.Clone(original, parent, worldPositionStays, null, null);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        // The two nulls of the other overload are replaced by an explicit position and rotation,
        // and worldPositionStays is fixed to false.
        return (T)CoreHooks.Clone(original, parent, false, position, rotation);
    }

    // ---- destruction ----------------------------------------------------------------------------

    /// <summary>Destroys at the end of this frame, or after a delay on scaled time.</summary>
    public static void Destroy(EngineObject? o, float delaySeconds = 0)
    {
        // Null and already destroyed objects are ignored, so repeated calls do no harm.
        if (o is null || o.destroyed) return;
        if (o is Transform) throw new InvalidOperationException("A Transform cannot be destroyed; destroy its GameObject instead.");
        Lifecycle.QueueDestroy(o, delaySeconds);
    }

    /// <summary>
    /// Teardown runs inside this call, so the object must not be used afterwards, unlike Destroy,
    /// which leaves it alive until the queue is processed.
    /// </summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        if (o is Transform) throw new InvalidOperationException("A Transform cannot be destroyed; destroy its GameObject instead.");
        o.DestroyNow();
    }

    /// <summary>Runs the object's teardown and marks it destroyed.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    /// <summary>Moves a root object into the scene that survives single-mode loads.</summary>
    public static void KeepAcrossLoads(EngineObject o)
    {
        // A component stands for its object, and other engine objects give null and are ignored. A
        // destroyed component throws here, from its GameObject property.
        GameObject? go = o switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null) return;
        // Going through Root means that passing a child moves its whole hierarchy.
        SceneManager.MoveToPersistent(go.Transform.Root.GameObject);
    }

    // ---- find -----------------------------------------------------------------------------------

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? best = null;
        int bestId = int.MaxValue;
        foreach (var go in SceneManager.AllLiveObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
            {
                // The lowest creation number wins whatever the walking order: matches 7 and 3
                // return 3. T may be an interface, since the test is on the component instance.
                // Unless inactive ones are included, disabled behaviours are skipped, while
                // components that are not behaviours have no such flag to check.
                if (c is T t && c.InstanceId < bestId && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    best = t;
                    bestId = c.InstanceId;
                }
            }
        }
        return best;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<Component>();
        foreach (var go in SceneManager.AllLiveObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T && (includeInactive || c is not Behaviour b || b.Enabled)) found.Add(c);
        }
        // Sorting by creation number makes the array independent of the order in which scenes and
        // objects were walked.
        found.Sort((a, b) => a.InstanceId.CompareTo(b.InstanceId));
        var result = new T[found.Count];
        // The detour through object is required, because C# allows no direct cast from Component
        // to an unrelated type parameter.
        for (int i = 0; i < found.Count; i++) result[i] = (T)(object)found[i];
        return result;
    }

    /// <summary>
    /// Restarting the count makes the same creation order give the same numbers on each start. It
    /// has to run before new objects are made, or they could share numbers with existing ones.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetIds() => nextInstanceId = 0;
}
