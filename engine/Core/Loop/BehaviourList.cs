namespace Engine;

/// <summary>
/// Behaviours that receive one update method, sorted by (execution order, activation sequence).
/// Callbacks may add or remove entries during a pass: the changes wait in a queue until the pass ends, so the
/// pass walks the list itself without a copy; a removed entry is skipped by its flags, new entries wait a frame.
/// </summary>
internal sealed class BehaviourList(UpdateKind kind)
{
    Behaviour[] items = new Behaviour[64];
    int[] orders = new int[64];
    int count;

    // Changes made while a pass runs, applied in order when it ends.
    // Sized with the list (a removal and an addition for each entry), so switching its behaviours off and on inside a
    // pass does not grow it in a steady frame.
    readonly List<(Behaviour Behaviour, int Order, long Sequence, bool Add)> queued = new(128);
    int running;

    public int Count => count;

    public void Add(Behaviour b, int order)
    {
        if (running > 0) queued.Add((b, order, b.ActivationSequence, true));
        else Insert(b, order);
    }

    public void Remove(Behaviour b, int order)
    {
        if (running > 0) queued.Add((b, order, b.ActivationSequence, false));
        else Delete(b, order, b.ActivationSequence);
    }

    void Insert(Behaviour b, int order)
    {
        // Sequence numbers only grow, so a new entry goes after every entry of the same or lower order.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (orders[mid] <= order) lo = mid + 1; else hi = mid;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref orders, count * 2);
            queued.EnsureCapacity(2 * items.Length);
        }
        Array.Copy(items, lo, items, lo + 1, count - lo);
        Array.Copy(orders, lo, orders, lo + 1, count - lo);
        items[lo] = b;
        orders[lo] = order;
        count++;
    }

    void Delete(Behaviour b, int order, long sequence)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (orders[mid] < order || (orders[mid] == order && items[mid].ActivationSequence < sequence)) lo = mid + 1;
            else hi = mid;
        }
        if (lo >= count || !ReferenceEquals(items[lo], b)) lo = IndexOf(b);
        if (lo < 0) return;
        Array.Copy(items, lo + 1, items, lo, count - lo - 1);
        Array.Copy(orders, lo + 1, orders, lo, count - lo - 1);
        items[--count] = null!;
    }

    // By reference: destroyed engine objects compare equal to each other.
    int IndexOf(Behaviour b)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i], b)) return i;
        return -1;
    }

    public void Run()
    {
        running++;
        try
        {
            switch (kind)
            {
                case UpdateKind.Update: Run<UpdateCall>(); break;
                case UpdateKind.LateUpdate: Run<LateUpdateCall>(); break;
                case UpdateKind.EarlyUpdate: Run<EarlyUpdateCall>(); break;
                default: Run<FixedUpdateCall>(); break;
            }
        }
        finally
        {
            if (--running == 0) ApplyQueued();
        }
    }

    void ApplyQueued()
    {
        for (int i = 0; i < queued.Count; i++)
        {
            var (b, order, sequence, add) = queued[i];
            if (add) Insert(b, order);
            else Delete(b, order, sequence);
        }
        queued.Clear();
    }

    // Specialised per call, so the update is a direct call in the loop rather than one through a delegate.
    // The loop itself sits in a method without a handler, so its index stays in a register; a throw ends it, is
    // logged here, and the pass goes on after the entry that threw.
    void Run<TCall>() where TCall : struct, ICall
    {
        var list = items;
        int n = count;
        int at = 0;
        while (at < n)
        {
            try
            {
                var entries = new ReadOnlySpan<Behaviour>(list, 0, n);
                if (n > PrefetchFrom && System.Runtime.Intrinsics.X86.Sse.IsSupported) RunFromAskingAhead<TCall>(entries, ref at);
                else RunFrom<TCall>(entries, ref at);
                return;
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, list[at]);
                at++;
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RunFrom<TCall>(ReadOnlySpan<Behaviour> entries, ref int at) where TCall : struct, ICall
    {
        for (int i = at; (uint)i < (uint)entries.Length; i++)
        {
            at = i;
            var b = entries[i];
            if (!b.EnabledRegistered || !b.StartCalled || b.IsDestroyed) continue;
            default(TCall).Call(b);
        }
    }

    // Past this many entries the behaviours and transforms of a pass no longer stay in the cache from one frame to the
    // next, and the loop waits on memory; below it, asking ahead costs more than it saves.
    const int PrefetchFrom = 2048;

    /// <summary>The same loop, asking for the first cache lines of the behaviour 16 entries ahead and for the pose of
    /// the transform 8 ahead (whose behaviour arrived by now).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RunFromAskingAhead<TCall>(ReadOnlySpan<Behaviour> entries, ref int at) where TCall : struct, ICall
    {
        for (int i = at; (uint)i < (uint)entries.Length; i++)
        {
            at = i;
            if (i + 16 < entries.Length)
            {
                var ahead = entries[i + 16];
                Prefetch(ahead, 0);
                Prefetch(ahead, 64);
                entries[i + 8].TransformUnchecked.PrefetchPose();
            }
            var b = entries[i];
            if (!b.EnabledRegistered || !b.StartCalled || b.IsDestroyed) continue;
            default(TCall).Call(b);
        }
    }

    // A hint only: a prefetch never faults, and an object moved by the collector in between is merely not fetched.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Prefetch(object o, int offset) =>
        System.Runtime.Intrinsics.X86.Sse.Prefetch0((byte*)System.Runtime.CompilerServices.Unsafe.As<object, nint>(ref o) + offset);

    interface ICall
    {
        void Call(Behaviour b);
    }

    readonly struct EarlyUpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallEarlyUpdate();
    }

    readonly struct FixedUpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallFixedUpdate();
    }

    readonly struct UpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallUpdate();
    }

    readonly struct LateUpdateCall : ICall
    {
        public void Call(Behaviour b) => b.CallLateUpdate();
    }

    public void Clear()
    {
        // A pass still running keeps walking the old entries (all destroyed by now, so skipped).
        if (running > 0)
        {
            items = new Behaviour[64];
            orders = new int[64];
        }
        else Array.Clear(items, 0, count);
        count = 0;
        queued.Clear();
    }
}
