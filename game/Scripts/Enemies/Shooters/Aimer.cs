using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// Turns a part (<see cref="transformOverride"/>) so that its <see cref="rotateFrom"/> axis points at a target, at most
/// <see cref="turnRate"/> degrees a second, and reports how far it still is from the aim (<see cref="angleDistance"/>).
/// </summary>
public class Aimer : Behaviour
{
    public Transform? transformOverride;
    public Transform? Outlet;
    public float turnRate = 45f;
    public Vector3 rotateFrom = new(-1f, 0f, 0f);
    public bool lookingLeft;

    float distance;

    /// <summary>Degrees between the part's rotation and the wanted one after the last update.</summary>
    public float angleDistance => distance;

    Transform Part => transformOverride != null ? transformOverride : Transform;

    /// <summary>The part's rotation applied to (−1, 0).</summary>
    public Vector2 currentDirection
    {
        get
        {
            var d = Part.Rotation.Rotate(-Vector3.UnitX);
            return new Vector2(d.X, d.Y);
        }
    }

    Vector3 OutletPosition => (Outlet != null ? Outlet : Transform).Position;

    /// <summary>Turns toward where a moving target will be met at <paramref name="bulletSpeed"/>, else along <paramref name="targetDirection"/>.</summary>
    public void UpdateAim(PredictableTarget? target, float bulletSpeed, Vector2 targetDirection)
    {
        var o = OutletPosition;
        var aim = targetDirection;
        if (target != null && target.Rigidbody != null && target.GetShootDirectionForecast(new Vector2(o.X, o.Y), bulletSpeed, out var lead))
            aim = lead.directionNormalized;
        turn(new Vector3(aim, 0f), turnRate * Time.DeltaTime);
    }

    /// <summary>Turns toward <paramref name="target"/>'s present position at a quarter of the turn rate.</summary>
    public void UpdateAim(Transform target) => turn(target.Position - OutletPosition, turnRate * Time.DeltaTime * 0.25f);

    void turn(Vector3 aim, float step)
    {
        if (aim.LengthSquared() < 1e-10f) return;
        var part = Part;
        var wanted = Quat.FromToRotation(rotateFrom, aim);
        var now = part.Rotation;
        float angle = Quat.Angle(now, wanted);
        if (angle > 0f) now = Quaternion.Slerp(now, wanted, MathF.Min(1f, step / angle));
        part.Rotation = now;
        distance = Quat.Angle(now, wanted);
    }
}
