/*
 * Drives a mortar enemy through a small state machine. Init waits for a target, restores health
 * and enters MooveIn for a totem minion or Idle for a lone reptile. Update then aims in both of
 * those states and times the next shot in Idle, while setState runs the entry action of each new
 * state: walk in, fire or die. The aiming step leaves its solution in launchData and fire reads it
 * from there, so aiming has to come first within the frame. A totem minion stays in Start until
 * something calls Init on it.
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
/// A reptile with a mortar tube: it keeps the tube on the ballistic arc toward the pilot and lobs a poison shell
/// every <see cref="ShootTimeout"/> seconds, bursting near where the pilot was. A totem minion walks in from where it
/// stood at its first frame, and after its death walks back fading out, raising <see cref="blendingOut"/> and
/// <see cref="blendedOut"/>.
/// </summary>
public class MortarReptile : Killable
{
    public enum State
    {
        Start = 0,
        MooveIn = 1,
        Idle = 2,
        /// <summary>
        /// Lasts no longer than the call to fire, which goes back to Idle itself.
        /// </summary>
        Shoot = 3,
        Dead = 4,
    }

    public const float ShootAnimationLead = 0.3f, FadeDuration = 0.5f;

    public float FromX, ToX;
    public float epsilon = 0.2f;
    public SpriteRenderer[] sprites = [];
    public Transform? mortarRotator;
    public PoisonCache? poisonCache;
    public Transform? poisonOrigin;
    public Transform? moveInTargetPosition;
    public TransformGameObjectCache? indicatorCache;
    public bool totemMinion;
    public Color blendInColor = new(1f, 1f, 1f, 0f);
    public Color colorDefault = Color.White;
    public SceneEvent blendingOut = new();
    public SceneEvent blendedOut = new();
    public AudioClip? shootSound;
    public float moveInDuration = 2f;
    public float shootTimeout = 2f;
    public SceneEvent onShoot = new();
    public SpritePulse? pulseHit;
    /// <summary>
    /// Seconds since the last shot, where float.MaxValue marks that none has been fired since Init.
    /// </summary>
    public float timeSinceLastProjectile;
    public Ballistics.LaunchData2D launchData = new();
    public Vector3 startPosition;
    public State state = State.Start;
    public Transform? targetTransform;
    public bool queuedShootAnimation;

    /// <summary>
    /// Update reads the value each frame, so a change also applies to a wait already running.
    /// </summary>
    public float ShootTimeout
    {
        get => shootTimeout;
        set => shootTimeout = value;
    }

    /// <summary>Shells fired since the reptile was made (tests and the demo read it).</summary>
    public int Shots { get; private set; }

    protected override void Start()
    {
        base.Start();
        startPosition = Transform.Position;
        // A minion waits for its boss part; one on its own starts by itself.
        if (!totemMinion) Init();
    }

    /// <summary>(Re)starts the reptile once the pilot exists.</summary>
    public void Init() => StartRoutine(init());

    IEnumerator init()
    {
        // Looks again each frame until there is a target; nothing below runs before that.
        Transform? target;
        while ((target = ReptileTarget.Find()) == null) yield return null;
        targetTransform = target;
        // From here the reptile is brought back from a possible earlier death, so the same object
        // can be started again.
        EnableCollidersAndRigidbodies();
        Died = false;
        currentHealth = health;
        // The marker lets the first shot go on the first Idle frame with the run under way,
        // without the lead animation.
        timeSinceLastProjectile = float.MaxValue;
        if (healthBar != null) healthBar.Percentage = 1f;
        if (animator != null) animator.Play("idle");
        // Outside the boss fight the reptile starts firing where it stands.
        setState(totemMinion ? State.MooveIn : State.Idle);
    }

    protected override void Update()
    {
        if (state is not (State.MooveIn or State.Idle)) return;
        aim();
        // Aiming goes on during the walk in and while the run is halted, but the shot timer stands
        // still then.
        if (state != State.Idle || !ReptileTarget.RunUnderWay) return;
        if (timeSinceLastProjectile < float.MaxValue) timeSinceLastProjectile += Time.DeltaTime;
        // The animation starts ahead of the shell: with a timeout of 2 s and a lead of 0.3 s it
        // begins after 1.7 s. The condition stays true until the shot, so the flag keeps it from
        // starting again each frame.
        if (!queuedShootAnimation && timeSinceLastProjectile > shootTimeout - ShootAnimationLead && timeSinceLastProjectile < float.MaxValue)
        {
            queuedShootAnimation = true;
            StartRoutine(shootAnimation());
        }
        if (timeSinceLastProjectile > shootTimeout) setState(State.Shoot);
    }

    void aim()
    {
        if (targetTransform == null || poisonOrigin == null) return;
        var o = poisonOrigin.Position;
        var t = targetTransform.Position;
        // The solution is worked out again each frame from the tube's mouth to the target's
        // present place, without leading it.
        launchData = Ballistics.CalculateLaunchData(new Vector2(o.X, o.Y), new Vector2(t.X, t.Y), Physics2D.Gravity.Y, 0f, float.MaxValue, launchData);
        // With no finite flight time there is no usable arc, and the tube keeps its last angle.
        if (mortarRotator != null && float.IsFinite(launchData.TimeToTarget))
            mortarRotator.LocalRotation = Quat.Euler(0f, 0f, launchData.GetAngle());
    }

    IEnumerator shootAnimation()
    {
        if (animator != null) yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator, "shoot");
        queuedShootAnimation = false;
        if (animator != null && state != State.Dead) animator.Play("idle");
    }

    void fire()
    {
        // Reset before the checks, so a shot without a usable arc still costs a full timeout
        // instead of being tried again next frame.
        timeSinceLastProjectile = 0f;
        if (poisonCache != null && poisonOrigin != null && targetTransform != null && float.IsFinite(launchData.TimeToTarget))
        {
            var shell = poisonCache.GetObject();
            shell.Init();
            float mass = shell.Rigidbody != null ? shell.Rigidbody.Mass : 1f;
            shell.Shoot(poisonOrigin.Position, launchData.InitialVelocity * shell.ForceMultiplcator * mass, -Vector3.UnitX);
            shell.IndicatorCache = indicatorCache;
            shell.PopNearTarget(targetTransform.Position);
            if (shootSound != null) AudioSourceCache.OneShotSound(poisonOrigin.Position, shootSound, 1f, 1f);
            Shots++;
            onShoot.Invoke();
        }
        setState(State.Idle);
    }

    void setState(State next)
    {
        // OnDying and OnDoneDying both ask for Dead; this test lets the death routine start once
        // and not be cut off by the second call.
        if (next == state) return;
        // Set before the entry action, because fire calls setState again and its Idle must be the
        // value that remains.
        state = next;
        switch (next)
        {
            case State.Dead:
                StopAllRoutines();
                // The routine that would clear this flag has just been stopped.
                queuedShootAnimation = false;
                StartRoutine(death());
                break;
            case State.Shoot:
                fire();
                break;
            case State.MooveIn:
                // A totem minion needs a target position, since the end of this move is what takes
                // it on to Idle.
                if (moveInTargetPosition != null) StartRoutine(move(Transform.Position, moveInTargetPosition.Position, blendInColor, colorDefault, false));
                break;
        }
    }

    IEnumerator move(Vector3 from, Vector3 to, Color tintFrom, Color tintTo, bool withEvents)
    {
        if (withEvents) blendingOut.Invoke();
        // The fade runs beside the walk and blendedOut belongs to the fade: by default it comes
        // after 0.5 s, while the walk takes 2 s.
        StartRoutine(CoroutineTween.Linear(FadeDuration, t => tint(Color.Lerp(tintFrom, tintTo, t)), withEvents ? blendedOut.Invoke : null));
        yield return CoroutineTween.CubicInOut(moveInDuration, t => Transform.Position = Vector3.Lerp(from, to, t));
        Transform.Position = to;
        // The walk back after death uses this routine too and must stay Dead.
        if (state != State.Idle && state != State.Dead) setState(State.Idle);
    }

    void tint(Color color)
    {
        foreach (var s in sprites)
            if (s != null) s.Color = color;
    }

    IEnumerator death()
    {
        if (animator != null) yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator, "die");
        if (!totemMinion) yield break;
        // Done after the die animation, so the body keeps its colliders until the walk back
        // begins.
        disableCollidersAndRigidbodies();
        yield return move(Transform.Position, startPosition, colorDefault, blendInColor, true);
    }

    protected override void OnHit(DamageType damageType)
    {
        if (pulseHit != null) pulseHit.StartPulse();
    }

    protected override Task OnDying()
    {
        setState(State.Dead);
        return base.OnDying();
    }

    protected override void OnDoneDying()
    {
        setState(State.Dead);
        base.OnDoneDying();
    }
}
