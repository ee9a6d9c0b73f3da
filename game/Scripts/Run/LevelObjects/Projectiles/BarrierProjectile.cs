/*
 * Keeps its own target, angle and start sizes, hiding the inherited members of the same names.
 * OnEnable captures the sizes, Shoot sets course and speed, and Update then grows and steers the
 * shot each frame from that state. Shoot hides the inherited method instead of overriding it, so
 * it has to be called through a BarrierProjectile reference to fill these fields.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A seeking shot that repeats the growth and the steering on its own copy of the state; it flies at once, without a launch animation.</summary>
public class BarrierProjectile : SeekerProjectile
{
    public SpriteRenderer? renderer;
    public new Rigidbody2D? target;
    public new float currentAngle;
    public new Vector2 startSize;
    public new CapsuleCollider2D? capsuleCollider;
    public new Vector2 capsuleColliderStartSize;
    new Action? resizeCollider;

    public BarrierProjectile()
    {
        destroyOnHit = true;
        dissolveDuration = 0.5f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Once a capsule has been captured, later enables skip this, so a reused shot does not
        // take its grown size as its start size.
        if (grow && resizeCollider == null)
        {
            if (renderer != null) startSize = renderer.Size;
            if (collider is CapsuleCollider2D capsule)
            {
                capsuleCollider = capsule;
                capsuleColliderStartSize = capsule.Size;
                resizeCollider = resizeCapsule;
            }
        }
    }

    public new void Shoot(Vector3 origin, Vector2 direction, Rigidbody2D? shotTarget, float speed, Vector2? forwardDirection = null)
    {
        target = shotTarget;
        // Zeroed before resize below, which puts a reused shot back to its start size.
        distanceTravelled = 0f;
        currentAngle = Heading(direction);
        resize();
        if (Rigidbody != null) Rigidbody.LinearVelocity = Normalised(direction) * speed;
        Transform.Position = origin;
        if (orientate) Transform.Rotation = Quat.FromToRotation(new Vector3(forwardDirection ?? Vector2.UnitX, 0f), new Vector3(direction, 0f));
        Speed = speed;
        if (SpriteAnimator != null && !string.IsNullOrEmpty(AnimationKeyFlying)) SpriteAnimator.Play(AnimationKeyFlying);
    }

    void resize()
    {
        if (!grow) return;
        if (renderer != null) renderer.Size = startSize + growRate * distanceTravelled;
        resizeCollider?.Invoke();
    }

    void resizeCapsule()
    {
        // An unchanged size is not set again: each change rebuilds the collider's shape.
        var size = capsuleColliderStartSize + growRateCollider * distanceTravelled;
        if (capsuleCollider != null && capsuleCollider.Size != size) capsuleCollider.Size = size;
    }

    protected override void Update()
    {
        base.Update();
        // When the object is inactive after the base update, growth and steering are skipped.
        if (!GameObject.ActiveSelf) return;
        resize();
        if (TurnRate == 0f || target == null || Rigidbody == null) return;
        // The turn allowed scales with frame time: a TurnRate of 90 over 0.02 s gives 1.8 degrees.
        currentAngle = Steer(currentAngle, Heading(target.Position - Rigidbody.Position), TurnRate * Time.DeltaTime);
        // Degrees to radians, so 90 becomes about 1.571; the velocity is then rebuilt at full
        // Speed, so steering changes only its direction.
        float radians = currentAngle * 0.017453292f;
        Rigidbody.LinearVelocity = Speed * new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}
