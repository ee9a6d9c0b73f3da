namespace Engine;

/// <summary>
/// Behaviours that receive one update method, sorted by (execution order, activation sequence).
/// Iteration runs over a snapshot, so callbacks may add or remove entries; new entries wait a frame.
/// </summary>
internal sealed class BehaviourList(Action<Behaviour> call)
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
        int n = items.Count;
        if (snapshot.Length < n) snapshot = new Behaviour[Math.Max(n, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            snapshot[i] = null!;
            if (!b.EnabledRegistered || !b.StartCalled || b.IsDestroyed) continue;
            try
            {
                call(b);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, b);
            }
        }
    }

    public void Clear()
    {
        items.Clear();
        orders.Clear();
    }
}
