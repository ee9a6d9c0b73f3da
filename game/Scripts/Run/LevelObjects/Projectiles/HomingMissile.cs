/*
 * Runs one missile from launch to reuse. Shoot resets the state of a flight, FixedUpdate steers
 * and advances the body, and a wall ray, a contact or lost health ends the flight through Explode,
 * which starts the trail fade and the delayed return. Exploded gates these paths: Explode sets it
 * and Shoot clears it. SetEnabled turns body and exhaust off at the explosion and
 * HomingMissileCache turns them on at hand-out, so a pooled missile needs GetObject first and then
 * Shoot.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A guided missile moved kinematically every physics step: it speeds up to its top speed and turns toward its
/// target with a turn speed that itself accelerates and is capped. It explodes on any contact or when shot down,
/// leaves its trail to fade and goes back to its pool 5 s after the explosion.
/// </summary>
public class HomingMissile : Behaviour, IDamagable
{
    public const float ReturnDelay = 5f;
    /// <summary>How far ahead of its centre the missile meets a wall: its nose.</summary>
    public const float WallReach = 0.25f;
    /// <summary>
    /// Ground mask shared by the missiles; 0 means it has not been looked up yet, and FixedUpdate
    /// fills it on first need.
    /// </summary>
    static int wallLayers;

    public float startSpeed = 2f;
    public float maxSpeed = 20f;
    public float acceleration = 2f;
    public float maxTurnSpeed = 90f;
    public float maxTurnAcceleration = 180f;
    public Rigidbody2D? rigidbody;
    public Collider2D? collider;
    public float damage = 10f;
    public Renderer? renderer;
    public Pulse? dmgePulse;
    public Animator? animator;
    public string animationFly = "fly";
    public string animationExplode = "explode";
    public ParticleSystem? particleSystem1;
    public ParticleSystem? particleSystem2;
    public TrailRenderer? trail;
    public GameObject? dropOnDestructionPrefab;
    public GameObject? shockWave;
    public ParticleSystem? particlesExplosion;
    public List<Gib> gibs = new();
    public float Health = 10f;
    public float CurrentHealth;
    public IndicatorAnnouncer? indicatorAnnouncer;
    public Transform? target;
    public float currentSpeed;
    public float currentTurnSpeed;
    public float startTime;
    /// <summary>
    /// The trail's full time, saved by Shoot because fadeTrail may shorten it; returnLater puts it
    /// back.
    /// </summary>
    public float trailDuration;

    /// <summary>0 for the whole flight unless the shooter asked for the collider's own overrides after a while.</summary>
    public int LayerOverridePriority { get; private set; }

    public Action<HomingMissile>? ReturnToCache;
    public event Action<HomingMissile>? MissileExploded;

    /// <summary>
    /// Trail alphas as they were at the explosion: the fade scales them down and returnLater
    /// restores them, as it does the first width key from startWidth.
    /// </summary>
    float[] startAlphas = [];
    float startWidth;
    public bool Exploded { get; private set; }

    public int SortingOrder
    {
        get => renderer != null ? renderer.SortingOrder : 0;
        set
        {
            if (renderer != null) renderer.SortingOrder = value;
        }
    }

    protected override void Start()
    {
        currentSpeed = startSpeed;
        currentTurnSpeed = 0f;
    }

    public void Shoot(Transform at, float hitBossAfter)
    {
        target = at;
        CurrentHealth = Health;
        Exploded = false;
        if (trail != null)
        {
            float width = trail.WidthMultiplier;
            var t = trail;
            // The trail widens from nothing to the multiplier read above over one second.
            StartRoutine(CoroutineTween.Linear(1f, x => t.WidthMultiplier = width * x));
            trailDuration = trail.Time;
        }
        startTime = Time.GameTime;
        if (indicatorAnnouncer != null) indicatorAnnouncer.PermanentAnnounce();
        if (animator != null) animator.Play(animationFly);
        // A reused missile may still hold 1 from its last flight, so the reset comes before the
        // delayed raise; a hitBossAfter of 0 or less schedules no raise.
        LayerOverridePriority = 0;
        if (hitBossAfter > 0f) StartRoutine(CoroutineTween.DelayedExecute(hitBossAfter, () => LayerOverridePriority = 1));
    }

    /// <summary>The turn speed after one step: changed by the angle error, at most the turn acceleration × Δt, within ±the top turn speed.</summary>
    public static float NextTurnSpeed(float turnSpeed, float error, float maxTurnAcceleration, float maxTurnSpeed, float dt) =>
        Math.Clamp(turnSpeed + Math.Clamp(error, -maxTurnAcceleration * dt, maxTurnAcceleration * dt), -maxTurnSpeed, maxTurnSpeed);

    protected override void FixedUpdate()
    {
        // Without a target or body the missile neither accelerates nor checks for walls; after an
        // explosion it stays where it burst.
        if (target == null || rigidbody == null || Exploded) return;
        float dt = Time.FixedDeltaTime;
        // With the defaults, 2 rising by 2 per second reaches the cap of 20 after 9 s.
        currentSpeed = MathF.Min(currentSpeed + acceleration * dt, maxSpeed);
        var here = rigidbody.Position;
        var to = target.Position;
        var dir = new Vector2(to.X, to.Y) - here;
        float angle = rigidbody.Rotation;
        float radians = angle * GameMath.Deg2Rad;
        // The nose direction for the current rotation: 0 degrees gives (0, 1), 90 degrees gives
        // (-1, 0).
        var up = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        // Exactly on the target there is no direction to turn to, so the error is 0 and the turn
        // speed stays as it is.
        float error = dir.LengthSquared() > 0f ? up.SignedAngle(dir) : 0f;
        // With the defaults and a step of 0.02 s the turn speed changes by at most 180 × 0.02 =
        // 3.6: an error of 2 adds 2, an error of 50 adds 3.6.
        currentTurnSpeed = NextTurnSpeed(currentTurnSpeed, error, maxTurnAcceleration, maxTurnSpeed, dt);
        // A kinematic body gets no contacts from static walls: the step ahead is cast against them instead.
        float stepLength = currentSpeed * dt;
        if (wallLayers == 0) wallLayers = LayerMask.GetMask("Ground");
        // The ray covers this step's travel plus the nose: at speed 20 and a step of 0.02 s that
        // is 0.4 + 0.25 = 0.65 units.
        if (Physics2D.Raycast(here, up, stepLength + WallReach, wallLayers))
        {
            Explode();
            return;
        }
        // The move below still follows the old heading; the new rotation steers from the next step
        // on.
        rigidbody.MoveRotation(angle + currentTurnSpeed * dt);
        rigidbody.MovePosition(here + up * stepLength);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Exploded) return;
        // The pilot takes it on its damage receiver above the part that was met (a shot is no impact for it).
        var damagable = collision.GameObject.GetComponentInParent<IDamagable>();
        // A collision without contact points passes on a zero point and zero velocity instead of
        // failing.
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        damagable?.InflictDamage(damage, contact.Point, contact.RelativeVelocity, GameObject.Layer, DamageType.Default, null, null);
        Explode();
    }

    public void InflictDamage(float amount, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? hitCollider, object? damager)
    {
        // Damage after the explosion still lowers the health and pulses, but the Exploded check
        // keeps it from bursting twice. Health of exactly 0 already counts as shot down.
        CurrentHealth -= amount;
        if (dmgePulse != null) dmgePulse.StartPulse();
        if (CurrentHealth <= 0f && !Exploded) Explode();
    }

    public void SetEnabled(bool enabled)
    {
        if (rigidbody != null) rigidbody.Simulated = enabled;
        if (particleSystem1 != null) particleSystem1.Emission.Enabled = enabled;
        if (particleSystem2 != null) particleSystem2.Emission.Enabled = enabled;
    }

    /// <summary>How long the trail fades after an explosion: its time less 0.5 s, never below 0.</summary>
    public static float TrailFadeDuration(float trailTime) => MathF.Max(0f, trailTime - 0.5f);

    public void Explode()
    {
        if (Exploded) return;
        // Set before any effect or handler runs, so a call back into Explode from one of them
        // returns at once.
        Exploded = true;
        if (indicatorAnnouncer != null) indicatorAnnouncer.RemoveAnnounce();
        if (particlesExplosion != null) particlesExplosion.Play();
        if (shockWave != null) shockWave.SetActive(true);
        MissileExploded?.Invoke(this);
        // Subscribers last for one flight; a pooled missile would otherwise report its next
        // explosion to the previous shooter's handlers too.
        MissileExploded = null;
        var p = Transform.Position;
        SoundsLibrary.OneShotRandomSound(new Vector2(p.X, p.Y), SoundsLibrary.Type.Explosion);
        SetEnabled(false);
        if (animator != null) animator.Play(animationExplode);
        if (dropOnDestructionPrefab != null)
        {
            var drop = Instantiate(dropOnDestructionPrefab);
            // The drop takes the missile's x and y but keeps its own depth.
            var z = drop.Transform.Position.Z;
            drop.Transform.Position = new Vector3(p.X, p.Y, z);
        }
        foreach (var gib in gibs)
            if (gib != null) gib.GibIhm();
        if (trail != null) fadeTrail(trail);
        StartRoutine(returnLater());
    }

    void fadeTrail(TrailRenderer t)
    {
        // The trail can't be older than the flight. A 2 s trail on a missile that flew 1.2 s is
        // cut to 1.2 s and fades over 0.7 s; a flight under 0.5 s gives a fade of length 0.
        t.Time = MathF.Min(t.Time, Time.GameTime - startTime);
        var gradient = t.ColorGradient;
        var alphas = gradient.AlphaKeys;
        if (startAlphas.Length != alphas.Length) startAlphas = new float[alphas.Length];
        for (int i = 0; i < alphas.Length; i++) startAlphas[i] = alphas[i].Alpha;
        var curve = t.WidthCurve;
        startWidth = curve.Keys.Length > 0 ? curve.Keys[0].Value : 1f;
        StartRoutine(CoroutineTween.Linear(TrailFadeDuration(t.Time), x =>
        {
            var keys = gradient.AlphaKeys;
            for (int i = 0; i < keys.Length && i < startAlphas.Length; i++) keys[i].Alpha = (1f - x) * startAlphas[i];
            gradient.SetKeys(gradient.ColorKeys, keys);
            t.ColorGradient = gradient;
            if (curve.Keys.Length > 0)
            {
                // While the alphas sink to 0, the first width key grows by 0.5, so the trail
                // spreads as it vanishes.
                curve.Keys[0].Value = startWidth + 0.5f * x;
                t.WidthCurve = curve;
            }
        }));
    }

    IEnumerator returnLater()
    {
        yield return Wait.RealSeconds(ReturnDelay);
        // A missile that belongs to no pool is destroyed, and nothing needs restoring.
        if (ReturnToCache == null)
        {
            Destroy(GameObject);
            yield break;
        }
        ReturnToCache(this);
        // Undoes what fadeTrail changed and clears the old points, so the next flight starts with
        // a full, empty trail.
        if (trail != null)
        {
            var gradient = trail.ColorGradient;
            var keys = gradient.AlphaKeys;
            for (int i = 0; i < keys.Length && i < startAlphas.Length; i++) keys[i].Alpha = startAlphas[i];
            gradient.SetKeys(gradient.ColorKeys, keys);
            trail.ColorGradient = gradient;
            var curve = trail.WidthCurve;
            if (curve.Keys.Length > 0)
            {
                curve.Keys[0].Value = startWidth;
                trail.WidthCurve = curve;
            }
            trail.Clear();
            trail.Time = trailDuration;
        }
        if (particlesExplosion != null) particlesExplosion.Stop();
        // Gibs and shock wave are switched off here because the next explosion shows them by
        // activating them again.
        foreach (var gib in gibs)
            if (gib != null) gib.GameObject.SetActive(false);
        if (shockWave != null) shockWave.SetActive(false);
    }
}
