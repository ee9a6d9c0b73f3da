using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>An air current that pushes every body in its area along <see cref="forceDirection"/> (in its own axes)
/// × <see cref="draftPower"/> each physics step; up to 8 colliders, each body once.</summary>
public class Draft : Behaviour
{
    static readonly Collider2D[] overlaps = new Collider2D[8];
    static readonly List<Rigidbody2D> distinctOverlaps = new(8);

    public LayerMask affectedLayers;
    public Vector2 forceDirection = Vector2.UnitY;
    public float draftPower = 100f;
    public Collider2D? collider;
    public List<string> excludeNames = new();

    protected override void FixedUpdate()
    {
        if (collider == null) return;
        var filter = ContactFilter2D.NoFilter().SetLayerMask(affectedLayers);
        int count = collider.OverlapCollider(filter, overlaps);
        distinctOverlaps.Clear();
        for (int i = 0; i < count; i++)
        {
            var other = overlaps[i];
            overlaps[i] = null!;
            if (excluded(other.GameObject.Name)) continue;
            var body = other.AttachedRigidbody;
            if (body == null || distinctOverlaps.Contains(body)) continue;
            distinctOverlaps.Add(body);
        }
        var d3 = Vector3.Transform(new Vector3(forceDirection, 0f), Transform.Rotation);
        var force = new Vector2(d3.X, d3.Y) * draftPower;
        foreach (var body in distinctOverlaps)
        {
            // A body resting in the current has gone to sleep; the push wakes it.
            if (body.IsSleeping()) body.WakeUp();
            body.AddForce(force);
        }
        distinctOverlaps.Clear();
    }

    bool excluded(string name)
    {
        foreach (var n in excludeNames)
            if (string.Equals(n, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
