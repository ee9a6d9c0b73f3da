using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.PhysicsSystem;
using Tarnwick;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The pilot's health logic: hard collisions become damage, damage lowers the armour's integrity with feedback, and
/// at zero the death plays by the kind of the killing damage (lightning stops, fire burns, the rest explode after
/// the dying tween), after the game controller's <c>Die</c>.
/// </summary>
public class DamageController : Behaviour, IDamagable
{
    public enum DebugDamageState
    {
        Unknown = 0,
        Damagable = 1,
        Indestructible = 2,
    }

    public const string HeadColliderName = "ColliderHead";
    public const string FeetColliderName = "ColliderFeet";

    static DebugDamageState debugFuelState;

    public static DamageController? Instance { get; private set; }

    public LayerMask excludeLayerMask;
    public bool IsInvincible;
    public Character? Character;
    public float MinVelocityForDamage = 2f;
    public float DamageMultiplier = 25f;
    public float lowDamageBelowArmorPercentage = 0.5f;
    public ParticleSystem? CollisionParticles;
    public Sound? CollideSound;
    public Sound? DieSound;
    public Sound? HitSound;
    public AudioSource? SFxSource;
    public AudioClip? ExplosionSound;
    public AudioClip[] soundBurn = [];
    public GameObject? DeathParticles;
    public ParticleSystem? DamageParticles;
    public TweenBase? DyingTween;
    public BurnMaterial? burnMaterial;
    public GameObject? Shockwave;
    public SpriteLitColorizeMaterial? MainMaterial;
    public SpriteUnlitColorMaterial? SkeletonMaterial;
    /// <summary>The camera's shaker, shaken once by an explosion death.</summary>
    public Shaker? cameraShaker;
    public float burnDuration = 0.3f;

    Transform? collisionParticlesTransform;
    DamageType lastDamageType;
    Vector2 lastDamagePoint;
    readonly Action<TweenBase> dyingTweenCompleted;
    bool dyingListenerAdded;
    // The impacts paid in the current physics step, by the collider met: meeting one collider with several of the
    // pilot's colliders at once (a side hit reaches head and body) pays the strongest of them, once.
    const int MaxImpactsPerStep = 8;
    readonly Collider2D?[] impactOthers = new Collider2D?[MaxImpactsPerStep];
    readonly float[] impactPaid = new float[MaxImpactsPerStep];
    int impactCount;
    double impactStep = -1.0;

    public DamageController() => dyingTweenCompleted = onDyingTweenCompleted;

    public bool IsDead { get; private set; }
    public bool IsDying { get; private set; }
    public DamageType LastDamageType => lastDamageType;
    public Vector2 LastDamagePoint => lastDamagePoint;

    /// <summary>Damage leaves the armour as it is (development), a cached bool setting.</summary>
    public static bool DebugUndestructible
    {
        get
        {
            if (debugFuelState == DebugDamageState.Unknown)
            {
                bool on = MainController.Settings?.GetBool(GameSetting.DebugIndestructible) ?? false;
                debugFuelState = on ? DebugDamageState.Indestructible : DebugDamageState.Damagable;
            }
            return debugFuelState == DebugDamageState.Indestructible;
        }
        set
        {
            debugFuelState = value ? DebugDamageState.Indestructible : DebugDamageState.Damagable;
            MainController.Settings?.SetBool(GameSetting.DebugIndestructible, value);
        }
    }

    Armor? armor => Character != null ? Character.CurrentArmor.OrNull() : null;

    protected override void Start()
    {
        Instance = this;
        if (CollisionParticles != null)
        {
            collisionParticlesTransform = CollisionParticles.Transform;
            CollisionParticles.ReserveMaxParticles();
        }
        // The smoke thickens hit by hit; its room is made now, not on a hit.
        if (DamageParticles != null) DamageParticles.ReserveMaxParticles();
        var skins = Character != null ? Character.CharacterSkinController : null;
        if (skins != null) SetupMaterials(skins.CharacterSkin);
    }

    /// <summary>The flashes drive the body's and the skeleton's runtime materials; called again whenever the body is swapped.</summary>
    public void SetupMaterials(CharacterSkin? skin)
    {
        if (skin == null) return;
        var body = skin.RuntimeMaterial != null ? skin.RuntimeMaterial.Material : null;
        if (MainMaterial != null && body != null) MainMaterial.SetupMaterial(body);
        var skeleton = skin.RuntimeMaterialSkeleton != null ? skin.RuntimeMaterialSkeleton.Material : null;
        if (SkeletonMaterial != null && skeleton != null) SkeletonMaterial.SetupMaterial(skeleton);
    }

    protected override void OnDestroy()
    {
        if (PlatformServices.Instance != null) PlatformServices.Vibration.StopRumble();
        if (dyingListenerAdded && DyingTween != null) DyingTween.Completed.RemoveListener(dyingTweenCompleted);
        dyingListenerAdded = false;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The damage being paid comes from the pilot's own hard contact (a crash or a fall), not from a dealer.</summary>
    public bool PayingImpact { get; private set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (IsInvincible || excludeLayerMask.IsInMask(collision.GameObject.Layer)) return;
        PayingImpact = true;
        try
        {
            CalculateDamageCollision(collision);
        }
        finally
        {
            PayingImpact = false;
        }
    }

    /// <summary>
    /// The damage of a hard contact: only the velocity along the contact normal counts, the head takes it whole. The
    /// feet take landings: a contact of the pilot's feet (or legs) costs nothing.
    /// </summary>
    public void CalculateDamageCollision(Collision2D collision)
    {
        if (collision.GameObject.GetComponent<CharacterDamageInflictor>() != null || collision.GameObject.Name == FeetColliderName) return;
        if (isFeet(pilotSide(collision))) return;
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        bool head = contact.OtherCollider.GameObject.Name == HeadColliderName || contact.Collider.GameObject.Name == HeadColliderName;
        float damage = CollisionDamage(contact.Normal, collision.RelativeVelocity, head, DamageMultiplier, MinVelocityForDamage);
        if (damage <= 0f) return;
        var met = metCollider(collision);
        int seen = impactThisStep(met);
        if (seen >= 0)
        {
            // The same impact reported for another of the pilot's colliders: only what the stronger one adds.
            float extra = damage - impactPaid[seen];
            if (extra <= 0f) return;
            impactPaid[seen] = damage;
            if (IsDying) return;
            lastDamageType = DamageType.Default;
            loseArmor(extra, contact.Point, hitSound: false);
            return;
        }
        recordImpact(met, damage);
        InflictDamage(damage, contact.Point, Vector2.Zero, 0, DamageType.Default, null, null);
        if (CollisionParticles != null && collisionParticlesTransform != null)
        {
            var z = collisionParticlesTransform.Position.Z;
            collisionParticlesTransform.Position = new Vector3(contact.Point, z);
            CollisionParticles.Play();
        }
    }

    /// <summary>Head factor (1, else 0.4) × (|(n.x v.x m, n.y v.y m)| − minimum).</summary>
    public static float CollisionDamage(Vector2 normal, Vector2 relativeVelocity, bool head, float multiplier, float minVelocity)
    {
        var scaled = new Vector2(normal.X * relativeVelocity.X * multiplier, normal.Y * relativeVelocity.Y * multiplier);
        return (head ? 1f : 0.4f) * (scaled.Length() - minVelocity);
    }

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        if (damage <= 0f || IsDying) return;
        if (CollideSound != null) CollideSound.Play();
        lastDamageType = damageType;
        if (MainMaterial != null) MainMaterial.DamagePulse(damageType);
        var a = armor;
        bool light;
        if (damageType == DamageType.Electro)
        {
            if (SkeletonMaterial != null) SkeletonMaterial.Pulse();
            light = false;
        }
        else light = a != null && damage <= a.AdjustedStats.MaxArmor * lowDamageBelowArmorPercentage;
        haptic(light ? HapticTypes.SoftImpact : HapticTypes.HeavyImpact);
        loseArmor(damage, hitPosition, hitSound: true);
    }

    void loseArmor(float damage, Vector2 hitPosition, bool hitSound)
    {
        var a = armor;
        if (DebugUndestructible || a == null) return;
        a.Value -= damage;
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session != null) session.DmgTaken += damage;
        if (a.Value <= 0f)
        {
            a.Value = 0f;
            lastDamagePoint = hitPosition;
            MainController.Game.OrNull()?.Die();
            die();
            return;
        }
        float integrity = a.ArmorNormalized;
        if (integrity < 0.7f && DamageParticles != null)
        {
            var emission = DamageParticles.Emission;
            emission.RateOverTime = SmokeRate(integrity);
            if (!DamageParticles.IsPlaying) DamageParticles.Play();
        }
        if (hitSound && HitSound != null) HitSound.Play();
    }

    /// <summary>Whether the contact was forwarded by what the pilot met, so that it is seen from that side.</summary>
    bool seenFromTheOtherSide(Collision2D collision)
    {
        var other = collision.Rigidbody;
        if (other == null || Character == null) return false;
        return ReferenceEquals(other, Character.Rigidbody) || ReferenceEquals(other, Character.RigidbodyLegs);
    }

    /// <summary>The pilot's own collider in a contact.</summary>
    Collider2D pilotSide(Collision2D collision) => seenFromTheOtherSide(collision) ? collision.Collider : collision.OtherCollider;

    /// <summary>The side of a contact that is not the pilot's.</summary>
    Collider2D metCollider(Collision2D collision) => seenFromTheOtherSide(collision) ? collision.OtherCollider : collision.Collider;

    /// <summary>The pilot's feet, or anything on its legs' body.</summary>
    bool isFeet(Collider2D collider)
    {
        if (collider.GameObject.Name == FeetColliderName) return true;
        if (Character == null) return false;
        if (ReferenceEquals(collider, Character.FeetCollider)) return true;
        var legs = Character.RigidbodyLegs;
        return legs != null && ReferenceEquals(collider.AttachedRigidbody, legs);
    }

    /// <summary>The slot of <paramref name="other"/> among this physics step's paid impacts, or −1.</summary>
    int impactThisStep(Collider2D other)
    {
        double step = Time.FixedTimeAsDouble;
        if (step != impactStep)
        {
            Array.Clear(impactOthers);
            impactCount = 0;
            impactStep = step;
        }
        for (int i = 0; i < impactCount; i++)
            if (ReferenceEquals(impactOthers[i], other)) return i;
        return -1;
    }

    void recordImpact(Collider2D other, float damage)
    {
        if (impactCount == MaxImpactsPerStep) return;
        impactOthers[impactCount] = other;
        impactPaid[impactCount++] = damage;
    }

    /// <summary>Smoke particles per second at an integrity below 0.7: (1 − a)² × 75.</summary>
    public static float SmokeRate(float integrity) => (1f - integrity) * (1f - integrity) * 75f;

    static void haptic(HapticTypes type)
    {
        if (PlatformServices.Instance != null) PlatformServices.Vibration.Haptic(type, true);
    }

    void die()
    {
        IsDying = true;
        if (Character != null) Character.Die();
        if (DieSound != null) DieSound.Play();
        switch (lastDamageType)
        {
            case DamageType.Lightning:
                haptic(HapticTypes.Failure);
                break;
            case DamageType.Fire:
                burn();
                break;
            default:
                if (cameraShaker != null)
                {
                    cameraShaker.PositionMax = new Vector2(0.5f, 0.5f);
                    cameraShaker.Roughness = 10f;
                    cameraShaker.FadeInDuration = 0.5f;
                    cameraShaker.FadeOutDuration = 1.5f;
                    cameraShaker.ShakeDuration = 0f;
                    cameraShaker.Shake();
                }
                if (Character != null) Character.OnDying();
                StartRoutine(explosionVibrations());
                if (DyingTween != null)
                {
                    DyingTween.Completed.AddListener(dyingTweenCompleted);
                    dyingListenerAdded = true;
                    DyingTween.Begin();
                }
                else explode();
                break;
        }
    }

    void burn()
    {
        if (soundBurn.Length > 0 && Character != null)
        {
            var clip = soundBurn[Rng.Range(0, soundBurn.Length)];
            if (clip != null) AudioSourceCache.OneShotSound(Character.Transform.Position, clip, 1f, 1f);
        }
        if (burnMaterial != null)
        {
            burnMaterial.GameObject.SetActive(true);
            burnMaterial.animate(lastDamagePoint, Character != null ? Character.Rigidbody : null, burnDuration, burned);
        }
        else burned();
        if (Character != null) Character.Deactivate();
        haptic(HapticTypes.Failure);
    }

    void burned()
    {
        stopSmoke();
        if (Character != null) Character.Simulated = false;
    }

    void onDyingTweenCompleted(TweenBase _)
    {
        if (DyingTween != null) DyingTween.Completed.RemoveListener(dyingTweenCompleted);
        dyingListenerAdded = false;
        explode();
    }

    void explode()
    {
        IsDead = true;
        if (Shockwave != null) Shockwave.SetActive(true);
        if (SFxSource != null && ExplosionSound != null) SFxSource.PlayOneShot(ExplosionSound);
        if (DeathParticles != null && Character != null)
        {
            var t = DeathParticles.Transform;
            var p = Character.Transform.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            DeathParticles.SetActive(true);
        }
        stopSmoke();
        if (Character != null)
        {
            Character.Simulated = false;
            Character.Deactivate();
        }
    }

    void stopSmoke()
    {
        if (DamageParticles != null) DamageParticles.Stop();
    }

    IEnumerator explosionVibrations()
    {
        haptic(HapticTypes.SoftImpact);
        int waits = 0;
        while (true)
        {
            float until = Time.GameTime + 0.05f;
            while (Time.GameTime < until) yield return null;
            if (IsDead)
            {
                haptic(HapticTypes.Failure);
                yield break;
            }
            if (++waits % 2 == 0) haptic(HapticTypes.SoftImpact);
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        debugFuelState = DebugDamageState.Unknown;
        Instance = null;
    }
}
