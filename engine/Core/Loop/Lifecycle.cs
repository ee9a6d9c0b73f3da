/*
 * Takes components from activation to destruction. Activation gathers a subtree into a batch
 * sorted by execution order, then runs awake and enable on each component; enabling a behaviour
 * also puts it in the update lists and queues its Start for FlushStart. Unregister takes it out
 * again on disable or destruction, and ProcessDestroys carries out the queued destroys. The flags
 * AwakeCalled, EnabledRegistered, StartCalled and IsDestroyed keep a step from running twice, and
 * as callbacks can change them, they are tested again for each entry. The static lists have no
 * lock, so calls belong on one thread.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Runs the component callbacks: activation batches, the update lists, pending starts and destruction.
/// Callbacks are guarded: an exception is logged and the loop goes on.
/// </summary>
internal static class Lifecycle
{
    [Flags]
    enum Overrides { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, EarlyUpdate = 8 }

    /// <summary>
    /// Both caches are filled on first use of a type and survive Reset, since they describe types
    /// and not instances.
    /// </summary>
    static readonly Dictionary<Type, Overrides> overrideCache = new();
    static readonly Dictionary<Type, int> orderCache = new();

    internal static readonly BehaviourList EarlyUpdates = new(UpdateKind.EarlyUpdate);
    internal static readonly BehaviourList FixedUpdates = new(UpdateKind.FixedUpdate);
    internal static readonly BehaviourList Updates = new(UpdateKind.Update);
    internal static readonly BehaviourList LateUpdates = new(UpdateKind.LateUpdate);

    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour> startBatch = new();
    static readonly List<EngineObject> pendingDestroy = new();
    static readonly List<EngineObject> destroyBatch = new();
    static readonly List<(EngineObject obj, double due)> timedDestroy = new();
    /// <summary>
    /// Stamped on a behaviour at each registration; FlushStart uses it to start behaviours of equal
    /// order in the order they were enabled.
    /// </summary>
    static long sequence;

    struct BatchEntry
    {
        public Component Component;
        public int Order;
        public int Index;
    }


    public static int ExecutionOrderOf(Type t)
    {
        if (!orderCache.TryGetValue(t, out int order))
        {
            // An attribute on a base class counts too; a type without one gets order 0.
            order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            orderCache[t] = order;
        }
        return order;
    }

    static Overrides OverridesOf(Type t)
    {
        if (overrideCache.TryGetValue(t, out var o)) return o;
        o = Overrides.None;
        if (Declares(t, "EarlyUpdate")) o |= Overrides.EarlyUpdate;
        if (Declares(t, "FixedUpdate")) o |= Overrides.FixedUpdate;
        if (Declares(t, "Update")) o |= Overrides.Update;
        if (Declares(t, "LateUpdate")) o |= Overrides.LateUpdate;
        overrideCache[t] = o;
        return o;
    }

    static bool Declares(Type t, string method)
    {
        // Only a parameterless method matches. One still declared by Behaviour itself counts as
        // not overridden, which keeps the behaviour out of that update list; an override in a
        // class between the two counts.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    // ---- activation -----------------------------------------------------------------------------

    /// <summary>The object just became active in the hierarchy: one batch over its active subtree.</summary>
    public static void Activate(GameObject root)
    {
        var batch = RentBatch();
        try
        {
            Collect(root.Transform, batch);
            RunBatch(batch);
        }
        finally
        {
            ReturnBatch(batch);
        }
    }

    /// <summary>Several roots activated as one batch (a scene activation).</summary>
    public static void Activate(IReadOnlyList<GameObject> roots)
    {
        var batch = RentBatch();
        try
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r.ActiveSelf && !r.IsDestroyed) Collect(r.Transform, batch);
            }
            RunBatch(batch);
        }
        finally
        {
            ReturnBatch(batch);
        }
    }

    /// <summary>
    /// A batch of one puts a single component through the same checks as a whole subtree, so
    /// nothing happens while its object is inactive in the hierarchy.
    /// </summary>
    public static void ActivateComponent(Component c)
    {
        var batch = RentBatch();
        try
        {
            batch.Add(new BatchEntry { Component = c, Order = ExecutionOrderOf(c.GetType()), Index = 0 });
            RunBatch(batch);
        }
        finally
        {
            ReturnBatch(batch);
        }
    }

    // Batches nest (an Awake or OnEnable may switch on more objects): each level takes a list of its own, kept for
    // the next activation, so switching objects on and off allocates nothing once the lists have grown.
    static readonly Stack<List<BatchEntry>> spareBatches = new();

    static List<BatchEntry> RentBatch() => spareBatches.Count > 0 ? spareBatches.Pop() : new List<BatchEntry>();

    static void ReturnBatch(List<BatchEntry> batch)
    {
        // Cleared before it is kept, so a spare list holds no references to components.
        batch.Clear();
        spareBatches.Push(batch);
    }

    /// <summary>
    /// Walks depth first, an object's own components before its children's, and stops at an object
    /// that is off, so nothing below it is collected. Index is the position in the batch and
    /// preserves this order among equals.
    /// </summary>
    static void Collect(Transform t, List<BatchEntry> batch)
    {
        var go = t.Owner;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            batch.Add(new BatchEntry { Component = c, Order = ExecutionOrderOf(c.GetType()), Index = batch.Count });
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], batch);
    }

    static void RunBatch(List<BatchEntry> batch)
    {
        // List.Sort is not stable, so Index has to settle ties. Orders 0, -10, 0 at indexes 0, 1,
        // 2 run as 1, 0, 2.
        batch.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var e in batch)
        {
            var c = e.Component;
            // A callback earlier in the batch may have destroyed this component or switched its
            // object off.
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) continue;
            if (!c.AwakeCalled)
            {
                // Set before the calls, so an Awake that switches its own object off and on, which
                // runs a nested batch, is not entered a second time. An exception in Awake is
                // logged and the component still goes on to be enabled.
                c.AwakeCalled = true;
                Guard(c, static x => x.EngineAwake());
                if (c is Behaviour b) Guard(b, static x => x.CallAwake());
                if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) continue;
            }
            if (c is Behaviour beh)
            {
                // A disabled behaviour gets its Awake but is not registered; EnableBehaviour does
                // that later. It may also be registered already, by a nested batch that its Awake
                // set off.
                if (beh.Enabled && !beh.EnabledRegistered) Register(beh);
            }
            else if (!c.EnabledRegistered)
            {
                c.EnabledRegistered = true;
                Guard(c, static x => x.EngineEnable());
            }
        }
    }

    static void Register(Behaviour b)
    {
        // The flag and the lists are set before the callbacks run, so an OnEnable that disables
        // its behaviour again reaches Unregister with everything in place to be undone.
        b.EnabledRegistered = true;
        b.ActivationSequence = ++sequence;
        var o = OverridesOf(b.GetType());
        int order = ExecutionOrderOf(b.GetType());
        if ((o & Overrides.EarlyUpdate) != 0) EarlyUpdates.Add(b, order);
        if ((o & Overrides.FixedUpdate) != 0) FixedUpdates.Add(b, order);
        if ((o & Overrides.Update) != 0) Updates.Add(b, order);
        if ((o & Overrides.LateUpdate) != 0) LateUpdates.Add(b, order);
        // Switching a behaviour off and on before the next flush queues it twice; the StartCalled
        // test in FlushStart drops the second entry.
        if (!b.StartCalled) pendingStart.Add(b);
        Guard(b, static x => x.EngineEnable());
        Guard(b, static x => x.CallOnEnable());
    }

    static void Unregister(Component c)
    {
        if (!c.EnabledRegistered) return;
        // Cleared before OnDisable runs, so a nested disable returns at once. A queued Start stays
        // in its list, and FlushStart passes over it while the flag is false.
        c.EnabledRegistered = false;
        if (c is Behaviour b)
        {
            var o = OverridesOf(b.GetType());
            // Removal passes the same order value that Register used for adding; the cached lookup
            // keeps the two equal.
            int order = ExecutionOrderOf(b.GetType());
            if ((o & Overrides.EarlyUpdate) != 0) EarlyUpdates.Remove(b, order);
            if ((o & Overrides.FixedUpdate) != 0) FixedUpdates.Remove(b, order);
            if ((o & Overrides.Update) != 0) Updates.Remove(b, order);
            if ((o & Overrides.LateUpdate) != 0) LateUpdates.Remove(b, order);
            Guard(b, static x => x.CallOnDisable());
        }
        Guard(c, static x => x.EngineDisable());
    }

    public static void EnableBehaviour(Behaviour b)
    {
        // The first enable goes through a batch so that Awake precedes OnEnable. After that there
        // is no test here that the object is active, so the caller must have made sure of it.
        if (!b.AwakeCalled)
        {
            ActivateComponent(b);
            return;
        }
        if (!b.EnabledRegistered) Register(b);
    }

    public static void DisableBehaviour(Behaviour b) => Unregister(b);

    /// <summary>The object just became inactive in the hierarchy.</summary>
    public static void Deactivate(GameObject root) => DeactivateTree(root.Transform, isRoot: true);

    static void DeactivateTree(Transform t, bool isRoot)
    {
        var go = t.Owner;
        // The root has just been switched off itself; an inactive child was already off.
        if (!isRoot && !go.ActiveSelf) return;
        // Deactivating an object ends the routines of its behaviours, whereas DisableBehaviour
        // alone leaves them running.
        Routines.StopAllOn(go);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) Unregister(comps[i]);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i], isRoot: false);
    }

    public static void NotifyParentChanged(Transform t)
    {
        // Callbacks may add or remove components and children, so each level walks a copy; the copies are
        // rented, because pools reparent what they hand out and take back every frame.
        var components = Snapshot(t.Owner.ComponentList, out int count);
        try
        {
            for (int i = 0; i < count; i++)
                if (components[i] is Behaviour b && b.EnabledRegistered) Guard(b, static x => x.CallOnTransformParentChanged());
        }
        finally
        {
            Release(components, count);
        }
        var children = Snapshot(t.ChildList, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++) NotifyParentChanged(children[i]);
        }
        finally
        {
            Release(children, childCount);
        }
    }

    static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        // The rented array can be longer than asked for, so callers must loop to count and not to
        // Length.
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(copy);
        return copy;
    }

    static void Release<T>(T[] copy, int count)
    {
        // The pool outlives the call, and references left in the array would keep components and
        // transforms alive.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    // ---- start and updates ----------------------------------------------------------------------

    public static void FlushStart()
    {
        // A Start may enable more behaviours; they land in pendingStart and run in the next round
        // of the same flush. Each round walks a copy, so adding to the list does not disturb the
        // loop.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            startBatch.Sort(static (a, b) =>
            {
                int oa = ExecutionOrderOf(a.GetType()), ob = ExecutionOrderOf(b.GetType());
                return oa != ob ? oa.CompareTo(ob) : a.ActivationSequence.CompareTo(b.ActivationSequence);
            });
            foreach (var b in startBatch)
            {
                // A behaviour disabled since it was queued is dropped here; enabling it again
                // queues it anew.
                if (b.IsDestroyed || !b.EnabledRegistered || b.StartCalled) continue;
                b.StartCalled = true;
                Guard(b, static x => x.CallStart());
            }
        }
        startBatch.Clear();
    }

    // ---- destruction ----------------------------------------------------------------------------

    public static void QueueDestroy(EngineObject o, float delaySeconds)
    {
        // The delay runs on the scaled game clock: 2 seconds asked for at time 10 fall due at 12.
        // Zero or less goes to the next ProcessDestroys.
        if (delaySeconds > 0) timedDestroy.Add((o, Time.GameTimeAsDouble + delaySeconds));
        else if (!pendingDestroy.Contains(o)) pendingDestroy.Add(o);
    }

    /// <summary>Frame phase 12: runs the deferred and the due timed destroys.</summary>
    public static void ProcessDestroys()
    {
        double now = Time.GameTimeAsDouble;
        for (int i = 0; i < timedDestroy.Count; i++)
        {
            if (timedDestroy[i].due <= now)
            {
                if (!pendingDestroy.Contains(timedDestroy[i].obj)) pendingDestroy.Add(timedDestroy[i].obj);
                timedDestroy.RemoveAt(i--);
            }
        }
        // Destroy callbacks may queue further objects, which go in the same phase; the loop ends
        // only after a round that queues nothing.
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            // An object may already have gone with a parent destroyed earlier in the round.
            foreach (var o in destroyBatch)
                if (!o.IsDestroyed) o.DestroyNow();
        }
        destroyBatch.Clear();
    }

    public static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        DestroyTree(t);
        // Only the root needs unlinking, because DestroyTree empties the child lists beneath it.
        t.Unlink();
    }

    static void DestroyTree(Transform t)
    {
        var go = t.Owner;
        var children = t.ChildList;
        // Children are torn down before their parent's own components, and both lists are walked
        // from last to first.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            DestroyTree(child);
        }
        children.Clear();
        Routines.StopAllOn(go);
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--) TearDown(comps[i]);
        go.MarkDestroyed();
    }

    static void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        // Unregister runs OnDisable ahead of OnDestroy. A component that never had its Awake gets
        // no destroy callbacks and is only marked.
        Unregister(c);
        if (c.AwakeCalled)
        {
            if (c is Behaviour b) Guard(b, static x => x.CallOnDestroy());
            Guard(c, static x => x.EngineDestroy());
        }
        c.MarkDestroyed();
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A Transform cannot be destroyed; destroy its GameObject instead.");
        // Only this behaviour's routines stop; those of other behaviours on the object go on.
        if (c is Behaviour b) Routines.StopAll(b);
        TearDown(c);
        c.Owner.RemoveComponentInternal(c);
    }

    // ---- guards ---------------------------------------------------------------------------------

    public static void Guard<T>(T target, Action<T> call) where T : Component
    {
        // The target is passed in instead of captured, so callers can use static lambdas and
        // allocate no closure.
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, target);
        }
    }

    /// <summary>
    /// Drops the registrations without running any callbacks; the components keep their own flags.
    /// </summary>
    internal static void Reset()
    {
        EarlyUpdates.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        pendingStart.Clear();
        pendingDestroy.Clear();
        timedDestroy.Clear();
        sequence = 0;
    }
}
