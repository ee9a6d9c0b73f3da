namespace Engine;

/// <summary>
/// Behaviours that receive one update method, sorted by (execution order, activation sequence).
/// Iteration runs over a snapshot, so callbacks may add or remove entries; new entries wait a frame.
/// </summary>
internal sealed class BehaviourList(UpdateKind kind)
{
    readonly List<Behaviour> items = new();
    readonly List<int> orders = new();
    Behaviour[] snapshot = new Behaviour[64];

    public int Count => items.Count;

    public void Add(Behaviour b, int order)
    {
        // Sequence numbers only grow, so a new entry goes after every entry of the same or lower order.
        int lo = 0, hi = orders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (orders[mid] <= order) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, b);
        orders.Insert(lo, order);
    }

    public void Remove(Behaviour b, int order)
    {
        int lo = 0, hi = orders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (orders[mid] < order || (orders[mid] == order && items[mid].ActivationSequence < b.ActivationSequence)) lo = mid + 1;
            else hi = mid;
        }
        if (lo < items.Count && ReferenceEquals(items[lo], b))
        {
            items.RemoveAt(lo);
            orders.RemoveAt(lo);
            return;
        }
        int i = items.IndexOf(b);
        if (i >= 0)
        {
            items.RemoveAt(i);
            orders.RemoveAt(i);
        }
    }

    public void Run()
    {
        switch (kind)
        {
            case UpdateKind.Update: Run<UpdateCall>(); break;
            case UpdateKind.LateUpdate: Run<LateUpdateCall>(); break;
            default: Run<FixedUpdateCall>(); break;
        }
    }

    // Specialised per call, so the update is a direct call in the loop rather than one through a delegate.
    void Run<TCall>() where TCall : struct, ICall
    {
        int n = items.Count;
        if (snapshot.Length < n) snapshot = new Behaviour[Math.Max(n, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        // One try around the pass: an exception ends the inner loop, is logged, and the pass goes on after it.
        int i = 0;
        while (i < n)
        {
            Behaviour? current = null;
            try
            {
                for (; i < n; i++)
                {
                    var b = snapshot[i];
                    snapshot[i] = null!;
                    if (!b.EnabledRegistered || !b.StartCalled || b.IsDestroyed) continue;
                    current = b;
                    default(TCall).Call(b);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, current);
                i++;
            }
        }
    }

    interface ICall
    {
        void Call(Behaviour b);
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
        items.Clear();
        orders.Clear();
    }
}
