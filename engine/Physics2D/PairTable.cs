namespace Engine.PhysicsSystem;

/// <summary>
/// The pairs touching now, by key, and the list in key order for dispatch. Each step marks the pairs it sees;
/// unseen ones become exits and leave after the dispatch. Pair objects are pooled, so a steady scene allocates nothing.
/// </summary>
internal sealed class PairTable
{
    readonly Dictionary<long, ContactPair> map = new();
    readonly List<ContactPair> pool = new();
    bool unsorted;
    int step;

    public readonly List<ContactPair> Pairs = new();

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
            unsorted = true;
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
            if (p.SeenStep != step) p.Phase = PairPhase.Exit;
            else if (p.IsNew) { p.Phase = PairPhase.Enter; p.IsNew = false; }
            else p.Phase = PairPhase.Stay;
        }
        if (unsorted)
        {
            Pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
            unsorted = false;
        }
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
                pool.Add(p);
            }
            else Pairs[w++] = p;
        }
        Pairs.RemoveRange(w, Pairs.Count - w);
    }

    public bool TryGet(Collider2D a, Collider2D b, out ContactPair pair) => map.TryGetValue(KeyOf(a, b), out pair!);

    public void Clear()
    {
        map.Clear();
        Pairs.Clear();
        pool.Clear();
    }

    ContactPair Pop()
    {
        var p = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return p;
    }
}
