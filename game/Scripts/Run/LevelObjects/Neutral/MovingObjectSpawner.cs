using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Keeps a population of drifting scenery: optionally prefills an area with <see cref="maxObjects"/>, then tops it
/// up at <see cref="spawnsPerSecond"/> at the area's right edge; with <see cref="respawnAfterTime"/> it works in waves
/// (fill up, wait until every object of the wave is gone, pause a random while).
/// </summary>
public class MovingObjectSpawner : Behaviour
{
    public MovingObject[] objectPrefabs = [];
    public Vector3 objectSpeed;
    public int maxObjects = 1;
    public float spawnsPerSecond = 1f;
    public bool prefill;
    public int prefillFromX = -200;
    public int prefillToX = 800;
    public int prefillFromY = -50;
    public int prefillToY = 50;
    public bool respawnAfterTime;
    public float firstRespawnTimeRangeFrom;
    public float firstRespawnTimeRangeTo = 15f;
    public float respawnTimeRangeFrom = 15f;
    public float respawnTimeRangeTo = 20f;
    public int sortingOrder;
    public Color objectColor = Color.White;
    public float removalDelay;
    public bool allRemoved = true;

    float secondsPerSpawn;
    float nextSpawn;
    List<MovingObject> movingObjects = new();
    Action<MovingObject>? onRemoved;

    public IReadOnlyList<MovingObject> MovingObjects => movingObjects;

    protected override void Start()
    {
        onRemoved = onWillBeRemoved;
        secondsPerSpawn = spawnsPerSecond > 0f ? 1f / spawnsPerSecond : float.PositiveInfinity;
        if (respawnAfterTime) nextSpawn = Time.GameTime + Rng.Range(firstRespawnTimeRangeFrom, firstRespawnTimeRangeTo);
        movingObjects = new List<MovingObject>(Math.Max(0, maxObjects));
        if (prefill)
            for (int i = 0; i < maxObjects; i++)
                spawn(Rng.Range(prefillFromX, prefillToX), Rng.Range(prefillFromY, prefillToY));
    }

    protected override void Update()
    {
        if (!allRemoved || onRemoved == null) return;
        float now = Time.GameTime;
        if (now > nextSpawn && movingObjects.Count < maxObjects)
        {
            spawn(prefillToX, Rng.Range(prefillFromY, prefillToY));
            nextSpawn = now + secondsPerSpawn;
        }
        if (respawnAfterTime && movingObjects.Count >= maxObjects) allRemoved = false;
    }

    void spawn(float x, float y)
    {
        if (objectPrefabs.Length == 0) return;
        var template = objectPrefabs[Rng.Range(0, objectPrefabs.Length)];
        if (template == null) return;
        // Placed before it wakes, so it wanders about the height it was made at.
        var copy = Instantiate(template, Transform.Position + new Vector3(x, y, 0f), Quaternion.Identity, Transform.Parent);
        if (removalDelay > 0f) copy.RemovalDelay = removalDelay;
        copy.MovementSpeed = objectSpeed;
        movingObjects.Add(copy);
        copy.Set(sortingOrder, objectColor);
        copy.Remove += onRemoved;
    }

    void onWillBeRemoved(MovingObject sender)
    {
        sender.Remove -= onRemoved;
        movingObjects.Remove(sender);
        if (respawnAfterTime && movingObjects.Count == 0)
        {
            allRemoved = true;
            nextSpawn = Time.GameTime + Rng.Range(respawnTimeRangeFrom, respawnTimeRangeTo);
        }
    }
}
