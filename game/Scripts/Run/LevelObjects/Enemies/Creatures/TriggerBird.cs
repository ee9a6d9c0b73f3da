/*
 * Watches for a target from Update, then makes one aimed flight. Update needs a visible sprite, a
 * collider in range and a clear ray before it swaps the idle routine for takeOff, which sets
 * Flying, waits for the animation and fixes flyVelocity once. FixedUpdate then carries the bird
 * along that velocity, with no later steering. Contacts go through hit to OnDie, while a flight
 * that runs out of time destroys the object directly.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Animation;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Idles with random animations until something of <see cref="EnemyMask"/> comes within <see cref="Proximity"/> in
/// sight while the bird is on screen; then it takes off and flies straight at it (leading the pilot) until it hits
/// anything, which kills it, or its <see cref="MaxFlyDuration"/> runs out, which removes it. It never lands.
/// </summary>
public class TriggerBird : Killable, IMovingObject
{
    public SpriteRenderer? spriteRenderer;
    public Rigidbody2D? rigidbody;
    public LayerMask EnemyMask;
    public LayerMask ObstaclesLayerMask;
    public float FlySpeed = 10f;
    public float Proximity = 10f;
    public RandomSound? RandomSound;
    public string[] IdleStates = [];
    public string FlyAnimation = "???";
    public string[] IdleAnimations = [];
    public bool Flying;
    public float MaxFlyDuration = 5f;
    public bool predict = true;

    /// <summary>
    /// One slot is enough, as a single collider in range decides the target; Update empties it
    /// after reading so that it holds no stale reference.
    /// </summary>
    readonly Collider2D[] overlappedColliders = new Collider2D[1];
    Vector2 flyVelocity;
    float flyDuration;
    /// <summary>
    /// Stays 1 if the bird dies before takeOff has stored its body's own gravity scale.
    /// </summary>
    float restingGravity = 1f;
    Routine? idling;

    public Vector2 Velocity => flyVelocity;

    protected override void OnEnable()
    {
        base.OnEnable();
        idling = StartRoutine(idle());
    }

    IEnumerator idle()
    {
        while (true)
        {
            if (animator != null && IdleAnimations.Length > 0)
            {
                var name = IdleAnimations[Rng.Range(0, IdleAnimations.Length)];
                if (animator.HasState(0, Animator.Hash(name))) animator.Play(name, 0, Rng.Value);
            }
            yield return Wait.RealSeconds(Rng.Range(1f, 3f));
        }
    }

    protected override void Update()
    {
        if (Flying || Died || spriteRenderer == null || !spriteRenderer.IsVisible) return;
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        if (Physics2D.OverlapCircleNonAlloc(here, Proximity, overlappedColliders, EnemyMask) == 0) return;
        var found = overlappedColliders[0];
        overlappedColliders[0] = null!;
        if (found == null) return;
        var to = new Vector2(found.Transform.Position.X, found.Transform.Position.Y) - here;
        float length = to.Length();
        // A target on the same spot gives no direction for a ray, so the sight test is skipped and
        // the bird takes off.
        if (length > 1e-5f)
        {
            // The ray covers obstacles and enemies, so whichever comes first decides: a wall in
            // between keeps the bird idle. It reaches 1 unit past the target's position, 7 for a
            // target 6 away.
            var hit = Physics2D.Raycast(here, to / length, length + 1f, ObstaclesLayerMask | EnemyMask);
            if (!hit || !EnemyMask.Contains(hit.Collider!.GameObject.Layer)) return;
        }
        // Left running, the idle routine would keep playing random idle animations over the
        // flight.
        if (idling != null) StopRoutine(idling);
        idling = null;
        StartRoutine(takeOff(found.Transform));
    }

    IEnumerator takeOff(Transform target)
    {
        // Set before the wait, so Update cannot start a second take-off. FixedUpdate also counts
        // flyDuration from here, so the take-off animation uses up part of MaxFlyDuration;
        // flyVelocity is still zero until it ends.
        Flying = true;
        // Moved by position it still has to meet walls: a kinematic body would pass through static scenery.
        if (rigidbody != null)
        {
            restingGravity = rigidbody.GravityScale;
            (rigidbody.BodyType, rigidbody.GravityScale) = (RigidbodyType2D.Dynamic, 0f);
        }
        if (animator != null && animator.HasState(0, Animator.Hash("take_off")))
            yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator, "take_off");
        if (target.GameObject.IsInLayer(Layers.Character))
        {
            var pilot = MainController.Game.OrNull()?.PlayerCharacter;
            if (pilot != null) target = pilot.Transform;
        }
        // Read after the animation, so the aim uses the positions at the moment of departure.
        var origin = rigidbody != null ? rigidbody.Position : new Vector2(Transform.Position.X, Transform.Position.Y);
        Vector2 direction = Vector2.Zero;
        bool led = false;
        var predictor = predict && target != null ? target.GameObject.GetComponentInParent<PredictableTarget>() : null;
        if (predictor != null && predictor.GetShootDirectionForecast(origin, FlySpeed, out var forecast))
            (direction, led) = (forecast.directionNormalized, true);
        if (!led && target != null)
        {
            var to = new Vector2(target.Position.X, target.Position.Y) - origin;
            // An offset of (3, 4) becomes (0.6, 0.8), and at FlySpeed 10 the velocity is (6, 8).
            // With no offset the direction is zero and the bird hovers until its time runs out.
            direction = to.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(to);
        }
        flyVelocity = direction * FlySpeed;
        if (animator != null && animator.HasState(0, Animator.Hash(FlyAnimation))) animator.Play(FlyAnimation, 0);
        RandomSound.OrNull()?.Play();
    }

    protected override void FixedUpdate()
    {
        if (!Flying || Died) return;
        flyDuration += Time.FixedDeltaTime;
        if (rigidbody != null) rigidbody.MovePosition(rigidbody.Position + flyVelocity * Time.FixedDeltaTime);
        if (flyDuration > MaxFlyDuration) Destroy(GameObject);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => hit(collision.GameObject);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Trigger contacts count only in flight, so zones overlapping a resting bird do not kill
        // it; solid collisions count at rest too.
        if (Flying) hit(other.GameObject);
    }

    void hit(GameObject other)
    {
        if (Died) return;
        // Assigned before OnDie, so the death handling it starts already sees who caused it.
        killedByPlayer = other.IsInLayer(Layers.Character);
        OnDie(other);
    }

    protected override void OnDie(object? killer)
    {
        // Also stops a take-off still waiting on its animation, which would otherwise set
        // flyVelocity on a dead bird.
        StopAllRoutines();
        idling = null;
        flyVelocity = Vector2.Zero;
        GameObject.Layer = Layers.DeadShit.ToInt();
        // Gives back the gravity that takeOff removed, so the dead bird falls.
        if (rigidbody != null) (rigidbody.BodyType, rigidbody.GravityScale) = (RigidbodyType2D.Dynamic, restingGravity);
        base.OnDie(killer);
    }
}
