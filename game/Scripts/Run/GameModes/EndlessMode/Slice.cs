using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The root of an endless slice. The endless controller gives it the difficulty once (<see cref="UpdateToDifficulty"/>),
/// which picks the spawners the budget pays for and the fuel points along <see cref="FuelLine"/>, and then lets it
/// spawn (<see cref="Spawn"/>): a few objects per frame, all at once for the start slice.
/// </summary>
public class Slice : LevelBase
{
    public const int SpawnsPerFrame = 3;

    public GameObject? Foes;
    public GameObject? Traps;
    public GameObject? Props;
    public GameObject? Coins;
    public ObjectPath? FuelLine;
    public Transform? StencilMaskCutout;
    public int Level;
    public int BaseDifficulty;
    /// <summary>Authoring: the difficulty from which the chain may choose the slice, and the one below which it prefers it.</summary>
    public int MinDifficulty;
    public int MaxDifficulty;
    public List<Spawner> SpawnOrder = new();
    /// <summary>The start platform of a start slice.</summary>
    public LandingPlatform? StartPlatform;
    [NonSerialized] public List<Vector2> fuelSpawns = new();
    public float LastFuelDistance;

    /// <summary>Spawning has finished.</summary>
    public bool Spawned { get; private set; }

    /// <summary>Picks the active spawners for the budget and lays the fuel points for the difficulty.</summary>
    public void UpdateToDifficulty(int level, int difficulty)
    {
        int budget = difficulty - BaseDifficulty;
        foreach (var spawner in SpawnOrder)
        {
            if (spawner == null) continue;
            bool active = spawner.Level <= level && spawner.Difficulty <= budget;
            if (active) budget -= spawner.Difficulty;
            spawner.GameObject.SetActive(active);
        }
        fuelSpawns = new List<Vector2>();
        if (FuelLine == null) return;
        FuelLine.Rebuild();
        var (points, carried) = FuelPoints(FuelLine.Length, difficulty, LastFuelDistance);
        foreach (float d in points) fuelSpawns.Add(FuelLine.PointOnLineAtDistance(d));
        LastFuelDistance = carried;
    }

    /// <summary>
    /// The distances along a fuel line of <paramref name="length"/> at which fuel lies, and the distance carried to the
    /// next slice: every 30 + difficulty / 10 × 5 units, counted on from <paramref name="lastFuelDistance"/>.
    /// </summary>
    public static (List<float> Distances, float Carried) FuelPoints(float length, int difficulty, float lastFuelDistance)
    {
        float interval = 30f + difficulty / 10f * 5f;
        var found = new List<float>();
        for (float d = interval - lastFuelDistance; d < length; d += interval) found.Add(d);
        float carried = found.Count > 0 ? length - found[^1] : lastFuelDistance + length;
        return (found, carried);
    }

    /// <summary>Starts the staged spawning; all in one frame when <paramref name="immediate"/>.</summary>
    public void Spawn(bool immediate)
    {
        if (immediate) foreach (var _ in spawning(int.MaxValue)) { }
        else StartRoutine(spawning(SpawnsPerFrame).GetEnumerator());
    }

    System.Collections.Generic.IEnumerable<object?> spawning(int perFrame)
    {
        int made = 0;
        foreach (var spawner in SpawnOrder.ToArray())
        {
            if (spawner == null) continue;
            bool active = spawner.GameObject.ActiveSelf;
            spawner.Spawn();
            if (!active || ++made < perFrame) continue;
            made = 0;
            yield return null;
        }
        SpawnOrder.Clear();
        var fuel = SliceManager.Instance.FuelPrefab;
        var parent = Props != null ? Props.Transform : Transform;
        if (fuel != null)
            foreach (var point in fuelSpawns)
            {
                var pickup = Instantiate(fuel, parent);
                pickup.Transform.Position = new Vector3(point.X, point.Y, 0f);
                if (++made < perFrame) continue;
                made = 0;
                yield return null;
            }
        if (FuelLine != null) FuelLine.GameObject.SetActive(false);
        CreateStencilCutout();
        Spawned = true;
    }

    /// <summary>
    /// Fills <see cref="SpawnOrder"/> from the spawners under <see cref="Foes"/> and <see cref="Traps"/>: the most
    /// isolated first, the members of tight clusters last, so a small budget spreads over the slice.
    /// </summary>
    public void UpdateSpawnOrder()
    {
        var found = new List<Spawner>();
        if (Foes != null) found.AddRange(Foes.GetComponentsInChildren<Spawner>(includeInactive: true));
        if (Traps != null) found.AddRange(Traps.GetComponentsInChildren<Spawner>(includeInactive: true));
        var positions = found.ConvertAll(s => s.Transform.Position.XY());
        SpawnOrder = SpreadOrder(positions).ConvertAll(i => found[i]);
    }

    /// <summary>The order of the points by isolation: repeatedly takes out the one nearest to another, then reverses.</summary>
    public static List<int> SpreadOrder(IReadOnlyList<Vector2> points)
    {
        var left = Enumerable.Range(0, points.Count).ToList();
        var removed = new List<int>();
        while (left.Count > 0)
        {
            int best = -1;
            float bestValue = float.MaxValue;
            foreach (int i in left)
            {
                float nearest = 0f;
                bool any = false;
                foreach (int j in left)
                {
                    if (j == i) continue;
                    float d = Vector2.Distance(points[i], points[j]);
                    if (!any || d < nearest) nearest = d;
                    any = true;
                }
                if (nearest < bestValue)
                {
                    bestValue = nearest;
                    best = i;
                }
            }
            left.Remove(best);
            removed.Add(best);
        }
        removed.Reverse();
        return removed;
    }
}
