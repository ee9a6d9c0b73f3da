/*
 * Fires the squid boss's suit cannon at the pilot. ShootPattern1 and ShootPattern2 start endless
 * coroutines that alternate volleys of seeker shots with single homing missiles, all taken from
 * object pools. Update turns the barrel toward the pilot between and during volleys, but only
 * while the shared aiming flag is set, and the volleys set or clear that flag to decide who
 * controls the barrel. Starting a pattern does not end one already running, so call Stop before
 * changing patterns.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Tarnwick;

namespace Vell;

/// <summary>
/// The cannon on the squid's suit: it turns toward the pilot at a limited rate and runs one of two endless patterns,
/// a volley of seeker shots (a swept chain, or fans) followed after a pause by a homing missile. Its seeker shots
/// never hit the squid itself.
/// </summary>
public class SquidCannon : Behaviour
{
    /// <summary>
    /// The sweep is in degrees to either side of the starting angle; the durations are in seconds.
    /// </summary>
    public const float ChainSweep = 30f, ChainDuration = 2f, ChainInterval = 0.2f;
    /// <summary>
    /// The whole spread of a fan in degrees, so shots reach 30 to each side of the barrel.
    /// </summary>
    public const float FanAngle = 60f, FanInterval = 1f;
    public const int FanShots = 5, Fans = 2;
    public const float MissileBossDelay = 1f, MissilePitchSpread = 0.3f;

    public Transform? transformOverride;
    public Transform? outlet;
    public float turnRate = 45f;
    public int sortingOrderMissile = 2;
    public HomingMissileCache? missileCache;
    public ParticleSystem? particlesMissileBack, particlesMissileFront;
    public ParticleSystemRenderer? particlesMissileBackRenderer, particlesMissileFrontRenderer;
    public AudioClip? soundMissile;
    public Sound? soundBlueShot, soundSmallShot;
    public float projectileSpeed = 8f;
    public float shootIntervalPattern1 = 5f;
    public SeekerProjectileCache? projectilesNormal, projectilesDash;
    public Transform? target;
    /// <summary>
    /// Lets Update steer the barrel. chainVolley clears it while it sweeps and sets it again at its
    /// end; Stop clears it too.
    /// </summary>
    public bool aiming;
    public bool predictiveAiming;
    public bool lookingLeft;

    /// <summary>
    /// Held in a field so that OnDestroy removes the very delegate instance that Start registered.
    /// </summary>
    readonly Action findTarget;

    public SquidCannon() => findTarget = () =>
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        if (pilot != null) target = pilot.PredictableTarget;
    };

    /// <summary>Seeker shots fired since the start, for tests and the bench.</summary>
    public int ShotsFired { get; private set; }

    public int MissilesFired { get; private set; }

    /// <summary>
    /// Filled once in Start; colliders added to the squid later are not in it.
    /// </summary>
    Collider2D[] own = [];

    protected override void Start()
    {
        GameControllerBase.RunOnGameReady(findTarget);
        // The squid's own colliders: its shots leave through them.
        var squid = Transform.Parent != null ? Transform.Parent.GameObject : GameObject;
        own = squid.GetComponentsInChildren<Collider2D>();
    }

    protected override void OnDestroy() => GameControllerBase.OnGameReady.Remove(findTarget);

    /// <summary>
    /// Looked up afresh at each read, and null as long as there is no game or no pilot.
    /// </summary>
    static Rigidbody2D? pilotBody => MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.Rigidbody;

    float barrelAngle => transformOverride != null ? ZAngle(transformOverride.Rotation) : 0f;

    /// <summary>The angle (degrees) of a rotation about z.</summary>
    public static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * GameMath.Rad2Deg;

    void setBarrelAngle(float degrees)
    {
        if (transformOverride != null) transformOverride.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * GameMath.Deg2Rad);
    }

    /// <summary>The barrel angle that points the facing side's unit vector along <paramref name="toTarget"/>.</summary>
    public static float WantedAngle(Vector2 toTarget, bool left) =>
        MathF.Atan2(toTarget.Y, toTarget.X) * GameMath.Rad2Deg - (left ? 180f : 0f);

    protected override void Update()
    {
        if (!aiming || predictiveAiming || transformOverride == null) return;
        var body = pilotBody;
        if (body == null) return;
        var from = transformOverride.Position;
        var to = body.Position - new Vector2(from.X, from.Y);
        // A zero vector has no direction to turn to, so the barrel keeps its angle.
        if (to.LengthSquared() <= 0f) return;
        // At the default 45 degrees per second, a 0.02 s frame turns the barrel at most 0.9
        // degrees. Facing left with the pilot straight to the left, Atan2 gives 180 and the wanted
        // angle is 0, a level barrel.
        setBarrelAngle(GameMath.MoveTowardsAngle(barrelAngle, WantedAngle(to, lookingLeft), turnRate * Time.DeltaTime));
    }

    public void ShootPattern1() => StartRoutine(shootPattern1());

    public void ShootPattern2() => StartRoutine(shootPattern2());

    /// <summary>
    /// A sweep cut short leaves the barrel at its current angle, as nothing restores the base
    /// angle.
    /// </summary>
    public void Stop()
    {
        StopAllRoutines();
        aiming = false;
    }

    /// <summary>
    /// With the default values one round takes about 12 s: 2 s of chain, a 5 s pause, the missile
    /// and another 5 s pause.
    /// </summary>
    public IEnumerator shootPattern1()
    {
        while (true)
        {
            yield return chainVolley(projectilesNormal, ChainSweep, ChainDuration, ChainInterval);
            yield return Wait.Seconds(shootIntervalPattern1);
            missile();
            yield return Wait.Seconds(shootIntervalPattern1);
        }
    }

    /// <summary>
    /// Uses the same pause field as the first pattern, so changing shootIntervalPattern1 changes
    /// the rhythm of both.
    /// </summary>
    public IEnumerator shootPattern2()
    {
        while (true)
        {
            yield return fanVolley(projectilesDash, FanAngle, FanShots, FanInterval, Fans);
            yield return Wait.Seconds(shootIntervalPattern1);
            missile();
            yield return Wait.Seconds(shootIntervalPattern1);
        }
    }

    IEnumerator chainVolley(SeekerProjectileCache? pool, float sweep, float duration, float interval)
    {
        // Update must not steer now, or it would pull the barrel off the sweep.
        aiming = false;
        float next = Time.GameTime, elapsed = 0f;
        float baseAngle = barrelAngle;
        while (elapsed < duration)
        {
            // One full sine cycle over the duration: with a sweep of 30 over 2 s the barrel is at
            // +30 after 0.5 s, back at the base after 1 s and at -30 after 1.5 s.
            float angle = baseAngle + MathF.Sin(2f * MathF.PI * elapsed / duration) * sweep;
            setBarrelAngle(angle);
            if (Time.GameTime >= next)
            {
                soundSmallShot.OrNull()?.Play();
                // The barrel angle is relative to the facing side, so facing left adds half a
                // turn: angle 0 then shoots along (-1, 0).
                float heading = (angle + (lookingLeft ? 180f : 0f)) * GameMath.Deg2Rad;
                shoot(pool, new Vector2(MathF.Cos(heading), MathF.Sin(heading)));
                // Advancing from the due time, not from the present one, keeps a late frame from
                // shifting the later shots. The first shot leaves at once, giving about ten in 2 s
                // at 0.2 s apart.
                next += interval;
            }
            yield return null;
            elapsed += Time.DeltaTime;
        }
        aiming = true;
    }

    IEnumerator fanVolley(SeekerProjectileCache? pool, float fanAngle, int shots, float interval, int fans)
    {
        aiming = true;
        float next = Time.GameTime;
        // Five shots over 60 degrees are 15 apart, at -30, -15, 0, 15 and 30. A single shot goes
        // straight ahead, which also avoids dividing by zero.
        float step = shots > 1 ? fanAngle / (shots - 1) : 0f;
        float start = shots > 1 ? -fanAngle / 2f : 0f;
        int fired = 0;
        while (fired < fans)
        {
            if (Time.GameTime >= next)
            {
                soundBlueShot.OrNull()?.Play();
                // Read when the fan fires, so each fan follows wherever Update has turned the
                // barrel by then.
                float face = (lookingLeft ? 180f : 0f) + barrelAngle + start;
                for (int i = 0; i < shots; i++)
                {
                    float a = (face + i * step) * GameMath.Deg2Rad;
                    shoot(pool, new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
                fired++;
                next += interval;
            }
            // No wait after the last fan: the pattern's pause starts straight away.
            if (fired < fans) yield return null;
        }
    }

    void shoot(SeekerProjectileCache? pool, Vector2 direction)
    {
        // Counts the request even when there is no pool to take a shot from.
        ShotsFired++;
        if (pool == null) return;
        var shot = pool.GetObject();
        shot.SortingOrder = sortingOrderMissile;
        var muzzle = outlet != null ? outlet : Transform;
        // The pools ride on the squid; a shot leaves it.
        var spawns = LevelBase.SpawnsContainer;
        if (spawns != null) shot.Transform.SetParent(spawns, true);
        // Set before the launch, since the muzzle sits among the squid's own colliders.
        if (shot.collider != null)
            foreach (var c in own)
                if (c != null) Engine.PhysicsSystem.Physics2D.IgnoreCollision(shot.collider, c);
        shot.Shoot(muzzle.Position, direction, pilotBody, projectileSpeed);
        shot.SpawnTransform = muzzle;
    }

    void missile()
    {
        MissilesFired++;
        if (missileCache == null) return;
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        var m = missileCache.GetObject();
        var muzzle = outlet != null ? outlet : Transform;
        m.Transform.Position = muzzle.Position;
        // Turns the missile's local up axis along the barrel: at barrel angle 0, -90 points it
        // right and +90 points it left.
        m.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (barrelAngle + (lookingLeft ? 90f : -90f)) * GameMath.Deg2Rad);
        var spawns = LevelBase.SpawnsContainer;
        if (spawns != null) m.Transform.SetParent(spawns, true);
        if (pilot != null) m.Shoot(pilot.Transform, MissileBossDelay);
        m.SortingOrder = sortingOrderMissile;
        // The two effects swap layers with the facing side: at order 2, facing left puts this one
        // at 1 and the front one at 3, facing right the reverse.
        if (particlesMissileBackRenderer != null) particlesMissileBackRenderer.SortingOrder = sortingOrderMissile + (lookingLeft ? -1 : 1);
        if (particlesMissileFrontRenderer != null) particlesMissileFrontRenderer.SortingOrder = sortingOrderMissile + (lookingLeft ? 1 : -1);
        particlesMissileBack.OrNull()?.Play();
        particlesMissileFront.OrNull()?.Play();
        if (soundMissile != null) AudioSourceCache.OneShotSoundRandomPitch(Transform, soundMissile, MissilePitchSpread);
    }
}
