using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// An electric arc from <see cref="Source"/> to <see cref="Destination"/>: a jagged line redrawn every
/// <see cref="redrawInterval"/> seconds of game time while enabled, and trigger boxes laid once along the line at the
/// first frame (under the child named "Collider"), which make the area of the trap that owns the arc.
/// </summary>
public class LightningWithCollider : Behaviour
{
    public const string ColliderChildName = "Collider";

    public Transform? Source;
    public Transform? Destination;
    public LineRenderer? line;
    public int segments = 10;
    public float jitter = 0.35f;
    public float redrawInterval = 0.05f;
    public BoxCollider2D[] boxColliders = [];
    public int Colliders = 1;
    /// <summary>Width of each trigger box across the arc.</summary>
    public float colliderWidth = 0.8f;
    public Transform? colliderParent;

    Vector3[] points = [];
    float nextRedraw;

    protected override void Start()
    {
        points = new Vector3[Math.Max(2, segments + 1)];
        if (line != null) line.PositionCount = points.Length;
        var child = Transform.Find(ColliderChildName);
        if (child == null)
        {
            var go = new GameObject(ColliderChildName) { Layer = GameObject.Layer };
            go.Transform.SetParent(Transform, false);
            child = go.Transform;
        }
        colliderParent = child;
        boxColliders = new BoxCollider2D[Math.Max(1, Colliders)];
        for (int i = 0; i < boxColliders.Length; i++)
        {
            var box = child.GameObject.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            boxColliders[i] = box;
        }
        updateCollider();
        redraw();
    }

    protected override void OnEnable()
    {
        if (line != null) line.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (line != null) line.Enabled = false;
    }

    /// <summary>Lays the boxes end to end along the arc as it is now.</summary>
    public void updateCollider()
    {
        if (colliderParent == null || Source == null || Destination == null) return;
        var from = Source.Position;
        var to = Destination.Position;
        colliderParent.Position = from;
        float angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * GameMath.Rad2Deg - 90f;
        colliderParent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * GameMath.Deg2Rad);
        float length = Vector3.Distance(from, to) / boxColliders.Length;
        for (int i = 0; i < boxColliders.Length; i++)
        {
            boxColliders[i].Offset = new Vector2(0f, length / 2f + length * i);
            boxColliders[i].Size = new Vector2(colliderWidth, length);
        }
    }

    protected override void Update()
    {
        if (Time.GameTime < nextRedraw) return;
        nextRedraw = Time.GameTime + redrawInterval;
        redraw();
    }

    void redraw()
    {
        if (line == null || Source == null || Destination == null || points.Length < 2) return;
        var from = Source.Position;
        var to = Destination.Position;
        var along = to - from;
        var across = Vector3.Normalize(new Vector3(-along.Y, along.X, 0f) + new Vector3(0f, 0f, 1e-6f));
        int last = points.Length - 1;
        for (int i = 0; i <= last; i++)
        {
            float t = i / (float)last;
            float offset = i == 0 || i == last ? 0f : Rng.Range(-jitter, jitter);
            points[i] = from + along * t + across * offset;
        }
        line.SetPositions(points);
    }
}
