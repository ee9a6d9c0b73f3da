using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// The companion's aim beam: a sprite as wide as the beam, turned onto the aim, shortened where an obstacle stops
/// it, shown on every other frame while enabled.
/// </summary>
public class LaserPointerManual : LaserPointer
{
    public float RayCastDistance = 500f;
    public LayerMask ObstaclesLayerMask;
    public SpriteRenderer? spriteLaser;
    public float defaultLaserLength;
    public bool flicker;

    protected override void Awake()
    {
        if (spriteLaser != null && defaultLaserLength <= 0f) defaultLaserLength = spriteLaser.Size.X;
    }

    public override bool Aiming
    {
        set
        {
            if (spriteLaser != null) spriteLaser.Enabled = value;
            Enabled = value;
        }
    }

    protected override void Update()
    {
        flicker = !flicker;
        if (spriteLaser != null) spriteLaser.Enabled = flicker;
    }

    public void Aim(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Quat.Euler(0f, 0f, MathF.Atan2(direction.Y, direction.X) * GameMath.Rad2Deg);
        var p = Transform.Position;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), direction, RayCastDistance, ObstaclesLayerMask);
        if (hit && spriteLaser != null) spriteLaser.Size = new Vector2(MathF.Min(defaultLaserLength, hit.Distance), 0.1f);
    }

    /// <summary>Where a ray from <paramref name="start"/> along the rotated up axis meets an obstacle; (0, 0) on a miss.</summary>
    public Vector2 hitPointFromRayCast(Vector2 start, Quaternion rotation, float maxDistance)
    {
        var hit = hitPointFromRayCast(start, rotation, maxDistance, ObstaclesLayerMask);
        return hit ? hit.Point : Vector2.Zero;
    }

    public static RaycastHit2D hitPointFromRayCast(Vector2 start, Quaternion rotation, float maxDistance, LayerMask mask)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Physics2D.Raycast(start, new Vector2(up.X, up.Y), maxDistance, mask);
    }

    public void aquireTarget() { }
}
