/*
 * Turns one frame of aim input into movement, laser pointer, shots, sounds and haptics. Aim stores
 * the input; Update then advances the reload, resolves the aim and fires, and LateUpdate moves the
 * gun and clears the input. The steps share weaponState, the record of the current mode with its
 * magazine, and aimingPosition, the offset from the pilot that both the gun's place and the shot's
 * target are built from. Setup or the Item setter builds the records, and the WeaponMode setter
 * selects one together with its shoot action and sounds. Without a playerTransform the frame
 * methods do nothing.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The pilot's companion gun. It takes the aim the pilot hands over each frame (after every other component),
/// moves ahead along it with its laser pointer and fires in its weapon mode: single shots (a projectile, a reload
/// after each) or gatling (an instant ray hit per shot, 20 to a magazine, refilled in the background when idle).
/// When not aiming it circles and bobs around a delayed copy of the pilot's path. The input is cleared after the
/// frame, so a shot needs a fresh aim every frame.
/// </summary>
[ExecutionOrder(100)]
public class Companion : ItemBehaviour
{
    /// <summary>Squared stick deflection above which an aim fires (0.75²).</summary>
    public const float FireDeflectionSquared = 0.5625f;

    [Serialize("item")] CompanionItem? item;
    public bool keepPrefabSpriteOverrides;
    public CompanionStats BaseStats = new();
    public CompanionStats AdjustedStats = new();

    public Transform? playerTransform;
    /// <summary>
    /// Length of the path delay, counted in calls of simulateAutoMovement and not in seconds, so
    /// the lag in time depends on the frame rate.
    /// </summary>
    public int frameDelay = 10;
    /// <summary>
    /// Half-axes of the ellipse flown around the delayed pilot position; obstacles can shorten the
    /// offset.
    /// </summary>
    public float circlingRadiusX = 10f;
    public float circlingRadiusY = 15f;
    public float circlingSpeed = 1f;
    public float floatAmplitude = 2f;
    public float floatSpeed = 0.5f;
    public float dampTime = 0.1f;
    /// <summary>
    /// Clearance kept from a surface: a ray hit at distance 2 puts the companion at 2 − 0.3 = 1.7.
    /// </summary>
    public float companionRadius = 0.3f;

    public bool canShoot = true;
    public float aimDistance = 3f;
    /// <summary>
    /// Seconds before the first shot after aiming starts or stops; it overwrites whatever shot time
    /// was pending.
    /// </summary>
    public float shotDelayOnAim = 0.1f;
    public LayerMask aimForLayers;
    public LayerMask aimBlockLayers;
    public AimAssist? AimAssistPrefab;
    public LaserPointerManual? laserPointerManual;
    public Transform? rayParentManual;

    public float shotInterval = 1f;
    public float ProjectileForce = 600f;
    public ProjectileCache? laserCache;
    public ProjectileImpact? impactLaser;
    public Transform? muzzleFlash;

    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? lens;
    public ParticleSystem? chargingParticles;
    public ParticleSystem? dischargeParticles;
    public ParticleSystem? underWaterParticles;
    public Color gatlingModeColor = new(1f, 0.6f, 0.2f, 1f);
    public Color singleShotModeColor = new(1f, 0.2f, 0.2f, 1f);

    public Light2D? gatlingImpactFlashLight;
    public ParticleSystem? gatlingImpactParticles;
    public ParticleSystem? gatlingImpactWaterParticles;
    public GameObject? gatlingImpactAnimation;

    public Sound? bulletSound;
    public Sound? bulletSoundUnderWater;
    public Sound? gatlingSound;
    public Sound? gatlingSoundUnderWater;
    public Sound? gatlingSoundReload;
    public Sound? ProjectionSound;

    public GameObject? DeadCompanion;

    public Vector3 OverridePosition;
    /// <summary>
    /// Phase origin of the floating bob: at this game time the sine is zero and the companion sits
    /// exactly on its anchor.
    /// </summary>
    public float floatStartTime;

    // ---- run-time state ----
    Vector2 aimDirection;
    /// <summary>
    /// The first two hold this frame's input; wasAiming holds the last frame's, so a difference
    /// marks the start or end of an aim.
    /// </summary>
    bool aiming, shooting, wasAiming;
    /// <summary>
    /// Offset from the pilot, not a world position; updatePosition and shoot add the pilot's
    /// position to it.
    /// </summary>
    Vector2 aimingPosition;
    float nextShot;
    /// <summary>
    /// Seconds for which the pointer stays hidden after firing. It is set again on each firing
    /// frame and counts down only while no fire is allowed.
    /// </summary>
    float pauseLaserCooldown;
    readonly Dictionary<WeaponMode, WeaponSettings> weaponsState = new();
    /// <summary>
    /// Null until a mode is chosen, which is different from WeaponMode.None; the public property
    /// reports both as None.
    /// </summary>
    WeaponMode? weaponMode;
    WeaponSettings? weaponState;
    Action<Vector3, Vector2, Vector2>? shootAction;
    readonly Action<Vector3, Vector2, Vector2> shootBulletAction, shootGatlingAction;
    Sound? shotSound, shotSoundUnderWater;
    bool autoReloading;
    float reloadingTimeElapsed = 123f;
    /// <summary>
    /// Time since the last shot, not counting time spent reloading; it decides when the idle refill
    /// begins.
    /// </summary>
    float autoReloadTimeElapsed;
    bool wasUnderwater;
    readonly Queue<Vector3> playerMovementQueue = new();
    /// <summary>
    /// Carried from frame to frame by SmoothDamp; resetting it would make the movement jerk.
    /// </summary>
    Vector2 dampVelocity;
    float maxSpeed = float.MaxValue;
    bool overriding, floating, returning;
    Vector3 floatPosition;
    AimAssist? aimAssist;
    EmitParams dischargeParticlesParams;
    // The gatling's haptic pulse, one every 0.08 s of game time while it fires (a timer, so firing again makes nothing).
    bool gatlingPulsing;
    float nextGatlingPulse;
    readonly Collider2D[] waterProbe = new Collider2D[1];

    public Companion()
    {
        // Bound once here, so a mode switch merely reassigns a reference.
        shootBulletAction = shootBullet;
        shootGatlingAction = shootGatling;
    }

    public CompanionItem? Item
    {
        get => item;
        set
        {
            // Null is ignored, so an item can be replaced through this property but not taken
            // away.
            if (value != null) updateItem(value);
        }
    }

    public Transform? PlayerTransform => playerTransform;
    public SpriteRenderer? SpriteRenderer => spriteRenderer;
    public SpriteRenderer? Lens => lens;
    public bool Reloading { get; private set; }
    public float ReloadProgress { get; private set; }
    public bool Overriding => overriding;
    public bool Returning => returning;

    public bool Floating
    {
        get => floating;
        set
        {
            floating = value;
            // The anchor is wherever the companion is at this moment, so the bob starts from its
            // present place and not from the pilot.
            floatPosition = Transform.Position;
        }
    }

    /// <summary>The input of this frame (cleared after it).</summary>
    public Vector2 AimDirection => aimDirection;
    public bool Aiming => aiming;
    public bool Shooting => shooting;
    public bool AutoReloading => autoReloading;
    public float NextShot => nextShot;
    public AimAssist? AimAssistInstance => aimAssist;
    public bool Dead { get; private set; }

    /// <summary>The record of the current mode (its own magazine); none before the first mode is set.</summary>
    public WeaponSettings? WeaponState => weaponState;

    public int CurrentBullets => weaponState?.CurrentBullets ?? 0;
    public int MaxBullets => weaponState?.MaxBullets ?? 0;

    public override T? getBaseStats<T>() where T : class => BaseStats as T;

    /// <summary>Nothing to refill on the first frame: the weapons are set up by <see cref="Setup"/>.</summary>
    public override void ApplyUpdate() { }

    public override void onEquipmentChanged(ItemType type, Item changed)
    {
        if (type != ItemType.Companion || changed is not CompanionItem companionItem) return;
        // The stats depend on the player's progress with the item as well as on the item, so the
        // progress is looked up by id.
        var (_, progress) = EquipmentManager.Instance.GetPlayerItem<CompanionItem>(companionItem.Id);
        AdjustedStats = new CompanionStats(BaseStats, companionItem, progress);
        Reset();
    }

    // ---- set-up -----------------------------------------------------------------------------------

    public void Setup(CompanionItem companionItem)
    {
        updateItem(companionItem);
        nextShot = Time.GameTime + shotInterval;
        // The impact becomes a sibling of the companion, so it does not travel along when the
        // companion moves.
        if (impactLaser != null) impactLaser.Transform.SetParent(Transform.Parent, false);
        if (laserPointerManual != null) laserPointerManual.Aiming = false;
        if (AimAssistPrefab != null)
        {
            aimAssist = Instantiate(AimAssistPrefab, Transform.Parent, false);
            // AimAssist copies AimForLayers into its contact filter in Start, so the masks are
            // handed over straight after instantiating.
            aimAssist.AimBlockLayers = aimBlockLayers;
            aimAssist.AimForLayers = aimForLayers;
        }
        if (dischargeParticles != null) dischargeParticles.ReserveMaxParticles();
        if (laserCache != null && laserCache.PrefillSize > 0) laserCache.Prefill();
    }

    void updateItem(CompanionItem companionItem)
    {
        var (_, progress) = EquipmentManager.Instance.GetPlayerItem<CompanionItem>(companionItem.Id);
        item = companionItem;
        if (!keepPrefabSpriteOverrides)
        {
            if (spriteRenderer != null && companionItem.ActorSprite != null) spriteRenderer.Sprite = companionItem.ActorSprite;
            if (lens != null && companionItem.LensSprite != null) lens.Sprite = companionItem.LensSprite;
        }
        AdjustedStats = new CompanionStats(BaseStats, companionItem, progress);
        weaponsState[WeaponMode.SingleShot] = WeaponSettings.GetSettings(WeaponMode.SingleShot, AdjustedStats);
        weaponsState[WeaponMode.Gatling] = WeaponSettings.GetSettings(WeaponMode.Gatling, AdjustedStats);
        // The records above are new objects. Without this lookup the current mode would go on
        // using the old record with its old stats and magazine.
        if (weaponMode is { } mode && weaponsState.TryGetValue(mode, out var state)) weaponState = state;
        Reset();
    }

    public void SetEquipped()
    {
        var (equipped, _) = EquipmentManager.Instance.GetEquippedItem<CompanionItem>();
        if (equipped != null) updateItem(equipped);
    }

    /// <summary>
    /// Forgets the recorded path, so the delayed following starts afresh from the pilot's next
    /// position.
    /// </summary>
    public void Reset() => playerMovementQueue.Clear();

    public void DisableAimAssist()
    {
        if (aimAssist != null) aimAssist.DisableAimAssist();
    }

    public void Override()
    {
        returning = false;
        overriding = true;
        // Floating wins over overriding in updatePosition, so leaving it set would keep the
        // companion at its anchor.
        floating = false;
    }

    public void Return()
    {
        // Stays set until updatePosition brings the companion within 2 units of its circling
        // target; it limits the speed on the way back.
        returning = true;
        overriding = false;
        floating = false;
    }

    // ---- input ------------------------------------------------------------------------------------

    public void Aim(Vector2 direction, bool isAiming)
    {
        aimDirection = direction;
        aiming = isAiming;
        // Firing needs a strong deflection, while aiming does not: a stick at (0.8, 0) gives 0.64
        // and fires, one at (0.7, 0) gives 0.49 and only aims. Missing progress counts as shooting
        // not unlocked.
        shooting = direction.LengthSquared() > FireDeflectionSquared && isAiming && canShoot
            && MainController.Progress?.CurrentProgress?.ShootingUnlocked == true;
    }

    public WeaponMode WeaponMode
    {
        get => weaponMode ?? WeaponMode.None;
        set
        {
            // Setting the mode already in use changes nothing, so a running reload is not cut
            // short.
            if (weaponMode == value || weaponMode == WeaponMode.None) return;
            weaponMode = value;
            // A mode without a record leaves weaponState null, and then reload and aim return at
            // once.
            weaponsState.TryGetValue(value, out weaponState);
            Reloading = false;
            // A refill of the mode left behind does not carry over to this one.
            autoReloading = false;
            nextShot = 0f;
            reloadingTimeElapsed = 123f;
            ReloadProgress = 1f;
            // Each mode keeps its own magazine, so one left empty starts a full reload when its
            // mode is chosen again. This comes after the mode is stored, because startReloading
            // picks the gatling sound by it.
            if (weaponState != null && weaponState.CurrentBullets <= 0) startReloading();
            dischargeParticlesParams = default;
            // Has to precede the assignments below, while shotSound still refers to the mode being
            // left.
            if (shotSound != null) shotSound.Stop();
            Color color;
            if (value == WeaponMode.Gatling)
            {
                shootAction = shootGatlingAction;
                shotSound = gatlingSound;
                shotSoundUnderWater = gatlingSoundUnderWater;
                color = gatlingModeColor;
            }
            else
            {
                shootAction = shootBulletAction;
                shotSound = bulletSound;
                shotSoundUnderWater = bulletSoundUnderWater;
                color = singleShotModeColor;
            }
            dischargeParticlesParams.StartColor = color;
            if (dischargeParticles != null) dischargeParticles.Main.StartColor = color;
            var beam = laserPointerManual != null ? laserPointerManual.spriteLaser : null;
            // Takes the mode's colour but keeps the beam's own transparency.
            if (beam != null) beam.Color = new Color(color.R, color.G, color.B, beam.Color.A);
        }
    }

    bool Supported(WeaponMode mode) => mode switch
    {
        WeaponMode.SingleShot => AdjustedStats.SingleShot.Available,
        WeaponMode.Gatling => AdjustedStats.Gatling.Available,
        _ => false,
    };

    public void SwitchToNextWeapon()
    {
        if (weaponMode is not { } current)
        {
            weaponMode = AdjustedStats.SingleShot.Available ? WeaponMode.SingleShot : WeaponMode.Gatling;
            return;
        }
        var next = current;
        // Walks the ring of modes until one is supported or the walk is back at the start. With
        // SingleShot alone available it passes Gatling and None and ends on SingleShot, so the
        // loop terminates.
        do next = next switch
        {
            WeaponMode.None => WeaponMode.SingleShot,
            WeaponMode.SingleShot => WeaponMode.Gatling,
            _ => WeaponMode.None,
        };
        while (next != current && !Supported(next));
        WeaponMode = next;
        var record = MainController.Progress?.CurrentProgress;
        if (record != null) record.SelectedWeaponMode = next;
    }

    // ---- every frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (playerTransform == null) return;
        // The order matters: a reload that ends in this frame lets the shot below go out, and
        // shoot uses the aimingPosition and nextShot that aim has just set. The impact light goes
        // off in between, so a gatling hit lights it for a single frame.
        reload();
        aim();
        if (gatlingImpactFlashLight != null) gatlingImpactFlashLight.Enabled = false;
        shoot();
        pulseGatling();
    }

    protected override void LateUpdate()
    {
        if (playerTransform == null) return;
        // Runs before the flags change, because it needs this frame's aiming and the last frame's
        // wasAiming.
        updatePosition();
        wasAiming = aiming;
        shooting = false;
        aiming = false;
    }

    protected override void OnEnable()
    {
        if (playerTransform == null) return;
        // Puts the companion straight on its circling spot, so it does not glide in from where it
        // was disabled.
        var at = simulateAutoMovement();
        Transform.Position = new Vector3(at.X, at.Y, 0f);
    }

    Vector2 PilotPosition
    {
        get
        {
            var p = playerTransform!.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    void aim()
    {
        if (weaponState == null) return;
        if (aiming != wasAiming)
        {
            // Applies to both edges of an aim, so quick tapping cannot beat the delay.
            nextShot = Time.GameTime + shotDelayOnAim;
            if (canShoot)
            {
                if (chargingParticles != null)
                {
                    if (aiming && WeaponMode != WeaponMode.Gatling) chargingParticles.Play();
                    else chargingParticles.Stop();
                }
                if (lens != null && item != null) lens.Color = aiming ? item.EngagedLensColor : item.DefaultLensColor;
            }
            if (rayParentManual != null) rayParentManual.GameObject.SetActive(aiming);
        }
        if (!aiming) return;
        var rotation = RotationOnto(aimDirection);
        if (aimAssist != null)
        {
            // The search starts at the pilot, not at the gun. The shooting flag was already
            // decided from the raw stick in Aim, so a corrected direction does not affect it.
            var (assisted, direction) = aimAssist.Aim(new Vector3(PilotPosition, 0f), rotation, weaponState.MaxDistance);
            if (assisted)
            {
                aimDirection = direction;
                rotation = RotationOnto(direction);
            }
        }
        if (rayParentManual != null) rayParentManual.Rotation = rotation;
        if (muzzleFlash != null) muzzleFlash.Rotation = rotation;
        var pointer = laserPointerManual;
        if (pointer == null)
        {
            // An assisted direction is as long as the distance to its target, so it is normalised
            // before being scaled to the aim distance.
            aimingPosition = Projectile.Normalised(aimDirection) * aimDistance;
            return;
        }
        var hit = Physics2D.Raycast(PilotPosition, aimDirection, aimDistance, pointer.ObstaclesLayerMask);
        if (hit)
        {
            pointer.Aiming = false;
            // Stops short of the obstacle by the companion's radius. With a hit at 2 and a radius
            // of 0.3 the offset is 1.7 long instead of the full aimDistance.
            aimingPosition = Projectile.Normalised(aimDirection) * (hit.Distance - companionRadius);
        }
        else
        {
            pointer.Aiming = true;
            aimingPosition = Projectile.Normalised(aimDirection) * aimDistance;
        }
        pointer.Aim(aimDirection);
        // Comes last so that it overrides the value chosen by the raycast above.
        if (shooting || pauseLaserCooldown > 0f) pointer.Aiming = false;
    }

    static Quaternion RotationOnto(Vector2 direction) => Quat.Euler(0f, 0f, MathF.Atan2(direction.Y, direction.X) * GameMath.Rad2Deg);

    void shoot()
    {
        // An empty magazine blocks fire until its reload is done, whereas an automatic refill can
        // be interrupted. This branch also ends everything a burst leaves running: sounds, muzzle
        // flash, rumble and impact animation.
        if (!shooting || (Reloading && !autoReloading))
        {
            pauseLaserCooldown -= Time.DeltaTime;
            if (shotSound != null) shotSound.Stop();
            if (shotSoundUnderWater != null) shotSoundUnderWater.Stop();
            if (muzzleFlash != null) muzzleFlash.GameObject.SetActive(false);
            if (gatlingPulsing)
            {
                gatlingPulsing = false;
                if (PlatformServices.Instance != null) PlatformServices.Vibration.StopRumble();
            }
            if (gatlingImpactAnimation != null) gatlingImpactAnimation.SetActive(false);
            return;
        }
        var state = weaponState!;
        // Happens before the check of the shot time, so holding fire cancels an automatic refill
        // even when the next shot is not yet due. The bullets left in the magazine are kept.
        stopReloading();
        if (laserPointerManual != null) laserPointerManual.Enabled = false;
        pauseLaserCooldown = state.LaserPauseOnShot;
        if (Time.GameTime < nextShot) return;
        var here = Transform.Position;
        bool underwater = Physics2D.OverlapCircleNonAlloc(new Vector2(here.X, here.Y), 0.2f, waterProbe, Layers.Water.ToLayerMask()) > 0;
        // Only the count is needed; clearing the slot avoids holding on to the collider.
        waterProbe[0] = null!;
        if (underwater != wasUnderwater)
        {
            // Entering or leaving water switches to the other sound, so the one of the medium just
            // left is stopped first.
            var previous = wasUnderwater ? shotSoundUnderWater : shotSound;
            if (previous != null) previous.Stop();
        }
        wasUnderwater = underwater;
        autoReloadTimeElapsed = 0f;
        nextShot = Time.GameTime + state.ShotInterval;
        state.CurrentBullets -= 1;
        ShotsFired++;
        // Follows stopReloading above, so autoReloading is false here and this reload blocks fire
        // until it completes.
        if (state.CurrentBullets <= 0) startReloading();
        // Under water the shot costs a bullet and its interval but launches nothing: no
        // projectile, no ray and no damage.
        if (underwater)
        {
            if (underWaterParticles != null) underWaterParticles.Emit(2);
            if (shotSoundUnderWater != null) shotSoundUnderWater.Play();
            return;
        }
        if (shotSound != null) shotSound.Play();
        var origin = new Vector3(here.X, here.Y, 0f);
        // The target lies on the aim line through the pilot, five times as far out as the
        // companion's spot, and the gun shoots towards it from wherever it is. With the pilot at
        // (0, 0), an offset of (3, 0) and the gun at (2, 1), the target is (15, 0) and the
        // direction (13, −1).
        var target = PilotPosition + aimingPosition * 5f;
        shootAction?.Invoke(origin, target - new Vector2(origin.X, origin.Y), target);
    }

    /// <summary>Every shot fired, under water included (a count for tests and the display).</summary>
    public int ShotsFired { get; private set; }

    void shootBullet(Vector3 origin, Vector2 direction, Vector2 target)
    {
        if (laserCache == null || weaponState == null) return;
        var shot = laserCache.GetObject();
        var container = LevelBase.SpawnsContainer;
        if (container != null) shot.Transform.SetParent(container, true);
        shot.Transform.Position = origin;
        if (shot.Rigidbody != null)
        {
            // The shot comes from a cache and may have flown before, so the body's position and
            // velocity are set before the new force is applied.
            shot.Rigidbody.Position = new Vector2(origin.X, origin.Y);
            shot.Rigidbody.LinearVelocity = Vector2.Zero;
        }
        shot.ProjectileImpact = impactLaser;
        shot.Damage = weaponState.Damage;
        shot.Shoot(Projectile.Normalised(direction) * ProjectileForce);
        emitDischarge(15, target);
        if (PlatformServices.Instance != null) PlatformServices.Vibration.Haptic(HapticTypes.SoftImpact, true);
    }

    void shootGatling(Vector3 origin, Vector2 direction, Vector2 target)
    {
        if (muzzleFlash != null) muzzleFlash.GameObject.SetActive(true);
        emitDischarge(2, target);
        // Gives the first pulse of a burst at once and sets the time of the second; pulseGatling
        // adds the rest until shoot ends the burst.
        if (!gatlingPulsing && PlatformServices.Instance != null)
        {
            gatlingPulsing = true;
            PlatformServices.Vibration.Haptic(HapticTypes.SoftImpact, true);
            nextGatlingPulse = Time.GameTime + 2f * GatlingInterval;
        }
        var state = weaponState!;
        var from = new Vector2(origin.X, origin.Y);
        // The ray starts at the gun and reaches MaxDistance, so it can hit beyond the target
        // point, which only gives the direction.
        var hit = Physics2D.Raycast(from, direction, state.MaxDistance, aimBlockLayers);
        if (!hit)
        {
            if (gatlingImpactAnimation != null) gatlingImpactAnimation.SetActive(false);
            return;
        }
        // The light's parent is moved to the hit and turned along the surface normal, which
        // carries its children there too.
        var flashParent = gatlingImpactFlashLight != null ? gatlingImpactFlashLight.Transform.Parent : null;
        if (flashParent != null)
            flashParent.SetPositionAndRotation(new Vector3(hit.Point, 0f), RotationOnto(hit.Normal));
        var hitObject = hit.Collider!.GameObject;
        if (hitObject.IsInLayer(Layers.Water))
        {
            if (gatlingImpactAnimation != null) gatlingImpactAnimation.SetActive(false);
            SoundsLibrary.OneShotRandomSound(hit.Point, SoundsLibrary.Type.WaterProjectile, true);
            if (gatlingImpactWaterParticles != null) gatlingImpactWaterParticles.Emit(5);
        }
        else
        {
            if (gatlingImpactAnimation != null) gatlingImpactAnimation.SetActive(true);
            if (gatlingImpactParticles != null) gatlingImpactParticles.Emit(5);
            if (gatlingImpactFlashLight != null) gatlingImpactFlashLight.Enabled = true;
        }
        // Looked up on whatever was hit, water included; an object without IDamagable just shows
        // the impact.
        var damagable = hitObject.GetComponent<IDamagable>();
        damagable?.InflictDamage(state.Damage, hit.Point, direction, (int)Layers.Player1Projectiles - 1, DamageType.Default, hit.Collider, this);
    }

    const float GatlingInterval = 0.04f;

    void pulseGatling()
    {
        if (!gatlingPulsing || Time.GameTime < nextGatlingPulse || PlatformServices.Instance == null) return;
        PlatformServices.Vibration.Haptic(HapticTypes.SoftImpact, true);
        // Advances from the planned time and not from the current one, so late frames do not
        // stretch the rhythm: after a first shot at 1.00 s the pulses are due at 1.08 s, 1.16 s
        // and so on.
        nextGatlingPulse += 2f * GatlingInterval;
    }

    void emitDischarge(int count, Vector2 target)
    {
        var particles = dischargeParticles;
        if (particles == null) return;
        var t = particles.Transform;
        var from = t.Position;
        // The target takes the emitter's own depth, so the angle is worked out in the plane alone.
        var to = new Vector3(target.X, target.Y, from.Z) - from;
        // When the target practically coincides with the emitter there is no direction to turn to,
        // and the last rotation stays.
        if (to.LengthSquared() > 1e-10f) t.Rotation = Quat.Euler(0f, 0f, MathF.Atan2(to.Y, to.X) * GameMath.Rad2Deg);
        particles.Emit(dischargeParticlesParams, count);
    }

    // ---- reload -----------------------------------------------------------------------------------

    void reload()
    {
        var state = weaponState;
        if (state == null) return;
        float dt = Time.DeltaTime;
        if (Reloading)
        {
            reloadingTimeElapsed += dt;
            // With a reload time of 2 s and 0.5 s elapsed this gives 0.25. A reload time of zero
            // counts as complete and avoids the division.
            ReloadProgress = state.ReloadTime > 0f ? reloadingTimeElapsed / state.ReloadTime : 1f;
            if (reloadingTimeElapsed > state.ReloadTime)
            {
                ReloadProgress = 1f;
                Reloading = false;
                // The refill is done: a later reload is not an automatic one.
                autoReloading = false;
                // The whole magazine is filled at the end of the reload, so an interrupted reload
                // adds no bullets.
                state.CurrentBullets = state.MaxBullets;
            }
            return;
        }
        autoReloadTimeElapsed += dt;
        // A full magazine is left alone; a partly used one is refilled once no shot has been fired
        // for AutoReloadAfter.
        if (state.CurrentBullets != state.MaxBullets && autoReloadTimeElapsed > state.AutoReloadAfter)
        {
            autoReloading = true;
            startReloading();
            // Credits the bullets still loaded: with 15 of 20 left and a reload time of 2 s it
            // starts at 1.5 s, leaving 0.5 s. It must follow startReloading, which sets the time
            // to zero.
            reloadingTimeElapsed = state.MaxBullets > 0 ? state.ReloadTime * state.CurrentBullets / state.MaxBullets : 0f;
        }
    }

    /// <summary>
    /// Leaves autoReloading untouched, so the caller's value decides whether firing may interrupt
    /// this reload.
    /// </summary>
    void startReloading()
    {
        reloadingTimeElapsed = 0f;
        Reloading = true;
        if (WeaponMode == WeaponMode.Gatling && gatlingSoundReload != null) gatlingSoundReload.Play();
    }

    void stopReloading()
    {
        Reloading = false;
        autoReloading = false;
        ReloadProgress = 0f;
        if (WeaponMode == WeaponMode.Gatling && gatlingSoundReload != null) gatlingSoundReload.Stop();
    }

    // ---- position ---------------------------------------------------------------------------------

    void updatePosition()
    {
        Vector2 target;
        // The states are ranked: floating beats overriding, overriding beats aiming, and circling
        // is what remains. Floating leaves maxSpeed as the previous state set it.
        if (floating)
        {
            // Moves up to 0.5 units either side of the anchor; at 3 radians per second a full
            // swing takes about 2.1 s.
            float bob = 0.5f * MathF.Sin(3f * (Time.GameTime - floatStartTime));
            target = new Vector2(floatPosition.X, floatPosition.Y + bob);
        }
        else if (overriding)
        {
            target = new Vector2(OverridePosition.X, OverridePosition.Y);
            maxSpeed = 20f;
        }
        else if (aiming)
        {
            target = PilotPosition + aimingPosition;
            maxSpeed = 20f;
        }
        else
        {
            target = simulateAutoMovement();
            if (returning)
            {
                maxSpeed = 20f;
                var p = Transform.Position;
                // Compares squares, so 4 stands for a distance of 2 units; once that close, the
                // speed limit is lifted on the next circling frame.
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), target) <= 4f) returning = false;
            }
            else
            {
                // No positions were recorded while aiming, so the queue holds the path from before
                // it; clearing it makes the delay start again from where the pilot is now.
                if (wasAiming) playerMovementQueue.Clear();
                maxSpeed = float.MaxValue;
            }
        }
        var here = Transform.Position;
        var now = new Vector2(here.X, here.Y).SmoothDamp(target, ref dampVelocity, dampTime, maxSpeed, Time.DeltaTime);
        Transform.Position = new Vector3(now, 0f);
    }

    Vector2 simulateAutoMovement()
    {
        var pilot = playerTransform!.Position;
        playerMovementQueue.Enqueue(pilot);
        // With a delay of 10, the first ten calls return the first recorded position; from the
        // eleventh on, each call returns the position of ten calls before and the queue stays at
        // ten entries.
        var oldest = playerMovementQueue.Count > frameDelay ? playerMovementQueue.Dequeue() : playerMovementQueue.Peek();
        var origin = new Vector2(oldest.X, oldest.Y);
        float now = Time.GameTime;
        var offset = new Vector2(circlingRadiusX * MathF.Cos(now * circlingSpeed), circlingRadiusY * MathF.Sin(now * circlingSpeed));
        // Only the circling offset is checked against obstacles; the vertical bob is added
        // afterwards.
        offset = getBlockedPosition(origin, offset);
        return origin + offset + new Vector2(0f, floatAmplitude * MathF.Sin(now * floatSpeed));
    }

    Vector2 getBlockedPosition(Vector2 origin, Vector2 offset)
    {
        float length = offset.Length();
        // A zero offset has no direction to cast along or divide by, and without a pointer there
        // is no obstacle mask.
        if (length <= 0f || laserPointerManual == null) return offset;
        var hit = Physics2D.Raycast(origin, offset, length, laserPointerManual.ObstaclesLayerMask);
        return hit ? offset / length * (hit.Distance - companionRadius) : offset;
    }

    // ---- death ------------------------------------------------------------------------------------

    public void Die()
    {
        // An inactive companion ignores the call, so a second death does not leave a second wreck.
        if (!GameObject.ActiveSelf) return;
        Dead = true;
        GameObject.SetActive(false);
        if (DeadCompanion == null) return;
        // The wreck goes under the companion's parent, because as a child of the companion it
        // would be inactive with it.
        var wreck = Instantiate(DeadCompanion, Transform.Position, Quaternion.Identity, Transform.Parent);
        var dead = wreck.GetComponent<DeadCompanion>();
        if (dead == null) return;
        if (dead.SpriteRenderer != null && spriteRenderer != null) dead.SpriteRenderer.Sprite = spriteRenderer.Sprite;
        if (dead.Rigidbody != null) dead.Rigidbody.AddTorque(20f);
    }
}
