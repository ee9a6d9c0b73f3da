/*
 * Runs a patrolling spear thrower from two sides: FixedUpdate walks it between its ends and ages
 * the spear timer, while the trigger callbacks look for something to throw at. A throw cancels the
 * running routines and starts two in parallel, throwAnimation for the state and throwAt for the
 * spear itself. The entry actions sit in setState, and lastMoveState carries the walking direction
 * across pauses and throws. ReInit brings the reptile back after death and expects FromX and ToX
 * to be set beforehand, because init derives the ends of the walk from them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A reptile that walks between <see cref="FromX"/> and <see cref="ToX"/>, pausing at each end, and throws a spear
/// along a ballistic arc at what comes into its throwing area, leading the pilot. A totem minion fades in when it is
/// (re)started and fades out after its death, raising <see cref="blendingOut"/> and <see cref="blendedOut"/>.
/// </summary>
/// <remarks>A throw at the pilot with no solution puts its spear straight back into the pool.</remarks>
public class SpearReptile : Killable, IMovingObject
{
    public enum State
    {
        MoveLeft = 0,
        MoveRight = 1,
        Idle = 2,
        Throw = 3,
        Dead = 4,
    }

    public const float ThrowDelay = 0.4f, FadeDuration = 0.5f, FadeOutDelay = 1f, GroundHitDelay = 0.2f, MinWalkAnimationSpeed = 0.4f;

    public float FromX, ToX;
    /// <summary>
    /// The damped walk slows as it nears its end, so coming this close counts as arriving.
    /// </summary>
    public float epsilon = 0.2f;
    public Rigidbody2D? rigidbody;
    public SpriteRenderer? spriteRenderer;
    public float maxSpeed = 2f;
    /// <summary>
    /// Used as the smoothing time of the walk in seconds, so a larger value makes it more sluggish.
    /// </summary>
    public float acceleration = 0.5f;
    public float spearTimeout = 2f;
    public float leftIdleTime = 2f, rightIdleTime = 2f;
    public Transform? triggerTransform;
    public SpearCache? spearCache;
    public Transform? spearOrigin;
    public bool totemMinion;
    public Color blendInColor = new(1f, 1f, 1f, 0f);
    public Color colorDefault = Color.White;
    public SceneEvent blendingOut = new();
    public SceneEvent blendedOut = new();
    public Ballistics.Parameters ballisticParameters = new() { ArcRelativePeak = 2f, DefaultSpeed = 10f };
    public RandomClip? soundThrow, soundDie;
    public AudioClip? soundGroundHit;
    public SpritePulse? pulseHit;
    public float leftPosition, rightPosition;
    public float currentVelocity;
    /// <summary>
    /// Starts at zero, so the first throw has to wait a full spearTimeout as well.
    /// </summary>
    public float timeSinceLastSpear;
    public State state = State.MoveLeft;
    /// <summary>
    /// While walking this is the current direction; once Idle is entered it is already the
    /// direction to take next.
    /// </summary>
    public State lastMoveState = State.MoveLeft;
    public Vector2 velocity;
    /// <summary>
    /// Stays null without a triggerTransform, and then nothing is thrown.
    /// </summary>
    Collider2D? throwArea;
    readonly Ballistics.LaunchData2D unpredicted = new();

    public float SpearTimeout
    {
        get => spearTimeout;
        set => spearTimeout = value;
    }

    public Vector2 Velocity => velocity;

    /// <summary>Spears thrown, and throws at the pilot that found no arc (tests read them).</summary>
    public int Throws { get; private set; }
    public int Unsolved { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (triggerTransform != null) throwArea = triggerTransform.GetComponent<Collider2D>();
        init();
    }

    void init()
    {
        // Sorted here, so FromX and ToX may be given in either order.
        rightPosition = MathF.Max(FromX, ToX);
        leftPosition = MathF.Min(FromX, ToX);
        if (totemMinion)
        {
            // A lone reptile skips this block and starts from the MoveLeft its state field is
            // initialised with.
            StartRoutine(CoroutineTween.Linear(FadeDuration, t => tint(Color.Lerp(blendInColor, colorDefault, t))));
            setState(State.MoveLeft);
        }
        if (animator != null) animator.Play("walk");
    }

    /// <summary>Starts the reptile again after its boss part has placed it and set <see cref="SpearTimeout"/>.</summary>
    public void ReInit()
    {
        init();
        EnableCollidersAndRigidbodies();
        timeSinceLastSpear = 0f;
        Died = false;
        currentHealth = health;
        if (healthBar != null) healthBar.Percentage = 1f;
    }

    void tint(Color color)
    {
        if (spriteRenderer != null) spriteRenderer.Color = color;
    }

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case State.MoveLeft:
                walkTo(leftPosition);
                break;
            case State.MoveRight:
                walkTo(rightPosition);
                break;
            case State.Idle:
                // The timer is aged by walkTo during a walk, so the pause has to do it here. It
                // stands still during a throw.
                timeSinceLastSpear += Time.FixedDeltaTime;
                break;
        }
    }

    void walkTo(float x)
    {
        if (rigidbody == null) return;
        float dt = Time.FixedDeltaTime;
        timeSinceLastSpear += dt;
        var p = rigidbody.Position;
        // Damps toward the end of the walk; currentVelocity carries the speed from one physics
        // step to the next.
        float next = GameMath.SmoothDamp(p.X, x, ref currentVelocity, acceleration, maxSpeed, dt);
        // Ties the steps to the real speed: 1 of a maximum of 2 plays at 0.5, while 0.5 of 2 would
        // give 0.25 and is raised to 0.4.
        if (animator != null) animator.Speed = WalkAnimationSpeed(currentVelocity, maxSpeed);
        rigidbody.MovePosition(new Vector2(next, p.Y));
        if (MathF.Abs(next - x) < epsilon) setState(State.Idle);
    }

    /// <summary>The walk's animation speed: the share of the top speed, never below 0.4.</summary>
    public static float WalkAnimationSpeed(float velocity, float maxSpeed) =>
        MathF.Max(MinWalkAnimationSpeed, maxSpeed != 0f ? MathF.Abs(velocity / maxSpeed) : 0f);

    void setState(State next)
    {
        // Undoes the speed scaling of the walk, which would otherwise slow or hurry the next
        // animation.
        if (animator != null) animator.Speed = 1f;
        switch (next)
        {
            case State.MoveLeft:
                if (animator != null) animator.Play("walk");
                if (spriteRenderer != null) spriteRenderer.FlipX = false;
                if (triggerTransform != null) triggerTransform.LocalScale = new Vector3(1f, 1f, 1f);
                break;
            case State.MoveRight:
                if (animator != null) animator.Play("walk");
                if (spriteRenderer != null) spriteRenderer.FlipX = true;
                // Mirrors the throwing area along with the sprite, so that it lies on the side the
                // reptile walks toward.
                if (triggerTransform != null) triggerTransform.LocalScale = new Vector3(-1f, 1f, 1f);
                break;
            case State.Idle:
                if (animator != null) animator.Play("idle");
                float wait;
                // Turns the direction round and picks the pause for the end just reached: arriving
                // on the left sets MoveRight and waits leftIdleTime.
                if (lastMoveState == State.MoveRight)
                {
                    lastMoveState = State.MoveLeft;
                    wait = rightIdleTime;
                }
                else
                {
                    lastMoveState = State.MoveRight;
                    wait = leftIdleTime;
                }
                StartRoutine(CoroutineTween.DelayedExecute(wait, walkOn));
                break;
            case State.Dead:
                // Also drops a spear that is still waiting for its release, so a reptile killed in
                // mid-throw lets nothing go.
                StopAllRoutines();
                if (totemMinion)
                {
                    blendingOut.Invoke();
                    // With the delay of 1 s and the fade of 0.5 s, blendedOut follows about 1.5 s
                    // after blendingOut.
                    StartRoutine(CoroutineTween.DelayedExecute(FadeOutDelay,
                        CoroutineTween.Linear(FadeDuration, t => tint(Color.Lerp(colorDefault, new Color(0f, 0f, 0f, 0f), t)), blendedOut.Invoke)));
                }
                break;
        }
        // Assigned after the entry actions, so a listener to blendingOut still reads the previous
        // state.
        state = next;
    }

    void walkOn() => setState(lastMoveState);

    protected override void OnTriggerEnter2D(Collider2D other) => throwCheck(other);

    /// <summary>
    /// Needed beside the enter callback: a target that came in before the spear was ready is picked
    /// up here once the timer allows it.
    /// </summary>
    protected override void OnTriggerStay2D(Collider2D other) => throwCheck(other);

    void throwCheck(Collider2D other)
    {
        if (Died || state is State.Dead or State.Throw || !ReptileTarget.RunUnderWay) return;
        // Only what is inside the throwing area; triggers, still walls and shots are never thrown at.
        if (throwArea == null || other.IsTrigger || !throwArea.IsTouching(other)) return;
        var layer = other.GameObject;
        if (layer.IsInLayer(Layers.Player1Projectiles) || layer.IsInLayer(Layers.EnemyProjectiles)) return;
        var body = other.AttachedRigidbody;
        // Things without a body, or with a static one, count as scenery, and the reptile's own
        // body is left out.
        if (body == null || body.BodyType == RigidbodyType2D.Static || body == rigidbody) return;
        if (timeSinceLastSpear < spearTimeout) return;
        // A lone reptile throws only while walking; a totem minion may also throw during its
        // pause.
        if (state == State.Idle && !totemMinion) return;
        // Cancels the pending walkOn of a pause, which would change the state in mid-throw. It
        // must come before the two routines below, or it would stop them too.
        StopAllRoutines();
        if (soundThrow != null) soundThrow.Play(Transform);
        StartRoutine(throwAnimation());
        StartRoutine(throwAt(other));
    }

    IEnumerator throwAnimation()
    {
        setState(State.Throw);
        if (animator != null) yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator, "throw");
        else yield return Wait.Seconds(ThrowDelay);
        // Counted from the end of the animation, not from the spear's release, so the time between
        // throws is spearTimeout plus the animation.
        timeSinceLastSpear = 0f;
        // A lone reptile walks on in the direction it had; a totem minion enters Idle, which turns
        // its direction and starts a new pause.
        setState(totemMinion ? State.Idle : lastMoveState);
    }

    IEnumerator throwAt(Collider2D target)
    {
        yield return Wait.Seconds(ThrowDelay);
        // The target may have been destroyed during the delay. Checking before GetObject means no
        // spear is taken for nothing.
        if (spearCache == null || spearOrigin == null || target == null) yield break;
        var spear = spearCache.GetObject();
        spear.Init();
        var o = spearOrigin.Position;
        var origin = new Vector2(o.X, o.Y);
        var body = spear.Rigidbody;
        Ballistics.LaunchData2D data;
        if (target.GameObject.IsInLayer(Layers.Character))
        {
            var predictor = MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.GetComponentInChildren<PredictableTarget>();
            var targetBody = target.AttachedRigidbody;
            // Falls back in steps, from the predictor's position to the attached body's and then
            // to the collider's transform.
            var at = predictor != null && predictor.Rigidbody != null ? predictor.Position : targetBody != null ? targetBody.Position : position(target);
            var v = predictor != null ? predictor.VelocityAverage : targetBody != null ? targetBody.LinearVelocity : Vector2.Zero;
            // Solves for where the pilot will be, given its position and velocity; without a
            // solution the spear taken above has to go back.
            if (!Ballistics.PredictAndSolve(ballisticParameters, origin, at, v, out data))
            {
                Unsolved++;
                spear.Remove();
                yield break;
            }
            // The solved arc comes with its own gravity, and the spear must fall at that rate to
            // follow it: a gravity of 20 gives a scale of 2.
            if (body != null) body.GravityScale = data.Gravity / 10f;
        }
        else
        {
            // Other targets are not led: the arc goes to where they are now, under the world's
            // gravity and the spear's drag.
            data = Ballistics.CalculateLaunchData(origin, position(target), Physics2D.Gravity.Y, spear.Drag, float.MaxValue, unpredicted);
            if (!float.IsFinite(data.TimeToTarget))
            {
                spear.Remove();
                yield break;
            }
            // Spears are pooled, so one may still carry the scale from an earlier throw at the
            // pilot.
            if (body != null) body.GravityScale = 1f;
        }
        Throws++;
        spear.Shoot(new Vector3(origin, o.Z + 0.05f), data.InitialVelocity * spear.ForceMultiplcator, -Vector3.UnitX);
    }

    static Vector2 position(Collider2D c)
    {
        var p = c.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    protected override void OnHit(DamageType damageType)
    {
        if (pulseHit != null) pulseHit.StartPulse();
    }

    protected override Task OnDying()
    {
        // Has to come before the ground hit sound is started, because entering Dead stops all
        // routines and would silence it.
        setState(State.Dead);
        if (soundDie != null) soundDie.Play(Transform);
        if (soundGroundHit != null && rigidbody != null)
            StartRoutine(CoroutineTween.CoroutineDelayedSound(soundGroundHit, rigidbody.Transform.Position, GroundHitDelay));
        return base.OnDying();
    }
}
