using Engine.PhysicsSystem.Colliders;

namespace Engine.PhysicsSystem;

/// <summary>
/// The pairs touching now, by key, and the list in key order for dispatch. Each step marks the pairs it sees;
/// unseen ones become exits and leave after the dispatch. Pair objects are pooled, so a steady scene allocates nothing.
/// </summary>
internal sealed class PairTable
{
    // Room for this many pairs at once from the start, so the first steps with many touches grow nothing.
    const int Reserved = 64;

    readonly Dictionary<long, ContactPair> map = new(Reserved);
    readonly List<ContactPair> pool = new(Reserved);
    readonly List<ContactPair> merged = new(Reserved);
    int sortedCount;
    int step;

    public readonly List<ContactPair> Pairs = new(Reserved);

    public PairTable()
    {
        for (int i = 0; i < Reserved; i++) pool.Add(new ContactPair());
    }

    public static long KeyOf(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    public void BeginStep() => step++;

    /// <summary>Marks the pair of these colliders seen this step; firstThisStep tells the first sighting in the step.</summary>
    public ContactPair Touch(Collider2D a, Collider2D b, out bool firstThisStep)
    {
        long key = KeyOf(a, b);
        if (!map.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? Pop() : new ContactPair();
            pair.Key = key;
            if (a.InstanceId < b.InstanceId) { pair.A = a; pair.B = b; }
            else { pair.A = b; pair.B = a; }
            pair.IsNew = true;
            pair.SeenStep = 0;
            map.Add(key, pair);
            Pairs.Add(pair);
        }
        firstThisStep = pair.SeenStep != step;
        if (firstThisStep)
        {
            pair.SeenStep = step;
            pair.BodyA = pair.A.Attached;
            pair.BodyB = pair.B.Attached;
        }
        return pair;
    }

    public bool SeenThisStep(Collider2D a, Collider2D b) => map.TryGetValue(KeyOf(a, b), out var p) && p.SeenStep == step;

    /// <summary>Sets each pair's phase and sorts the list by key.</summary>
    public void EndStep()
    {
        foreach (var p in Pairs)
        {
            if (p.SeenStep != step)
            {
                // Exits carry no points: the contacts they came from are gone.
                p.Phase = PairPhase.Exit;
                p.AetherContacts.Clear();
                p.ViewA.ClearPoints();
                p.ViewB.ClearPoints();
                p.PointsReady = true;
            }
            else if (p.IsNew) { p.Phase = PairPhase.Enter; p.IsNew = false; }
            else p.Phase = PairPhase.Stay;
        }
        MergeNewPairs();
    }

    // A comparison, not a comparer: sorting a list with a comparer wraps it in a new delegate on every call.
    static readonly Comparison<ContactPair> byKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>The list before <see cref="sortedCount"/> is in key order; the pairs added since are sorted on their
    /// own and merged in, so a step with a few new pairs does not sort them all.</summary>
    void MergeNewPairs()
    {
        int old = sortedCount, total = Pairs.Count;
        sortedCount = total;
        if (old == total) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Pairs).Slice(old, total - old).Sort(byKey);
        if (old == 0 || Pairs[old - 1].Key < Pairs[old].Key) return;
        merged.Clear();
        int i = 0, j = old;
        while (i < old && j < total) merged.Add(Pairs[i].Key <= Pairs[j].Key ? Pairs[i++] : Pairs[j++]);
        while (i < old) merged.Add(Pairs[i++]);
        while (j < total) merged.Add(Pairs[j++]);
        for (int k = 0; k < total; k++) Pairs[k] = merged[k];
        merged.Clear();
    }

    /// <summary>Drops the pairs that exited (after their exits went out).</summary>
    public void RemoveExited()
    {
        int w = 0;
        for (int i = 0; i < Pairs.Count; i++)
        {
            var p = Pairs[i];
            if (p.Phase == PairPhase.Exit)
            {
                map.Remove(p.Key);
                p.A = p.B = null!;
                p.BodyA = p.BodyB = null;
                p.AetherContacts.Clear();
                p.PointsReady = true;
                p.ViewA.Release();
                p.ViewB.Release();
                pool.Add(p);
            }
            else Pairs[w++] = p;
        }
        Pairs.RemoveRange(w, Pairs.Count - w);
        sortedCount = Pairs.Count;
    }

    public bool TryGet(Collider2D a, Collider2D b, out ContactPair pair) => map.TryGetValue(KeyOf(a, b), out pair!);

    public void Clear()
    {
        map.Clear();
        Pairs.Clear();
        pool.Clear();
        sortedCount = 0;
    }

    ContactPair Pop()
    {
        var p = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return p;
    }
}
