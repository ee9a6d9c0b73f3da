using System.Numerics;
using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>
/// The point of a transportable that takes the hook: a hook of a rope trying to hook inside its trigger is pulled
/// in with <see cref="pullForce"/> / distance, and locked once it is closer than <see cref="connectDistance"/> and
/// turned less than <see cref="LockAngle"/> degrees from the attachment.
/// </summary>
public class RopeAttachment : Behaviour
{
    public const float LockAngle = 5f;

    public float pullForce = 5f;
    public float connectDistance = 0.05f;
    public Transportable? transportable;
    public Animator? animator;

    public Transportable? Transportable => transportable;

    /// <summary>The angle between two rotations in degrees, from their quaternions' dot product.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float c = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return c > 0.999999f ? 0f : 2f * MathF.Acos(c) * 57.29578f;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => attract(other);

    protected override void OnTriggerStay2D(Collider2D other) => attract(other);

    void attract(Collider2D other)
    {
        if (!other.CompareTag(Tags.RopeHook)) return;
        var hook = other.GameObject.GetComponentInParent<RopeHook>();
        if (hook == null || !hook.CanHook) return;
        var rope = hook.Rope;
        if (rope == null || !rope.TryingToHook || rope.Hooked) return;
        var body = hook.Body;
        if (body == null) return;
        var p = Transform.Position;
        var toAttachment = new Vector2(p.X, p.Y) - body.Position;
        float t = toAttachment.Length();
        float a = AngleBetween(Transform.Rotation, hook.Transform.Rotation);
        if (a < LockAngle && t < connectDistance)
        {
            if (animator != null) animator.Play("close");
            rope.Attach(this);
            return;
        }
        if (t <= 0f) return;
        body.AddForce(toAttachment / t * (1f / t) * pullForce);
    }

    /// <summary>Lets the transportable go and opens.</summary>
    public void Detach()
    {
        if (transportable != null) transportable.ChangeConnection(false);
        if (animator != null) animator.Play("open");
    }
}
