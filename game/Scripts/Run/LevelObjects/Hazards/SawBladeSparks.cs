using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// Keeps the spark effect where a spinning blade grinds: the nearest hit of its casters, moved along the rim by
/// <see cref="Offset"/> so that the sparks fly off tangentially, turned to the surface's normal. With nothing in reach
/// the sparks stay where they were.
/// </summary>
public class SawBladeSparks : Behaviour
{
    public Transform? sparks;
    public float radius = 0.8f;
    public LayerMask LayerMask;
    public SawBladeSparkCaster[] casters = [];

    Vector3 startZ;
    const float piHalf = MathF.PI / 2f;

    /// <summary>How far along the rim the sparks sit for a surface <paramref name="distance"/> from the centre: 0 at the rim, the radius at the centre.</summary>
    public static float Offset(float radius, float distance) => radius * (1f - MathF.Cos((1f - distance / radius) * piHalf));

    protected override void Start()
    {
        if (sparks != null) startZ = new Vector3(0f, 0f, sparks.Position.Z);
        foreach (var caster in casters)
        {
            if (caster == null) continue;
            caster.castLength = radius;
            caster.LayerMask = LayerMask;
        }
    }

    protected override void Update()
    {
        if (sparks == null || radius <= 0f) return;
        bool found = false;
        RaycastHit2D nearest = default;
        Vector2 side = Vector2.Zero;
        foreach (var caster in casters)
        {
            if (caster == null || !caster.Cast(out var hit)) continue;
            if (found && hit.Distance >= nearest.Distance) continue;
            (found, nearest, side) = (true, hit, caster.PerpendicularDirection);
        }
        if (!found) return;
        var at = nearest.Point + Offset(radius, nearest.Distance) * side;
        sparks.Position = new Vector3(at, startZ.Z);
        sparks.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(nearest.Normal.Y, nearest.Normal.X));
    }
}
