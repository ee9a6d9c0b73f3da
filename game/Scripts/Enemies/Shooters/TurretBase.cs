using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// What both turrets share: a barrel turned at <see cref="turnRate"/> degrees a second the short way round, bursts of
/// <see cref="shots"/> shots <see cref="shortInterval"/> apart and <see cref="longInterval"/> between bursts, each shot a
/// fan of <see cref="projectilesPerShot"/> steering projectiles over <see cref="spreadAngle"/> degrees, optionally led
/// onto a moving target; or, with <see cref="staticAiming"/>, a sweep between <see cref="angleFrom"/> and
/// <see cref="angleTo"/> firing along the barrel.
/// </summary>
public abstract class TurretBase : Behaviour
{
    public SeekerProjectileCache? projectileCache;
    public Transform? barrelTransform;
    public Transform? projectileOrigin;
    public float turnRate = 45f;
    public bool staticAiming;
    public float angleFrom;
    public float angleTo;
    public float longInterval = 1f;
    public int shots = 1;
    public float shortInterval;
    public float projectileSpeed = 2f;
    public int projectilesPerShot = 1;
    public float spreadAngle = 20f;
    public float projectileTurnRate;
    public bool forecast;
    public Sound? shootSound;
    public float currentAngle;
    public float staticTargetAngle;
    public int currentShot;
    public float nextShot;
    protected Action? aim;

    /// <summary>Projectiles launched so far.</summary>
    public int Fired { get; private set; }

    /// <summary>
    /// One turn from <paramref name="current"/> toward <paramref name="wanted"/> by at most <paramref name="step"/> degrees
    /// the shorter way; within a step it lands on <paramref name="wanted"/> itself. The result is not wrapped.
    /// </summary>
    public static float TurnToward(float current, float wanted, float step)
    {
        float delta = wanted - current;
        delta -= 360f * MathF.Floor(delta / 360f);
        if (delta > 180f) delta -= 360f;
        if (MathF.Abs(delta) < step) return wanted;
        return current + step * MathF.Sign(delta);
    }

    /// <summary>The direction of projectile <paramref name="index"/> of a fan of <paramref name="count"/> over <paramref name="spread"/> degrees, both edges included.</summary>
    public static Vector2 FanDirection(Vector2 direction, int index, int count, float spread)
    {
        if (count <= 1) return direction;
        float degrees = -spread / 2f + index * spread / (count - 1);
        float r = degrees * GameMath.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c);
    }

    /// <summary>The signed angle from the x axis to <paramref name="d"/> in degrees, 0 for no length.</summary>
    public static float AngleOf(Vector2 d) => d.LengthSquared() <= 0f ? 0f : MathF.Atan2(d.Y, d.X) * GameMath.Rad2Deg;

    /// <summary>The motion predictor used for leading, if any.</summary>
    protected abstract PredictableTarget? Predictor { get; }

    /// <summary>The body the projectiles steer toward, if any.</summary>
    protected abstract Rigidbody2D? SteeringTarget { get; }

    protected Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    Vector2 OriginPosition
    {
        get
        {
            var p = (projectileOrigin != null ? projectileOrigin : Transform).Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Start()
    {
        var barrel = barrelTransform != null ? barrelTransform : Transform;
        float z = barrel.EulerAngles.Z;
        currentAngle = z - 360f * MathF.Floor(z / 360f);
        if (staticAiming)
        {
            staticTargetAngle = angleTo;
            aim = sweep;
        }
        else aim = AimAtTarget;
    }

    protected abstract void AimAtTarget();

    /// <summary>Turns the barrel toward <paramref name="wanted"/>; true when it is now at most 1° past it on the negative side or behind.</summary>
    protected bool TurnAndCheck(float wanted)
    {
        turn(wanted);
        return currentAngle - wanted <= 1f;
    }

    void turn(float wanted)
    {
        currentAngle = TurnToward(currentAngle, wanted, turnRate * Time.DeltaTime);
        if (barrelTransform != null) barrelTransform.Rotation = Quat.Euler(0f, 0f, currentAngle);
    }

    void sweep()
    {
        turn(staticTargetAngle);
        if (MathF.Abs(currentAngle - staticTargetAngle) <= 1f) staticTargetAngle = staticTargetAngle == angleFrom ? angleTo : angleFrom;
        float r = currentAngle * GameMath.Deg2Rad;
        ShootAlong(new Vector2(MathF.Cos(r), MathF.Sin(r)));
    }

    /// <summary>A shot along <paramref name="direction"/> (or the lead direction) when the burst's timer allows.</summary>
    protected void ShootAlong(Vector2 direction)
    {
        if (Time.GameTime <= nextShot) return;
        var predictor = Predictor;
        if (forecast && predictor != null && predictor.Rigidbody != null
            && predictor.GetShootDirectionForecast(OriginPosition, projectileSpeed, out var lead))
            direction = lead.directionNormalized;
        int n = projectilesPerShot;
        if (n > 1)
            for (int i = 0; i < n; i++) spawnPorjectile(FanDirection(direction, i, n, spreadAngle));
        else spawnPorjectile(direction);
        currentShot++;
        if (currentShot < shots) nextShot = Time.GameTime + shortInterval;
        else
        {
            currentShot = 0;
            nextShot = Time.GameTime + longInterval;
        }
    }

    /// <summary>Whether the sound is played before the projectile is taken from the pool (else after it is launched).</summary>
    protected abstract bool SoundFirst { get; }

    protected void spawnPorjectile(Vector2 direction)
    {
        if (SoundFirst && shootSound != null) shootSound.Play();
        if (projectileCache == null) return;
        var projectile = projectileCache.GetObject();
        var origin = OriginPosition;
        projectile.Shoot(new Vector3(origin, 0f), direction, SteeringTarget, projectileSpeed);
        projectile.SpawnTransform = projectileOrigin;
        projectile.TurnRate = projectileTurnRate;
        Fired++;
        if (!SoundFirst && shootSound != null) shootSound.Play();
    }

    protected override void Update() => aim?.Invoke();

    /// <summary>The pool an editor would give the turret: the scene's first one, or a new object under this turret's parent.</summary>
    protected SeekerProjectileCache FindOrCreateProjectileCache()
    {
        var found = FindObjectOfType<SeekerProjectileCache>();
        if (found != null) return found;
        var go = new GameObject("SeekerProjectileCache");
        go.Transform.SetParent(Transform.Parent, false);
        return go.AddComponent<SeekerProjectileCache>();
    }
}
