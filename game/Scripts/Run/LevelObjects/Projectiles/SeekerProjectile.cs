/*
 * Launches a homing shot and re-aims it each frame. Shoot places it, then fly sets it moving, at
 * once or after the launch animation. From then on Update lets the base class count the distance
 * and end the flight, resizes the shot and turns currentAngle toward the target with Steer. Speed
 * and distanceTravelled are shared with Projectile: here the first gives the velocity and the
 * second the size. A hit arrives through Projectile.Hit, which calls OnHit.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A shot that steers toward a target body by at most <see cref="TurnRate"/> degrees a second at a constant speed,
/// optionally growing with the distance flown; a barrier-style shot dissolves on impact instead of vanishing.
/// </summary>
public class SeekerProjectile : Projectile
{
    /// <summary>
    /// Read afresh each frame, so it may be set after Shoot; 0 means the shot flies straight on.
    /// </summary>
    public float TurnRate;
    public bool grow;
    public Vector2 growRate;
    public Vector2 growRateCollider;
    public bool barrierStyle;
    public float dissolveDuration = 0.5f;
    public Sound? impactSound;
    public Rigidbody2D? target;
    public float currentAngle;
    public Vector2 startSize;
    public CapsuleCollider2D? capsuleCollider;
    public Vector2 capsuleColliderStartSize;
    protected Action? resizeCollider;
    public SpriteRenderer? spriteRenderer;

    /// <summary>The heading of <paramref name="v"/>: degrees from the right axis in (−180, 180]; 0 for no length.</summary>
    public static float Heading(Vector2 v) => v.LengthSquared() <= 0f ? 0f : MathF.Atan2(v.Y, v.X) * GameMath.Rad2Deg;

    /// <summary>One frame's turn from <paramref name="current"/> toward <paramref name="desired"/> by at most <paramref name="step"/> degrees.</summary>
    public static float Steer(float current, float desired, float step)
    {
        // The difference is wrapped to the shorter way round. From 170 to -170 with a step of 5,
        // -340 becomes 20, so the result is 175 and not a turn back through 0. Exactly 180 stays
        // positive.
        float difference = desired - current;
        float delta = Math.Clamp(difference - 360f * MathF.Floor(difference / 360f), 0f, 360f);
        if (delta > 180f) delta -= 360f;
        if (-step < delta && delta < step) return desired;
        // The result may pass 180, for example 185, which does no harm as it is only used through
        // sine and cosine and wrapped again on the next call.
        float end = current + delta;
        if (MathF.Abs(end - current) <= step) return end;
        return current + step * MathF.Sign(end - current);
    }

    protected override void OnEnable()
    {
        // The base call finds Renderer, which the sprite lookup below depends on.
        base.OnEnable();
        if (Rigidbody != null) Rigidbody.Simulated = true;
        // Once a capsule has been found, resizeCollider is set and the start sizes are not taken
        // again, so a reused shot that has grown does not record its grown size as the start.
        if (grow && resizeCollider == null)
        {
            spriteRenderer = Renderer as SpriteRenderer;
            if (spriteRenderer != null) startSize = spriteRenderer.Size;
            if (collider is CapsuleCollider2D capsule)
            {
                capsuleCollider = capsule;
                capsuleColliderStartSize = capsule.Size;
                resizeCollider = resizeCapsule;
            }
        }
    }

    public void Shoot(Vector3 origin, Vector2 direction, Rigidbody2D? shotTarget, float speed, Vector2? forwardDirection = null)
    {
        place(origin, direction, shotTarget, forwardDirection ?? Vector2.UnitX);
        // Without a launch animation the shot flies at once, with nothing to await.
        if (SpriteAnimator == null) fly(direction, speed);
        else seekerShot(direction, speed).Forget();
    }

    void place(Vector3 origin, Vector2 direction, Rigidbody2D? shotTarget, Vector2 forwardDirection)
    {
        target = shotTarget;
        currentAngle = Heading(direction);
        distanceTravelled = 0f;
        // Must follow the reset of distanceTravelled, so that a reused shot shrinks back to its
        // start size.
        resize();
        if (orientate)
        {
            Transform.Position = origin;
            Transform.Rotation = Quat.FromToRotation(new Vector3(forwardDirection, 0f), new Vector3(direction, 0f));
        }
        else
        {
            Transform.Rotation = Quaternion.Identity;
            Transform.Position = origin;
        }
        if (Rigidbody != null) Rigidbody.Position = new Vector2(origin.X, origin.Y);
    }

    async Task seekerShot(Vector2 direction, float speed)
    {
        await PlayLaunchAnimation();
        // The shot may have been destroyed while the animation was awaited.
        if (!this.IsAlive()) return;
        fly(direction, speed);
    }

    void fly(Vector2 direction, float speed)
    {
        if (Rigidbody == null) return;
        Rigidbody.Simulated = true;
        Rigidbody.LinearVelocity = Normalised(direction) * speed;
        Speed = speed;
    }

    void resize()
    {
        if (!grow) return;
        // Grows from the start size, not the current one, so nothing accumulates: width 1 with a
        // rate of 0.1 is 1.5 after 5 units.
        if (spriteRenderer != null) spriteRenderer.Size = startSize + growRate * distanceTravelled;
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
        // The base update may just have ended the flight and returned the shot to its pool; an
        // inactive shot must not be steered.
        if (!GameObject.ActiveSelf) return;
        resize();
        if (TurnRate == 0f || target == null || Rigidbody == null) return;
        float desired = Heading(target.Position - Rigidbody.Position);
        // The step is degrees a second times frame time: 90 at 0.02 s allows 1.8 degrees. The
        // velocity is then rebuilt from Speed, which replaces whatever physics did to it.
        currentAngle = Steer(currentAngle, desired, TurnRate * Time.DeltaTime);
        float radians = currentAngle * 0.017453292f;
        Rigidbody.LinearVelocity = Speed * new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>
    /// Runs inside Projectile.Hit, which calls Remove straight afterwards when destroyOnHit is set
    /// and no splash plays; a dissolve therefore needs destroyOnHit off to be seen.
    /// </summary>
    public override void OnHit(GameObject? by, Vector2 contact, Vector2 normal)
    {
        if (!string.IsNullOrEmpty(AnimationKeySplash) && Rigidbody != null) Rigidbody.Simulated = false;
        if (impactSound != null) impactSound.Play();
        if (!barrierStyle) return;
        if (collider != null) collider.Enabled = false;
        // The spriteRenderer field is filled only for growing shots, so others fall back to
        // Renderer.
        var sprite = spriteRenderer ?? Renderer as SpriteRenderer;
        if (sprite == null)
        {
            Remove();
            return;
        }
        var start = sprite.Color;
        StartRoutine(CoroutineTween.Linear(dissolveDuration, t => sprite.Color = new Color(start.R, start.G, start.B, t), () =>
        {
            // The colour is put back before the return, or the next user of this instance would
            // get a faded shot.
            sprite.Color = start;
            Remove();
        }));
    }
}
