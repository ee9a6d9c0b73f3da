/*
 * Fires pooled projectiles at a target, by timer or by key, both through Fire. Spears and shells
 * get a launch velocity solved by Ballistics, in throwSpear and lob, while seekers, barriers and
 * missiles are handed the target itself to follow. A projectile whose launch can't be solved is
 * given back with Remove, since it has already left its pool. Start picks the parameter set in
 * use, which Update reads for the firing interval and throwSpear for the aim.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.PhysicsSystem;
using Tarnwick;
using Vell;
using Engine.InputSystem.Devices;

/// <summary>
/// The prediction scene's turret: every <see cref="Parameters.rateOfFire"/> seconds it fires the next kind in turn at
/// its target (spear, poison shell, lava shell, seeking shot, barrier shot, homing missile); the keys 1 to 6 fire one
/// kind at once and T switches the spear's aim between the two parameter sets.
/// </summary>
public class Turret : Behaviour
{
    /// <summary>
    /// The order matters: Update casts plain numbers 0 to 5 to this type, both from the digit keys
    /// and from the running index, so a new kind also needs the two sixes there raised.
    /// </summary>
    public enum Kind
    {
        Spear,
        Poison,
        Lava,
        Seeker,
        Barrier,
        Missile,
    }

    public Target? target;
    public Transform? muzzle;
    public Parameters lateral = new();
    public Parameters normal = new() { aimMode = Parameters.AimMode.Normal, arcPeak = 2f };
    public Ballistics.Parameters spearParameters = new() { ArcRelativePeak = 3f, DefaultSpeed = 10f };
    public SpearCache? spears;
    public PoisonCache? poisonShells;
    public ProjectileCache? lavaShells;
    public SeekerProjectileCache? seekers;
    public SeekerProjectileCache? barriers;
    public HomingMissileCache? missiles;
    public TransformGameObjectCache? markers;
    public bool autoFire = true;

    /// <summary>
    /// Game time before which no automatic shot is fired; a shot fired by key leaves it alone.
    /// </summary>
    float nextShot;
    int next;
    Parameters current = null!;

    public int Fired { get; private set; }
    public Kind LastKind { get; private set; }

    protected override void Start()
    {
        current = lateral;
        nextShot = Time.GameTime + current.rateOfFire;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T))
        {
            lateral.ToggleAimMode();
            current = current == lateral ? normal : lateral;
        }
        // Digit1 + i pairs with the kind numbered i, so key 3 gives i = 2, a Lava shot.
        for (int i = 0; i < 6; i++)
            if (Input.GetKeyDown(Key.Digit1 + i)) Fire((Kind)i);
        if (autoFire && Time.GameTime >= nextShot)
        {
            // Counted from now rather than from the missed deadline, so a long frame delays the
            // next shot instead of causing a burst to catch up.
            nextShot = Time.GameTime + current.rateOfFire;
            Fire((Kind)next);
            next = (next + 1) % 6;
        }
    }

    Vector2 Origin
    {
        get
        {
            var p = (muzzle != null ? muzzle : Transform).Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Does nothing without a target body. The count and LastKind change before the cache is looked
    /// up, so a kind with no cache, or a launch that fails to solve, still counts as fired.
    /// </summary>
    public void Fire(Kind kind)
    {
        if (target == null || target.rigidbody == null) return;
        var origin = Origin;
        var aim = target.AimPos.Position;
        var at = new Vector2(aim.X, aim.Y);
        var targetBody = target.rigidbody;
        LastKind = kind;
        Fired++;
        switch (kind)
        {
            case Kind.Spear when spears != null:
                throwSpear(origin, at);
                break;
            case Kind.Poison when poisonShells != null:
                lob(poisonShells.GetObject(), origin, at);
                break;
            case Kind.Lava when lavaShells != null:
                var lava = lavaShells.GetObject();
                lob(lava, origin, at);
                break;
            case Kind.Seeker when seekers != null:
                var seeker = seekers.GetObject();
                seeker.Shoot(new Vector3(origin, 0f), at - origin, targetBody, 6f);
                seeker.TurnRate = 90f;
                break;
            case Kind.Barrier when barriers != null:
                var barrier = barriers.GetObject();
                // Shoot is not virtual, so the static type decides which one runs; the cast lets a
                // Shoot declared by BarrierProjectile be chosen.
                if (barrier is BarrierProjectile b) b.Shoot(new Vector3(origin, 0f), at - origin, targetBody, 5f);
                else barrier.Shoot(new Vector3(origin, 0f), at - origin, targetBody, 5f);
                barrier.TurnRate = 60f;
                break;
            case Kind.Missile when missiles != null:
                var missile = missiles.GetObject();
                missile.Transform.SetPositionAndRotation(new Vector3(origin, 0f), Quaternion.Identity);
                // Body and transform are both set so that they agree on the start pose before the
                // missile is launched.
                if (missile.rigidbody != null)
                {
                    missile.rigidbody.Position = origin;
                    missile.rigidbody.Rotation = 0f;
                }
                missile.Shoot(target.AimPos, 0f);
                break;
        }
    }

    /// <summary>
    /// Relies on Fire having checked spears and target. Init must come first: a spear returned to
    /// its pool keeps didHit set and would ignore its next contact.
    /// </summary>
    void throwSpear(Vector2 origin, Vector2 at)
    {
        var spear = spears!.GetObject();
        spear.Init();
        var body = spear.Rigidbody;
        var motion = spear.GetComponent<BallisticMotion>();
        Ballistics.LaunchData2D data;
        if (current.aimMode == Parameters.AimMode.Lateral)
        {
            if (!Ballistics.PredictAndSolve(spearParameters, origin, at, target!.Velocity, out data))
            {
                spear.Remove();
                return;
            }
            if (body != null) body.GravityScale = data.Gravity / 10f;
        }
        else data = Ballistics.CalculateLaunchData(origin, at, Physics2D.Gravity.Y, spear.Drag, float.MaxValue);
        if (!float.IsFinite(data.TimeToTarget))
        {
            spear.Remove();
            return;
        }
        var from = new Vector3(origin, 0.05f);
        // An impulse is mass times velocity, so a solved velocity of (3, 4) on a mass of 2 needs
        // (6, 8). Without a BallisticMotion the spear's own multiplier takes the place of the
        // mass, and the solved velocity results only when the two are equal.
        if (motion != null)
        {
            motion.Initialize(from, current.aimMode == Parameters.AimMode.Lateral ? data.Gravity : MathF.Abs(Physics2D.Gravity.Y), current.kinematic);
            motion.AddImpulse(new Vector3(data.InitialVelocity * (body != null ? body.Mass : 1f), 0f));
        }
        else spear.Shoot(from, data.InitialVelocity * spear.ForceMultiplcator, -Vector3.UnitX);
    }

    /// <summary>
    /// Solves without drag and scales the velocity by the mass, because Shoot applies an impulse.
    /// The pop point is given after the shot, and a poison shell gets its marker cache before that.
    /// </summary>
    void lob(Projectile shell, Vector2 origin, Vector2 at)
    {
        var data = Ballistics.CalculateLaunchData(origin, at, Physics2D.Gravity.Y, 0f, float.MaxValue);
        if (!float.IsFinite(data.TimeToTarget))
        {
            shell.Remove();
            return;
        }
        float mass = shell.Rigidbody != null ? shell.Rigidbody.Mass : 1f;
        if (shell is PoisonShell poison)
        {
            poison.Init();
            poison.Shoot(new Vector3(origin, 0f), data.InitialVelocity * mass, -Vector3.UnitX);
            poison.IndicatorCache = markers;
            poison.PopNearTarget(new Vector3(at, 0f));
        }
        else
        {
            // A body that is not simulated would not fly, so this comes before the impulse.
            if (shell.Rigidbody != null) shell.Rigidbody.Simulated = true;
            shell.Shoot(new Vector3(origin, 0f), data.InitialVelocity * mass, -Vector3.UnitX);
            if (shell is LavaShell lava) lava.PopNearTarget(at, markers);
        }
    }
}
