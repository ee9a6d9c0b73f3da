using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>Pulls or pushes the bodies of <see cref="MagnetsLayer"/> each physics step.</summary>
public class Magnet : Behaviour
{
    protected static readonly Collider2D[] found = new Collider2D[32];

    public LayerMask MagnetsLayer;
    public float MagnetPower = 100f;

    protected Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }
}

/// <summary>Pulls bodies within <see cref="Radius"/> in, strongest close by and fading to nothing at the radius.</summary>
public class MagnetSphere : Magnet
{
    public float radius = 2f;
    float radiusModifier;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            radiusModifier = value > 0f ? 1f / value : 0f;
        }
    }

    protected override void Start() => radiusModifier = radius > 0f ? 1f / radius : 0f;

    /// <summary>The pull of the magnet at <paramref name="magnet"/> on a body at <paramref name="other"/> in one step.</summary>
    public Vector2 Pull(Vector2 magnet, Vector2 other, float dt)
    {
        float d = MathF.Min(Vector2.Distance(magnet, other), radius);
        if (d <= 0f) return Vector2.Zero;
        return (magnet - other) / d * MagnetPower * dt * (1f - d * radiusModifier);
    }

    protected override void FixedUpdate()
    {
        if (MagnetPower == 0f || radius <= 0f) return;
        var at = Position2D;
        int count = Physics2D.OverlapCircleNonAlloc(at, radius, found, MagnetsLayer.Value);
        float dt = Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            var other = found[i];
            found[i] = null!;
            var body = other.AttachedRigidbody;
            if (body == null) continue;
            var p = other.Transform.Position;
            if (body.IsSleeping()) body.WakeUp();
            body.AddForce(Pull(at, new Vector2(p.X, p.Y), dt));
        }
    }
}

/// <summary>Pushes bodies in its box away along its up axis; the walk stops at the first body without
/// <see cref="affectedTag"/>. The box turns with the magnet.</summary>
public class MagnetRect : Magnet
{
    public Bounds Box = new(Vector3.Zero, Vector3.One);
    public string affectedTag = "Untagged";

    /// <summary>The box's turn in degrees: the magnet's z rotation.</summary>
    public float BoxAngle => Transform.EulerAngles.Z;

    protected override void FixedUpdate()
    {
        var at = Position2D + new Vector2(Box.Center.X, Box.Center.Y);
        var size = new Vector2(Box.Extents.X, Box.Extents.Y);
        int count = Physics2D.OverlapBoxNonAlloc(at, size, BoxAngle, found, MagnetsLayer.Value);
        var up3 = Transform.TransformDirection(Vector3.UnitY);
        var u = new Vector2(up3.X, up3.Y);
        var m = Position2D;
        float dt = Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            var other = found[i];
            found[i] = null!;
            var body = other.AttachedRigidbody;
            if (body == null || !body.GameObject.CompareTag(affectedTag)) break;
            var p = other.Transform.Position;
            var v = (m - new Vector2(p.X, p.Y)) * u;
            float len = v.Length();
            if (len <= 0f) continue;
            if (body.IsSleeping()) body.WakeUp();
            body.AddForce(-MagnetPower * dt * v / len);
        }
        for (int i = 0; i < count; i++) found[i] = null!;
    }
}
