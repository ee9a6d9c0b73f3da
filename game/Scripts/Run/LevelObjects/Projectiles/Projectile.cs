using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Something that flies and hits: shooters take one from a pool, launch it with one of the shot operations and
/// never touch it again; it returns itself to its pool when its flight ends (a hit, the travel limit, or 2 s after a
/// force shot). A solid contact damages whatever damagable it touched even when the hit itself is refused.
/// </summary>
public class Projectile : Behaviour
{
    const float ForceShotLifetime = 2f;

    public float maxDistance;
    public float Speed;
    public float distanceTravelled;
    public Animator? SpriteAnimator;
    public bool StopOnHit;
    public bool destroyOnHit = true;
    public string AnimationKeyCreation = "";
    public string AnimationKeyFlying = "";
    public string AnimationKeySplash = "";
    public RandomClip? soundHit;
    public float Damage;
    public DamageType damageType;
    public Rigidbody2D? Rigidbody;
    public Collider2D? collider;
    public bool orientate;
    public Vector2 lastVelocity;
    public ProjectileImpact? ProjectileImpact;
    public GameObject? PrefabSpawnOnHit;
    public bool didHit;
    public bool rotateWithVelocity;
    public Transform? rotationTransform;
    public LayerMask destroyOnEnterTriggerMask;
    public bool dashable;
    public Renderer? Renderer;
    public bool followingWhileSpawn;
    public Transform? SpawnTransform;

    /// <summary>Set by the projectile's pool; without one <see cref="Remove"/> destroys the projectile.</summary>
    public Action<Projectile>? ReturnToCache;

    // Unscaled time of the removal a force shot schedules; dropped when the projectile is deactivated.
    float removeAt = float.PositiveInfinity;
    // Trigger hits wait for the end of their physics step, one per projectile at a time.
    GameObject? pendingTriggerBy;
    Vector2 pendingTriggerContact, pendingTriggerNormal;
    bool triggerPending;

    static readonly HashSet<string> refusedShots = new(StringComparer.Ordinal);

    public int SortingOrder
    {
        get => Renderer != null ? Renderer.SortingOrder : 0;
        set
        {
            if (Renderer != null) Renderer.SortingOrder = value;
        }
    }

    protected override void OnEnable()
    {
        Renderer = GetComponentInChildren<Renderer>(true);
    }

    protected override void OnDisable()
    {
        removeAt = float.PositiveInfinity;
        triggerPending = false;
        pendingTriggerBy = null;
    }

    protected override void Update()
    {
        if (rotateWithVelocity && rotationTransform != null && Rigidbody != null)
        {
            var v = Rigidbody.LinearVelocity;
            if (v.LengthSquared() > 1e-10f) rotationTransform.Rotation = Quat.FromToRotation(Vector3.UnitY, new Vector3(v, 0f));
        }
        distanceTravelled += Speed * Time.DeltaTime;
        if (maxDistance != 0f && distanceTravelled > maxDistance)
        {
            Remove();
            return;
        }
        if (Time.UnscaledTime >= removeAt)
        {
            removeAt = float.PositiveInfinity;
            Remove();
            return;
        }
        if (followingWhileSpawn && SpawnTransform != null) Transform.Position = SpawnTransform.Position;
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody != null) lastVelocity = Rigidbody.LinearVelocity;
    }

    protected override void LateUpdate()
    {
        // A trigger hit is taken at the end of the physics step that reported it; the steps of a frame end before this.
        if (!triggerPending) return;
        triggerPending = false;
        var by = pendingTriggerBy;
        pendingTriggerBy = null;
        Hit(by, pendingTriggerContact, pendingTriggerNormal);
    }

    // ---- shots ------------------------------------------------------------------------------------

    /// <summary>The force shot: the caller has placed the projectile; removed 2 s later (unscaled).</summary>
    public void Shoot(Vector2 forceVector)
    {
        if (!Finite(forceVector, "Shoot(force)")) return;
        if (orientate) Transform.LocalRotation = Quat.Euler(0f, 0f, -forceVector.SignedAngle(Vector2.UnitY));
        if (Rigidbody != null) Rigidbody.AddForce(forceVector, ForceMode2D.Force);
        removeAt = Time.UnscaledTime + ForceShotLifetime;
    }

    /// <summary>The impulse shot from <paramref name="origin"/>; <paramref name="forwardDirection"/> is the sprite's forward axis.</summary>
    public void Shoot(Vector3 origin, Vector2 forceVector, Vector3 forwardDirection)
    {
        if (!Finite(forceVector, "Shoot(impulse)") || !Finite(new Vector2(origin.X, origin.Y), "Shoot(impulse)")) return;
        Transform.Position = origin;
        if (orientate) Transform.Rotation = Quat.FromToRotation(forwardDirection, new Vector3(forceVector, 0f));
        if (Rigidbody != null) Rigidbody.AddForce(forceVector, ForceMode2D.Impulse);
    }

    /// <summary>The launch-data shot: velocity and gravity scale from the solver's record.</summary>
    public void Shoot(Vector2 origin, Ballistics.LaunchData2D launchData, Vector2 forwardDirection)
    {
        var v = launchData.InitialVelocity;
        if (!Finite(v, "Shoot(launch data)") || !Finite(origin, "Shoot(launch data)") || !Finite(launchData.Gravity, "Shoot(launch data)")) return;
        if (Rigidbody == null) return;
        if (orientate)
        {
            bool none = forwardDirection.LengthSquared() < 1e-10f || v.LengthSquared() < 1e-10f;
            Rigidbody.Rotation = none ? 0f : forwardDirection.SignedAngle(v);
        }
        Rigidbody.LinearVelocity = v;
        Rigidbody.GravityScale = launchData.Gravity;
        Rigidbody.Position = origin;
    }

    /// <summary>The speed shot turned to its direction first when <see cref="orientate"/>.</summary>
    public void Shoot(Vector3 origin, Vector2 direction, float speed, Vector3 forwardDirection)
    {
        if (orientate)
        {
            Transform.Position = origin;
            Transform.Rotation = Quat.FromToRotation(forwardDirection, new Vector3(direction, 0f));
        }
        else Transform.Rotation = Quaternion.Identity;
        Shoot(origin, direction, speed);
    }

    /// <summary>The speed shot: flies once the launch animation has played.</summary>
    public void Shoot(Vector3 origin, Vector2 direction, float speed)
    {
        // Without a launch animation the shot flies at once, with nothing to await.
        if (SpriteAnimator == null)
        {
            if (!Finite(direction, "Shoot(speed)") || !Finite(speed, "Shoot(speed)") || !Finite(new Vector2(origin.X, origin.Y), "Shoot(speed)")) return;
            distanceTravelled = 0f;
            Transform.Position = origin;
            if (Rigidbody != null)
            {
                Rigidbody.Position = new Vector2(origin.X, origin.Y);
                Rigidbody.LinearVelocity = Normalised(direction) * speed;
            }
            Speed = speed;
            return;
        }
        speedShot(origin, direction, speed).Forget();
    }

    public void ShootAt(Vector2 origin, Vector2 target, float speed) => Shoot(new Vector3(origin, 0f), target - origin, speed);

    async Task speedShot(Vector3 origin, Vector2 direction, float speed)
    {
        if (!Finite(direction, "Shoot(speed)") || !Finite(speed, "Shoot(speed)") || !Finite(new Vector2(origin.X, origin.Y), "Shoot(speed)")) return;
        distanceTravelled = 0f;
        Transform.Position = origin;
        if (Rigidbody != null) Rigidbody.Position = new Vector2(origin.X, origin.Y);
        await PlayLaunchAnimation();
        if (!this.IsAlive()) return;
        if (Rigidbody != null) Rigidbody.LinearVelocity = Normalised(direction) * speed;
        Speed = speed;
    }

    /// <summary>The creation state (the projectile sticks to <see cref="SpawnTransform"/> meanwhile), then the flight state.</summary>
    protected async Task PlayLaunchAnimation()
    {
        var animator = SpriteAnimator;
        if (animator == null) return;
        if (!string.IsNullOrEmpty(AnimationKeyCreation))
        {
            followingWhileSpawn = true;
            await AnimatorHelper.PlayAndAwaitState(animator, AnimationKeyCreation);
            SpawnTransform = null;
            followingWhileSpawn = false;
        }
        if (animator && !string.IsNullOrEmpty(AnimationKeyFlying)) animator.Play(AnimationKeyFlying);
    }

    // ---- contacts ---------------------------------------------------------------------------------

    protected override void OnCollisionEnter2D(Collision2D collision) => OnCollision(collision);

    /// <summary>The hit (virtual), then the damage whether or not the hit was taken.</summary>
    protected virtual void OnCollision(Collision2D collision)
    {
        var by = collision.GameObject;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        if (by.IsInLayer(Layers.Character)) reportPilotContact();
        Hit(by, contact.Point, contact.Normal);
        var damagable = by.GetComponentInParent<IDamagable>();
        damagable?.InflictDamage(Damage, contact.Point, lastVelocity, GameObject.Layer, damageType, collision.OtherCollider, this);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var by = other.GameObject;
        if (!destroyOnEnterTriggerMask.IsInMask(by.Layer)) return;
        var distance = collider != null ? collider.Distance(other) : default;
        var pointA = collider != null && distance.IsValid ? distance.PointA : new Vector2(Transform.Position.X, Transform.Position.Y);
        var pointB = distance.IsValid ? distance.PointB : pointA;
        if (by.IsInLayer(Layers.Character))
        {
            if (reportPilotContact()) return;
            var damage = DamageController.Instance;
            if (damage != null)
                ((IDamagable)damage).InflictDamage(Damage, pointA, Rigidbody != null ? Rigidbody.LinearVelocity : Vector2.Zero, GameObject.Layer, damageType, null, null);
        }
        // The normal points from the other collider towards the projectile.
        pendingTriggerBy = by;
        pendingTriggerContact = pointA;
        pendingTriggerNormal = Normalised(pointA - pointB);
        if (pendingTriggerNormal == Vector2.Zero && Rigidbody != null) pendingTriggerNormal = -Normalised(Rigidbody.LinearVelocity);
        triggerPending = true;
    }

    /// <summary>
    /// Tells the run's checker of a touch of the pilot: a dash through a dashable shot starts its countdown (true),
    /// any other touch cancels it just before the damage.
    /// </summary>
    bool reportPilotContact()
    {
        var game = MainController.Game.OrNull();
        if (game == null) return false;
        var pilot = game.PlayerCharacter;
        var checker = game.RuntimeAchievementsChecker;
        if (dashable && pilot != null && pilot.BarrierIFramesActive)
        {
            checker?.StartBulletCheck();
            return true;
        }
        checker?.StopBulletCheck();
        return false;
    }

    /// <summary>One hit: refused when already hit, or for a dashable shot meeting the dashing pilot.</summary>
    public virtual void Hit(GameObject? by, Vector2 contact, Vector2 normal)
    {
        if (didHit) return;
        if (dashable && by != null && by.IsInLayer(Layers.Character))
        {
            var pilot = MainController.Game.OrNull()?.PlayerCharacter;
            if (pilot != null && pilot.BarrierIFramesActive) return;
        }
        if (collider != null) collider.Enabled = false;
        didHit = true;
        if (ProjectileImpact != null) ProjectileImpact.Impact(contact, normal);
        else soundHit?.Play(contact);
        OnHit(by, contact, normal);
        if (StopOnHit) Stop();
        if (SpriteAnimator != null && !string.IsNullOrEmpty(AnimationKeySplash)) StartRoutine(PlaySplash());
        else if (destroyOnHit) Remove();
        if (PrefabSpawnOnHit != null) Instantiate(PrefabSpawnOnHit, Transform.Position, Quaternion.Identity);
    }

    /// <summary>The hook of the kinds that react to their hit.</summary>
    public virtual void OnHit(GameObject? by, Vector2 contact, Vector2 normal) { }

    public virtual IEnumerator PlaySplash()
    {
        if (SpriteAnimator != null) yield return AnimatorHelper.PlayAndWaitForStateToFinish(SpriteAnimator, AnimationKeySplash);
        if (destroyOnHit) Remove();
    }

    public void DestructionAnimationComplete() => Remove();

    /// <summary>The end of the flight: back to the pool, or destroyed without one.</summary>
    public virtual void Remove()
    {
        didHit = false;
        if (ReturnToCache != null)
        {
            ReturnToCache(this);
            if (collider != null) collider.Enabled = true;
        }
        else Destroy(GameObject);
    }

    public void Stop()
    {
        if (Rigidbody == null) return;
        Rigidbody.BodyType = RigidbodyType2D.Kinematic;
        Rigidbody.LinearVelocity = Vector2.Zero;
        Rigidbody.AngularVelocity = 0f;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>Divided by its length; zero at a length of 1e-5 or less.</summary>
    public static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector2.Zero : v / length;
    }

    bool Finite(Vector2 v, string shot) => Finite(float.IsFinite(v.X) && float.IsFinite(v.Y), shot);

    bool Finite(float v, string shot) => Finite(float.IsFinite(v), shot);

    bool Finite(bool ok, string shot)
    {
        if (ok) return true;
        if (refusedShots.Add(shot))
            Log.Warn($"Projectile.{shot} of '{GameObject.Name}' was given a value that is not finite; the shot is skipped (later ones are not reported).");
        // A skipped shot is not left hanging where it was placed.
        Remove();
        return false;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => refusedShots.Clear();
}
