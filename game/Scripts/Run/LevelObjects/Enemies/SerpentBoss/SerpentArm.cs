using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The serpent's cannon arm: it aims by sliding its limb's target point (the limb follows by inverse kinematics) toward
/// where its shot meets the pilot, fires a straight shot from its pool, holds, slides back to rest and pauses, in a
/// loop; <see cref="Idle"/> stops whatever it does and slides back. The loop is a state machine stepped every frame,
/// so a fight allocates nothing per shot.
/// </summary>
public class SerpentArm : Behaviour
{
    /// <summary>One limb's rig: the shoulder, the elbow, the lower arm's tip and the target point the limb reaches for.</summary>
    [Serializable]
    public class Configuration
    {
        public Transform? shoulder, elbow, lowerArmTip, targetOverride;
        public Vector2 defaultLocalPositionElbow;
        public float LowerArmLength;

        public void Init()
        {
            if (elbow != null) defaultLocalPositionElbow = new Vector2(0f, -new Vector2(elbow.LocalPosition.X, elbow.LocalPosition.Y).Length());
            if (elbow != null && lowerArmTip != null) LowerArmLength = Vector3.Distance(elbow.Position, lowerArmTip.Position);
        }

        public Vector2 DefaultElbowPosition => (shoulder != null ? Flat(shoulder.Position) : Vector2.Zero) + defaultLocalPositionElbow;
    }

    protected enum State
    {
        Rest,
        Aim,
        Hold,
        Return,
        Pause,
        Charge,
        Ignite,
        Burn,
        Recover,
    }

    public Vector2 defaultPosition;
    public Vector2 defaultPositionFlipped;
    public float aimDuration = 0.5f;
    public float shootDuration = 0.2f;
    public float returnDuration = 0.3f;
    public float ArmCircleRadius = 0.3f;
    public float ProjectileSpeed = 10f;
    public ProjectileCache? projectileCache;
    public Transform? TargetOverride;
    public Sound? shootSound;
    public Transform? ProjectileOriginTransform;
    public Vector2 currentDefaultPosition;
    public float ScaleX = 1f;
    public Action? triggerShootAnimation;
    public Transform? Shoulder;
    public PredictableTarget? Target;
    public Vector2 ShootDirectionNormalized;
    public Configuration? armConfiguration;
    public float shootInterval = 2f;
    public Vector2? targetingOffset;

    protected State state;
    protected float stateStart;
    protected Vector2 slideFrom;
    /// <summary>Whether the return slide goes on into the pause and the next aim (the loop) or stops at rest (<see cref="Idle"/>).</summary>
    bool looping;
    Action<Projectile>? returnToPool;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }
    public bool Shooting => looping;

    public Vector2 ProjectileOrigin => ProjectileOriginTransform != null ? Flat(ProjectileOriginTransform.Position) : Flat(Transform.Position);

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The pilot as the arm's target, with the aim offset (none for the cannon).</summary>
    public void Begin(Vector2? offset, PredictableTarget? target)
    {
        targetingOffset = offset;
        Target = target;
    }

    public virtual void Setup(Configuration configuration, Transform? projectileOriginTransform, Action? triggerShoot, bool flipped)
    {
        armConfiguration = configuration;
        TargetOverride = configuration.targetOverride;
        Shoulder = configuration.shoulder;
        ProjectileOriginTransform = projectileOriginTransform;
        triggerShootAnimation = triggerShoot;
        ScaleX = flipped ? 1f : -1f;
        currentDefaultPosition = flipped ? defaultPosition : defaultPositionFlipped;
    }

    public void StartShooting(float interval)
    {
        shootInterval = interval;
        looping = true;
        enter(State.Aim);
    }

    /// <summary>Stops the loop or the flame and slides back to rest.</summary>
    public virtual void Idle()
    {
        looping = false;
        beginSlideBack();
    }

    protected void beginSlideBack()
    {
        slideFrom = TargetLocal;
        enter(State.Return);
    }

    protected void enter(State next)
    {
        state = next;
        stateStart = UsesRealTime(next) ? Time.UnscaledTime : Time.GameTime;
        if (next is State.Return or State.Charge or State.Ignite or State.Recover) slideFrom = TargetLocal;
    }

    /// <summary>The aim and the return slide run on real time, the hold, the pause and the flame on game time.</summary>
    protected virtual bool UsesRealTime(State s) => s is State.Aim or State.Return;

    protected float Elapsed => (UsesRealTime(state) ? Time.UnscaledTime : Time.GameTime) - stateStart;

    protected Vector2 TargetLocal
    {
        get => TargetOverride != null ? Flat(TargetOverride.LocalPosition) : Vector2.Zero;
        set
        {
            if (TargetOverride != null) TargetOverride.LocalPosition = new Vector3(value, 0f);
        }
    }

    protected void Slide(Vector2 from, Vector2 to, float t) => TargetLocal = Vector2.Lerp(from, to, Math.Clamp(t, 0f, 1f));

    protected override void Update() => Step();

    /// <summary>Advances the state machine by this frame.</summary>
    protected virtual void Step()
    {
        switch (state)
        {
            case State.Aim:
            {
                float t = aimDuration > 0f ? Elapsed / aimDuration : 1f;
                Aiming(Math.Min(t, 1f));
                if (t < 1f) return;
                triggerShootAnimation?.Invoke();
                OnBeforShootProjectile();
                OnShootProjectile();
                enter(State.Hold);
                return;
            }
            case State.Hold:
                if (Elapsed >= shootDuration) enter(State.Return);
                return;
            case State.Return:
            {
                float t = returnDuration > 0f ? Elapsed / returnDuration : 1f;
                Slide(slideFrom, currentDefaultPosition, t);
                if (t < 1f) return;
                enter(looping ? State.Pause : State.Rest);
                return;
            }
            case State.Pause:
                if (Elapsed >= shootInterval) enter(State.Aim);
                return;
        }
    }

    public virtual void Aiming(float t)
    {
        if (Target == null || Shoulder == null) return;
        if (!Target.GetShootDirectionForecast(Flat(Shoulder.Position), ProjectileSpeed, out var prediction)) return;
        TargetLocal = Vector2.Lerp(currentDefaultPosition, GetStretchedOverrideTarget(prediction.directionNormalized), t);
    }

    public virtual void OnBeforShootProjectile()
    {
        if (Target == null) return;
        var origin = ProjectileOrigin;
        if (Target.GetShootDirectionForecast(origin, ProjectileSpeed, out var prediction))
        {
            ShootDirectionNormalized = prediction.directionNormalized;
            return;
        }
        var d = Target.Position - origin;
        float length = d.Length();
        ShootDirectionNormalized = length <= 0.00001f ? Vector2.Zero : d / length;
    }

    /// <summary>Fires a shot from the pool along <see cref="ShootDirectionNormalized"/>; none without a direction (it would hang at the muzzle).</summary>
    public virtual Projectile? OnShootProjectile()
    {
        if (projectileCache == null || ShootDirectionNormalized == Vector2.Zero) return null;
        shootSound.OrNull()?.Play();
        var shot = projectileCache.GetObject();
        if (shot.Rigidbody != null)
        {
            shot.Rigidbody.BodyType = RigidbodyType2D.Dynamic;
            shot.Rigidbody.Simulated = true;
        }
        returnToPool ??= projectileCache.ReturnObject;
        shot.ReturnToCache = returnToPool;
        var origin = ProjectileOrigin;
        shot.Shoot(new Vector3(origin, 0f), ShootDirectionNormalized, ProjectileSpeed, Vector3.UnitY);
        shot.SpawnTransform = ProjectileOriginTransform;
        ShotsFired++;
        return shot;
    }

    public virtual Vector2 GetStretchedOverrideTarget(Vector2 targetDirectionNormalized)
    {
        var shoulder = Shoulder != null ? Flat(Shoulder.LocalPosition) : Vector2.Zero;
        return shoulder + new Vector2(ArmCircleRadius * targetDirectionNormalized.X * ScaleX, ArmCircleRadius * targetDirectionNormalized.Y);
    }
}
