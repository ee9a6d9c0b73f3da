using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.ContentSystem;
using Engine.Particles;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The jetpack pilot of a stage. Each frame, before the physics steps, it takes the input handler's record (sound,
/// exhaust and the run's start); each physics step it applies the handling model, burns fuel and performs a latched boost: a boost asked
/// for in a frame waits for the next physics step and the request is dropped there whether it fired or not. When
/// the tank runs dry the motor dies over 1.472 s of real time, after which input counts as none until refuelled.
/// The jetpack and armour compute their stats on their own first frame, which comes before this one.
/// </summary>
public class Character : CharacterBase
{
    public const float BoostTrailDuration = 0.6f;
    public const float kOrientationInfluenceSteeringHard = 2.5f;
    public const float kOrientationInfluenceSteeringEasy = 0.1f;
    public const float MotorDieSecondBurst = 0.646f;
    public const float MotorDieOutOfFuel = 1.472f;

    public enum DebugFuelState
    {
        Unknown = 0,
        Limited = 1,
        Unlimited = 2,
    }

    public enum DifficutlyOverride
    {
        None = 0,
        Casual = 1,
        Hard = 2,
    }

    static DebugFuelState debugFuelState;
    static readonly int PlayerPositionId = Shader.PropertyId("_PlayerPosition");

    public CharacterOrientation? CharacterOrientation;
    public CharacterSkinController? CharacterSkinController;
    public Exhaust? currentExhaust;
    public Armor? CurrentArmor;
    public JetPack? CurrentJetPack;
    public GameObject[] activateOnDying = [];
    public GameObject[] activateOnDie = [];
    public GameObject[] deactivateOnDie = [];
    public AudioSource? JetpackAudioSource;
    public AudioClip? dashSound;
    public Sound? MotorDie;
    public ParticleSystem? EmptyFuelParticles;
    public Trail? trail;
    public DashCircle? dashCircle;
    public Transform? predictableTarget;
    public DifficutlyOverride OverrideDifficulty;
    public float boostIFramesDuration = 1f;

    Transform? myTransform;
    bool isOutOfFuel;
    float nextPossibleBoost = float.MinValue;
    float linearDragBeforeBoost;
    float decayingLinearDragDuringBoost;
    float boostIFramesEndingTime;
    float defaultDrag;
    float defaultAngularDrag;
    CharacterInputData characterInputData;
    bool boostQueued;
    Handling? handling;
    bool fuelUnlimited;
    float orientationInfluenceSteering = kOrientationInfluenceSteeringHard;
    SettingsController? subscribedSettings;
    readonly Action<GameSetting, bool> settingChanged;
    EquipmentChangeDelegate? equipmentChanged;

    public Character() => settingChanged = onBoolSettingChanged;

    public Companion? Companion { get; private set; }

    /// <summary>The grappling rope's controller on this pilot, if it has one.</summary>
    public RopeController? RopeController
    {
        get
        {
            if (ropeController == null) ropeController = GetComponent<RopeController>();
            return ropeController;
        }
    }

    RopeController? ropeController;
    public bool IsBoosting { get; private set; }
    public bool BarrierIFramesActive { get; private set; }
    public Transform? PredictableTarget => predictableTarget != null ? predictableTarget : myTransform;

    /// <summary>The tank ran dry and the motor died; input counts as none until refuelled.</summary>
    public virtual bool IsOutOfFuel => isOutOfFuel;

    /// <summary>How far the motor death has come: 0 none, 1 started, 2 the second burst, 3 out of fuel.</summary>
    public int MotorDeathStage { get; private set; }

    /// <summary>The motor is dying: the tank is empty and <see cref="IsOutOfFuel"/> follows.</summary>
    public bool MotorDying => MotorDeathStage is 1 or 2;

    public Handling? ActiveHandling => handling;
    public CharacterInputData LastInput => characterInputData;
    public float OrientationInfluenceSteering => orientationInfluenceSteering;
    public float BoostIFramesEndingTime => boostIFramesEndingTime;
    public float NextPossibleBoost => nextPossibleBoost;
    public bool FuelUnlimited => fuelUnlimited;

    /// <summary>Unlimited fuel for development, a cached bool setting.</summary>
    public static bool DebugUnlimitedFuel
    {
        get
        {
            if (debugFuelState == DebugFuelState.Unknown)
            {
                bool on = MainController.Settings?.GetBool(GameSetting.DebugUnlimitedFuel) ?? false;
                debugFuelState = on ? DebugFuelState.Unlimited : DebugFuelState.Limited;
            }
            return debugFuelState == DebugFuelState.Unlimited;
        }
        set
        {
            debugFuelState = value ? DebugFuelState.Unlimited : DebugFuelState.Limited;
            MainController.Settings?.SetBool(GameSetting.DebugUnlimitedFuel, value);
        }
    }

    /// <summary>A local z rotation in degrees mapped to (−180, 180] and negated: positive while leaning clockwise.</summary>
    public static float SignedLean(float localZ)
    {
        float z = localZ > 180f ? localZ - 360f : localZ;
        return -z;
    }

    public float myAngle => SignedLean(Transform.LocalEulerAngles.Z);

    /// <summary>The main body's velocity in the pilot's own axes.</summary>
    public Vector3 LocalVelocity
    {
        get
        {
            var v = Rigidbody != null ? Rigidbody.LinearVelocity : Vector2.Zero;
            return Transform.InverseTransformDirection(new Vector3(v, 0f));
        }
    }

    protected override void OnEnable() => myTransform = Transform;

    protected override void Start()
    {
        if (CurrentJetPack == null) CurrentJetPack = Jetpack;
        if (jetpack == null) jetpack = CurrentJetPack;
        if (Rigidbody != null)
        {
            defaultDrag = Rigidbody.LinearDamping;
            defaultAngularDrag = Rigidbody.AngularDamping;
        }
        applyJetpackDrag();
        applyMagnet();
        equipExhaust();
        equipmentChanged = onEquipmentChanged;
        EquipmentManager.Instance.EquipmentChanged += equipmentChanged;
        subscribedSettings = MainController.Settings;
        if (subscribedSettings != null) subscribedSettings.OnBoolSettingChanged.AddListener(settingChanged);
        if (DebugUnlimitedFuel) fuelUnlimited = true;
    }

    protected override void OnDestroy()
    {
        if (subscribedSettings) subscribedSettings!.OnBoolSettingChanged.RemoveListener(settingChanged);
        if (equipmentChanged != null) EquipmentManager.Instance.EquipmentChanged -= equipmentChanged;
        if (PlatformServices.Instance != null) PlatformServices.Vibration.StopRumble();
    }

    void onBoolSettingChanged(GameSetting setting, bool value)
    {
        if (setting == GameSetting.DebugUnlimitedFuel) fuelUnlimited = value;
    }

    void onEquipmentChanged(ItemType type, Item item)
    {
        if (type == ItemType.Jetpack) applyJetpackDrag();
        else if (type == ItemType.Exhaust) equipExhaust();
        else if (type == ItemType.Armor) applyMagnet();
    }

    /// <summary>The pickup magnet's pull and reach come from the armour's stats.</summary>
    void applyMagnet()
    {
        var magnet = GetComponentInChildren<MagnetSphere>();
        if (magnet == null || CurrentArmor == null) return;
        magnet.MagnetPower = CurrentArmor.AdjustedStats.MagnetPower;
        magnet.Radius = CurrentArmor.AdjustedStats.MagnetRadius;
    }

    /// <summary>
    /// Puts the equipped exhaust's template where the current exhaust is, unless the current one is already that
    /// item's (by name). The pose's parts are collected again at once, so a swap never leaves the pose standing still.
    /// </summary>
    void equipExhaust()
    {
        var (item, _) = EquipmentManager.Instance.GetEquippedItem<ExhaustItem>();
        if (item == null || item.Exhaust.IsEmpty) return;
        var old = currentExhaust;
        if (old != null && old.GameObject.Name == item.Id) return;
        var template = item.Exhaust.LoadNow();
        var made = Instantiate(template, old != null ? old.Transform.Parent : Transform, false);
        made.Name = item.Id;
        if (old != null) DestroyImmediate(old.GameObject);
        currentExhaust = made.GetComponent<Exhaust>();
        if (CharacterOrientation != null)
        {
            CharacterOrientation.ClearOrientationSprites();
            CharacterOrientation.UpdateDirectionSprites();
        }
    }

    public void EmitExhaustParticles(bool emit)
    {
        if (currentExhaust != null) currentExhaust.EmitExhaustParticles(emit);
    }

    public void EmitExhaustParticles(float thrust, float reverse)
    {
        if (currentExhaust != null) currentExhaust.EmitExhaustParticles(thrust, reverse);
    }

    void emitSteering(float steering)
    {
        if (currentExhaust == null) return;
        if (steering > 0f) currentExhaust.EmitSteeringParticles(Exhaust.ExhaustDirection.Right, steering);
        else if (steering < 0f) currentExhaust.EmitSteeringParticles(Exhaust.ExhaustDirection.Left, steering);
        else currentExhaust.EmitSteeringParticles(Exhaust.ExhaustDirection.Both, 0f);
    }

    Vector2 LocalVelocity2
    {
        get
        {
            var v = LocalVelocity;
            return new Vector2(v.X, v.Y);
        }
    }

    void applyJetpackDrag()
    {
        if (Rigidbody == null || CurrentJetPack == null) return;
        var stats = CurrentJetPack.AdjustedStats;
        Rigidbody.AngularDamping = defaultAngularDrag + stats.AngularDragFactor;
        Rigidbody.LinearDamping = defaultDrag + stats.DragFactor;
    }

    /// <summary>Chooses the handling model: hard (challenging) or easy; a development override wins.</summary>
    public void SetInputType(bool challenging)
    {
        bool hard = OverrideDifficulty switch
        {
            DifficutlyOverride.Casual => false,
            DifficutlyOverride.Hard => true,
            _ => challenging,
        };
        orientationInfluenceSteering = hard ? kOrientationInfluenceSteeringHard : kOrientationInfluenceSteeringEasy;
        if (CurrentJetPack == null || Rigidbody == null)
        {
            handling = null;
            return;
        }
        handling = hard ? new HandlingHard(CurrentJetPack, Rigidbody) : new HandlingEasy(CurrentJetPack, Rigidbody);
    }

    /// <summary>The input handler's record of this frame.</summary>
    public void HandleInput(CharacterInputData input)
    {
        characterInputData = input;
        if (IsOutOfFuel)
        {
            noInput();
            return;
        }
        if (input.Aiming || !input.NoDirectionalInput)
        {
            if (!input.Boost && Companion != null) Companion.Aim(input.AimDirection, input.Aiming);
            var game = MainController.Game;
            if (game != null) game.InputHandled();
        }
        else
        {
            noInput();
        }
        var source = JetpackAudioSource;
        if (source != null)
        {
            float volume = MathF.Max(input.Thrust, input.ThrustReverse);
            source.Volume = volume;
            // A silent engine is not started, so a pilot at rest does not restart the loop every frame.
            if (volume > 0f && !source.IsPlaying) source.Play();
        }
        EmitExhaustParticles(input.Thrust, input.ThrustReverse);
        emitSteering(input.steering);
        if (CharacterOrientation != null) CharacterOrientation.AdjustOrientations(input.steering, input.Thrust, LocalVelocity2, myAngle, orientationInfluenceSteering);
        boostQueued = boostQueued || input.Boost;
    }

    void noInput()
    {
        // The engine falls silent but keeps its place in the loop, so quick taps do not restart it each time.
        if (JetpackAudioSource != null) JetpackAudioSource.Volume = 0f;
        if (CharacterOrientation != null) CharacterOrientation.AdjustOrientations(0f, 0f, LocalVelocity2, myAngle, orientationInfluenceSteering);
        EmitExhaustParticles(true);
        emitSteering(0f);
        handling?.HandleNoInput();
        if (Companion != null) Companion.Aim(Vector2.Zero, false);
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Shader.SetGlobalVector(PlayerPositionId, new Vector4(p.X, p.Y, p.Z, 0f));
    }

    protected override void FixedUpdate()
    {
        float now = Time.FixedTime;
        if (!IsOutOfFuel && handling != null && CurrentJetPack != null && Rigidbody != null)
        {
            handling.HandleInput(characterInputData.steering, characterInputData.Thrust, characterInputData.ThrustReverse);
            consumeFuel(handling.FuelConsumption);
            boost(now);
        }
        boostQueued = false;
        // The barrier window ends with the boost or at its own end time, whichever comes first, also out of fuel.
        if (BarrierIFramesActive && (!IsBoosting || now >= boostIFramesEndingTime)) BarrierIFramesActive = false;
    }

    void consumeFuel(float power)
    {
        if (fuelUnlimited || CurrentJetPack == null) return;
        float before = CurrentJetPack.Fuel;
        float after = CurrentJetPack.ConsumeFuel(power);
        if (before > 0f && after == 0f && !DebugUnlimitedFuel) startMotorDeath();
    }

    void boost(float now)
    {
        var jet = CurrentJetPack!;
        var body = Rigidbody!;
        bool unlocked = MainController.Progress?.CurrentProgress?.BoostUnlocked ?? false;
        if (unlocked && jet.Fuel > 0f && now >= nextPossibleBoost && boostQueued)
        {
            var stats = (jetpack ?? jet).AdjustedStats;
            if (dashSound != null) AudioSourceCache.OneShotSound(Transform.Position, dashSound, 1f, 1f);
            BarrierIFramesActive = true;
            IsBoosting = true;
            boostIFramesEndingTime = now + boostIFramesDuration;
            nextPossibleBoost = now + stats.BoostCooldown;
            applyJetpackDrag();
            linearDragBeforeBoost = body.LinearDamping;
            decayingLinearDragDuringBoost = stats.BoostDrag;
            body.LinearDamping = stats.BoostDrag;
            var d = characterInputData.BoostDirection;
            var direction = d.Length() > 1e-5f ? Vector2.Normalize(d) : Vector2.Zero;
            body.AddForce(stats.BoostPower * direction);
            consumeFuel(stats.BoostPower * stats.BoostConsumptionMultiplier);
            if (trail != null) trail.Enable(BoostTrailDuration, true);
            ShowBoostCircle(direction);
            JetpackUI.Current.OrNull()?.ActivateBoost(stats.BoostCooldown);
        }
        else if (IsBoosting)
        {
            if (decayingLinearDragDuringBoost == linearDragBeforeBoost) IsBoosting = false;
            else
            {
                BarrierIFramesActive = now < boostIFramesEndingTime;
                decayingLinearDragDuringBoost -= 2f * Time.DeltaTime;
                if (decayingLinearDragDuringBoost < linearDragBeforeBoost + 0.1f) decayingLinearDragDuringBoost = linearDragBeforeBoost;
                body.LinearDamping = decayingLinearDragDuringBoost;
            }
        }
        boostQueued = false;
    }

    void startMotorDeath()
    {
        MotorDeathStage = 1;
        StartRoutine(motorDeath());
    }

    IEnumerator motorDeath()
    {
        float start = Time.UnscaledTime;
        if (MotorDie != null) MotorDie.Play();
        emptyFuelBurst(10);
        while (Time.UnscaledTime < start + MotorDieSecondBurst) yield return null;
        MotorDeathStage = 2;
        emptyFuelBurst(30);
        while (Time.UnscaledTime < start + MotorDieOutOfFuel) yield return null;
        isOutOfFuel = true;
        MotorDeathStage = 3;
        emptyFuelBurst(20);
    }

    void emptyFuelBurst(int particles)
    {
        if (EmptyFuelParticles != null) EmptyFuelParticles.Emit(particles);
        if (PlatformServices.Instance != null) PlatformServices.Vibration.Haptic(HapticTypes.Warning, true);
    }

    /// <summary>Fuel from a pickup: units, or a fraction of the tank; cancels a motor death under way.</summary>
    public void CollectedFuel(float fuelAmount, bool usePercent, bool unlimited)
    {
        fuelUnlimited = fuelUnlimited || unlimited;
        if (CurrentJetPack != null)
        {
            if (usePercent) CurrentJetPack.AddFuelPercentage(fuelAmount);
            else CurrentJetPack.AddFuel(fuelAmount);
        }
        isOutOfFuel = false;
        MotorDeathStage = 0;
        if (MotorDie != null) MotorDie.Stop();
        StopAllRoutines();
    }

    /// <summary>Places the pilot at the position's x and y (z kept), with both bodies kinematic during the move.</summary>
    public void MoveToPosition(Vector3 position)
    {
        var bodies = (Rigidbody, RigidbodyLegs);
        if (bodies.Rigidbody != null) bodies.Rigidbody.BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Kinematic;
        if (bodies.RigidbodyLegs != null) bodies.RigidbodyLegs.BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Kinematic;
        var p = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, p.Z);
        if (bodies.Rigidbody != null)
        {
            bodies.Rigidbody.Position = new Vector2(position.X, position.Y);
            bodies.Rigidbody.BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Dynamic;
            bodies.Rigidbody.LinearVelocity = Vector2.Zero;
            bodies.Rigidbody.AngularVelocity = 0f;
        }
        if (bodies.RigidbodyLegs != null)
        {
            // The legs' body goes along at once: left where it was, a joint first made before the next step (the
            // clock stands still under the briefing) would hold the legs there and pull the pilot after them.
            var legs = bodies.RigidbodyLegs.Transform.Position;
            bodies.RigidbodyLegs.Position = new Vector2(legs.X, legs.Y);
            bodies.RigidbodyLegs.BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Dynamic;
            bodies.RigidbodyLegs.LinearVelocity = Vector2.Zero;
            bodies.RigidbodyLegs.AngularVelocity = 0f;
        }
    }

    /// <summary>Both bodies take part in the world, and the colliders are on, or neither.</summary>
    public bool Simulated
    {
        set
        {
            if (Rigidbody != null) Rigidbody.Simulated = value;
            if (RigidbodyLegs != null) RigidbodyLegs.Simulated = value;
            if (HeadCollider != null) HeadCollider.Enabled = value;
            if (BodyCollider != null) BodyCollider.Enabled = value;
            if (FeetCollider != null) FeetCollider.Enabled = value;
        }
    }

    /// <summary>Loads the equipped companion by its item id, puts it beside the pilot and sets its weapon mode.</summary>
    /// <exception cref="InvalidOperationException">No companion item, or its template has no companion.</exception>
    public async Task SpawnCompanion()
    {
        var (item, _) = EquipmentManager.Instance.GetEquippedItem<CompanionItem>();
        if (item == null) throw new InvalidOperationException("There is no companion item to spawn.");
        var template = await Content.LoadAsync<GameObject>(item.Id);
        var made = Instantiate(template, Transform.Parent, false);
        made.Transform.LocalPosition = Transform.LocalPosition;
        var companion = made.GetComponent<Companion>() ?? throw new InvalidOperationException($"The companion template '{item.Id}' has no companion.");
        companion.playerTransform = Transform;
        companion.Setup(item);
        var progress = MainController.Progress?.CurrentProgress;
        var mode = progress?.SelectedWeaponMode ?? WeaponMode.None;
        if (!Supports(item, mode))
        {
            mode = item.SingleShot ? WeaponMode.SingleShot : item.Gatling ? WeaponMode.Gatling : WeaponMode.None;
            if (progress != null) progress.SelectedWeaponMode = mode;
        }
        companion.WeaponMode = mode;
        Companion = companion;
    }

    static bool Supports(CompanionItem item, WeaponMode mode) => mode switch
    {
        WeaponMode.SingleShot => item.SingleShot,
        WeaponMode.Gatling => item.Gatling,
        _ => false,
    };

    /// <summary>Prepares the boost visuals before the run.</summary>
    public void WarmUpBoostEffect()
    {
        if (trail != null) trail.Warmup();
        if (dashCircle != null) dashCircle.Show(Vector2.UnitX, 0f);
    }

    public void ShowBoostCircle(Vector2 direction)
    {
        if (dashCircle != null) dashCircle.Show(direction, BoostTrailDuration);
    }

    public void SwitchWeapon()
    {
        if (Companion != null) Companion.SwitchToNextWeapon();
    }

    public void OnDying()
    {
        foreach (var o in activateOnDying)
            if (o != null) o.SetActive(true);
    }

    public void Deactivate()
    {
        if (Companion != null && Companion.GameObject.ActiveSelf) Companion.Die();
        foreach (var o in deactivateOnDie)
            if (o != null) o.SetActive(false);
        foreach (var o in activateOnDie)
            if (o != null) o.SetActive(true);
        var skin = CharacterSkinController != null ? CharacterSkinController.CharacterSkin : null;
        if (skin != null) skin.GameObject.SetActive(false);
        if (currentExhaust != null) currentExhaust.Stop();
        if (JetpackAudioSource != null) JetpackAudioSource.Stop();
        if (MotorDie != null) MotorDie.Stop();
    }

    public void Die()
    {
        if (IsBoosting && Rigidbody != null) Rigidbody.LinearDamping = linearDragBeforeBoost;
        if (Rigidbody != null) Rigidbody.AngularDamping = 0f;
        Enabled = false;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => debugFuelState = DebugFuelState.Unknown;
}
