/*
 * Handles a spear from its reset to its return to the pool. Init prepares a reused spear,
 * FixedUpdate records its rotation in flight, and OnCollision takes the first solid contact in
 * place of the base class's version. On a movable body, attach makes the joint and starts the
 * damage routine, and detach later ends both; on anything else the spear is frozen. Both ways end
 * in despawn and then Remove. The didHit flag stays set from the contact until the next Init.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A thrown spear. Its first contact counts: into a body it sticks with a fixed joint, tip on the contact, hurts it
/// over time and falls off after a while; on static ground it stops dead. Either way it fades and returns to its pool.
/// </summary>
public class Spear : Projectile, ICollisionObserver
{
    /// <summary>
    /// Distance from the spear's origin to its tip, which lies on the local negative X axis.
    /// </summary>
    const float TipOffset = 1.15f;

    public float ForceMultiplcator = 11f;
    public float Drag = 0.01f;
    public float dotDPS;
    public float dotInterval = 0.5f;
    public DamageType dotDamageType;
    public FixedJoint2D? hitJoint;
    public float attachDuration = 2f;
    public float despawnAfter = 2f;
    public ParticleSystem? particles;
    public Collider2D? headCollider;
    public Collider2D? tailCollider;
    public SpriteRenderer? renderer;
    Routine? dotCoroutine;
    /// <summary>
    /// The rotation at the latest physics step, kept because the collision itself may already have
    /// turned the body when the contact is reported.
    /// </summary>
    public float lastRotation;
    public Quaternion lastRotationT = Quaternion.Identity;

    /// <summary>Damage-over-time ticks dealt since the spear stuck (tests and the harness read it).</summary>
    public int DotTicks { get; private set; }
    public bool Attached => hitJoint != null;

    /// <summary>
    /// Call before each launch: it undoes what a landing leaves behind, such as the hit flag, the
    /// faded colour, the kinematic body, the disabled colliders and the changed layer.
    /// </summary>
    public void Init()
    {
        didHit = false;
        if (renderer != null) renderer.Color = new Color(1f, 1f, 1f, 1f);
        if (Rigidbody != null)
        {
            Rigidbody.LinearVelocity = Vector2.Zero;
            Rigidbody.AngularVelocity = 0f;
            Rigidbody.BodyType = RigidbodyType2D.Dynamic;
        }
        if (headCollider != null) headCollider.Enabled = true;
        if (tailCollider != null) tailCollider.Enabled = true;
        // Layers values are one higher than the layer index, hence the subtraction.
        Transform.ChangeLayerRecursively((int)Layers.EnemyProjectiles - 1);
        DotTicks = 0;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Rigidbody != null) lastRotation = Rigidbody.Rotation;
        lastRotationT = Transform.Rotation;
    }

    /// <summary>
    /// Contacts can arrive here as well as through the base class's handler; didHit makes a second
    /// report of the same one harmless.
    /// </summary>
    void ICollisionObserver.OnCollisionEnter2D(Collision2D collision) => OnCollision(collision);
    void ICollisionObserver.OnCollisionStay2D(Collision2D collision) { }
    void ICollisionObserver.OnCollisionExit2D(Collision2D collision) { }

    protected override void OnCollision(Collision2D collision)
    {
        if (didHit) return;
        didHit = true;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        if (ProjectileImpact != null) ProjectileImpact.Impact(contact.Point, contact.Normal);
        var by = collision.GameObject;
        var damagable = by.GetComponent<IDamagable>();
        // Read before the body is stopped below, so the damage call gets the impact velocity.
        var velocity = Rigidbody != null ? Rigidbody.LinearVelocity : Vector2.Zero;
        damagable?.InflictDamage(Damage, contact.Point, velocity, GameObject.Layer, damageType, null, null);
        var otherBody = by.GetComponent<Rigidbody2D>();
        // An object without a body of its own is treated like static ground.
        if (otherBody != null && otherBody.BodyType != RigidbodyType2D.Static)
        {
            var offset = Vector3.Transform(new Vector3(-TipOffset, 0f, 0f), lastRotationT);
            var p = contact.Point;
            if (Rigidbody != null)
            {
                Rigidbody.LinearVelocity = Vector2.Zero;
                Rigidbody.AngularVelocity = 0f;
            }
            // Subtracting the rotated tip offset puts the tip on the contact. Unrotated, a contact
            // at (5, 2) gives an offset of (-1.15, 0) and an origin at (6.15, 2).
            var at = new Vector2(p.X - offset.X, p.Y - offset.Y);
            Transform.SetPositionAndRotation(new Vector3(at, 0f), lastRotationT);
            if (Rigidbody != null)
            {
                Rigidbody.Position = at;
                Rigidbody.Rotation = lastRotation;
            }
            // The pose must be final by now, because the joint holds the two bodies as they are
            // placed when it is made.
            attach(otherBody, p, damagable);
            if (Rigidbody != null) Rigidbody.GravityScale = 2f;
        }
        else
        {
            if (Rigidbody != null)
            {
                Rigidbody.LinearVelocity = Vector2.Zero;
                Rigidbody.AngularVelocity = 0f;
                // A kinematic body ignores gravity, so the spear stays where it hit.
                Rigidbody.BodyType = RigidbodyType2D.Kinematic;
            }
            if (headCollider != null) headCollider.Enabled = false;
            if (tailCollider != null) tailCollider.Enabled = false;
            StartRoutine(CoroutineTween.DelayedExecute(despawnAfter, despawn, unscaled: false));
        }
        if (SpriteAnimator != null && !string.IsNullOrEmpty(AnimationKeySplash)) SpriteAnimator.Play(AnimationKeySplash);
    }

    void attach(Rigidbody2D target, Vector2 hitPoint, IDamagable? hitDamagable)
    {
        didHit = true;
        hitJoint = GameObject.AddComponent<FixedJoint2D>();
        hitJoint.ConnectedBody = target;
        // Runs on scaled time, so slowed or paused game time also stretches the attachment.
        StartRoutine(CoroutineTween.DelayedExecute(attachDuration, detach, unscaled: false));
        if (hitDamagable != null && dotDPS > 0f) dotCoroutine = StartRoutine(dot(hitDamagable));
    }

    /// <summary>
    /// Waits before the first tick, and each tick deals the rate times the interval: 10 a second at
    /// 0.5 s gives 5. The loop has no end of its own; detach stops it.
    /// </summary>
    IEnumerator dot(IDamagable target)
    {
        var wait = Wait.Seconds(dotInterval);
        while (true)
        {
            yield return wait;
            DotTicks++;
            target.InflictDamage(dotDPS * dotInterval, dotDamageType);
        }
    }

    void detach()
    {
        if (hitJoint != null)
        {
            // Switched off and disconnected first, so the spear is free even if Destroy takes
            // effect later.
            hitJoint.Enabled = false;
            hitJoint.ConnectedBody = null;
        }
        Transform.ChangeLayerRecursively((int)Layers.DeadShit - 1);
        if (hitJoint != null) Destroy(hitJoint);
        hitJoint = null;
        // The tail collider stays on, so the falling spear can still touch things, but didHit
        // keeps those contacts from counting.
        if (headCollider != null) headCollider.Enabled = false;
        if (particles != null) particles.Emission.RateOverTime = 0f;
        if (dotCoroutine != null)
        {
            StopRoutine(dotCoroutine);
            dotCoroutine = null;
        }
        StartRoutine(CoroutineTween.DelayedExecute(despawnAfter, despawn, unscaled: false));
    }

    void despawn()
    {
        // Remove is passed on as the callback of the fade; without a renderer it is called
        // directly.
        if (renderer != null) renderer.AnimateBlend(this, false, 0f, 0.1f, Remove);
        else Remove();
    }

    /// <summary>
    /// Unlike the base version, this leaves didHit and the colliders as they are; Init resets them.
    /// </summary>
    public override void Remove()
    {
        if (ReturnToCache != null) ReturnToCache(this);
        else Destroy(GameObject);
    }
}
