using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>
/// The factory: a machine with a face screen that only explosives hurt. Each collision with an object tagged
/// "Explosive" is a hit: the face winces, the background lights flash, the bar and the body's glow take the colour of
/// the hits left; at <see cref="phaseChangeOnHitPoints"/> hits left the animator's "phase" becomes 1, and at none the
/// death routine blows the machine up, throws its head toward the pilot, runs <see cref="outroGraph"/> and raises
/// <see cref="outro"/>. The face presses when the nozzle dumps a mine and laughs 1.5 s after the pilot dies ("DIED"),
/// which stops the nozzle. Taking fuel from one of <see cref="fuelDispensers"/> makes the next one dispense.
/// </summary>
/// <remarks>Hits after the last one are ignored, so the death routine and its outro run once; an explosive that
/// bounces against the machine hits it once.</remarks>
public class FactoryBoss : Behaviour, IEventListener
{
    /// <summary>The name the exit line gives the boss once beaten.</summary>
    public const string BossName = "factory";

    public const float LaughDelay = 1.5f, OuchTime = 1f, PressTime = 0.6f, FlashTime = 1.2f, BlastInterval = 0.3f;
    public const int Blasts = 8;

    static readonly string phaseParameter = "phase";

    public SpriteRenderer? spriteRendererFace;
    public Sprite? spriteDead, spriteHappy, spritePress, spriteOuch, spriteLaugh;
    public Gradient gradientLife = new();
    public Gradient gradientHit = new();
    public FactoryBossNozzle? factoryBossNozzle;
    public int initialHitPoints = 3;
    public int currentHitPoints;
    public int phaseChangeOnHitPoints = 2;
    public Animator? ownAnimator;
    public List<FuelDispenser> fuelDispensers = new();
    public int currentFuelDispenserIndex;
    public BaseSceneGraph? outroGraph;
    public SceneEvent outro = new();
    public GameObject? head;
    public GameObject? explosionParticleSystem;
    public Light2D[] backgroundLights = [];
    public Color hitColor = Color.White;
    public SpriteRenderer? healthBar;
    public Vector2 healthBarSize;
    public SpriteRenderer? body;
    public Material? bodyMaterial;
    public string colorProp = "_EmissivColor";
    public string bodyProps = "_EmissiveIntensityMapTilingAndSpeed";
    public AudioSource? audioSource;
    public AudioClip? audioClipPress, audioClipDie, audioClipPlayerDie;
    public AudioClip[] audioClipsHurt = [];

    // The explosives that have hit so far, each counted once.
    readonly HashSet<GameObject> hitters = new(8, ReferenceEqualityComparer.Instance);
    readonly Action<FuelDispenser, FuelCollectable> fuelCollected;

    public FactoryBoss() => fuelCollected = onFuelCollected;

    bool began;

    public bool Dying { get; private set; }
    public bool Laughing { get; private set; }

    protected override void Start()
    {
        if (factoryBossNozzle != null) factoryBossNozzle.StateChanged += onNozzleStateChange;
        EventManager.AddListener(GameController.DiedEventKey, this);
        currentHitPoints = initialHitPoints;
        if (healthBar != null) healthBarSize = healthBar.Size;
        if (body != null) bodyMaterial = body.Material;
        updateHealth();
        updateHealthBar();
        foreach (var dispenser in fuelDispensers)
            if (dispenser != null) dispenser.FuelCollected.AddListener(fuelCollected);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameController.DiedEventKey, this);
        if (factoryBossNozzle != null) factoryBossNozzle.StateChanged -= onNozzleStateChange;
        foreach (var dispenser in fuelDispensers)
            if (dispenser != null) dispenser.FuelCollected.RemoveListener(fuelCollected);
    }

    /// <summary>The next dispenser in turn hands out fuel (the same one again when there is only one).</summary>
    void onFuelCollected(FuelDispenser from, FuelCollectable pickup)
    {
        if (fuelDispensers.Count == 0) return;
        currentFuelDispenserIndex = (currentFuelDispenserIndex + 1) % fuelDispensers.Count;
        var next = fuelDispensers[currentFuelDispenserIndex];
        if (next != null) next.StartDispenseCycle();
    }

    /// <summary>Starts the fight (bound in scene data); later calls do nothing.</summary>
    public void Begin()
    {
        if (began || Dying) return;
        began = true;
        if (factoryBossNozzle != null) factoryBossNozzle.Begin();
    }

    public void onEventReceived<T>(T sender, string key)
    {
        if (key != GameController.DiedEventKey) return;
        stop();
        StartRoutine(laugh(LaughDelay));
    }

    void stop()
    {
        StopAllRoutines();
        if (factoryBossNozzle != null) factoryBossNozzle.Stop();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tags.Explosive) || !hitters.Add(other)) return;
        Hit();
    }

    /// <summary>One hit by an explosive; ignored once the machine is dying.</summary>
    public void Hit()
    {
        if (Dying) return;
        if (spriteRendererFace != null) spriteRendererFace.Color = hitColor;
        currentHitPoints--;
        if (currentHitPoints == phaseChangeOnHitPoints && ownAnimator != null) ownAnimator.SetInteger(phaseParameter, 1);
        if (currentHitPoints <= 0)
        {
            Dying = true;
            stop();
            StartRoutine(death());
        }
        else switchSprite(spriteOuch, OuchTime);
        StartRoutine(lightFlash());
        updateHealthBar();
        if (audioSource != null && audioClipsHurt.Length > 0) audioSource.PlayOneShot(audioClipsHurt[Rng.Range(0, audioClipsHurt.Length)]);
    }

    float lifeFraction => initialHitPoints > 0 ? MathF.Max(0f, currentHitPoints / (float)initialHitPoints) : 0f;

    void switchSprite(Sprite? sprite, float duration)
    {
        if (spriteRendererFace != null) spriteRendererFace.Sprite = sprite;
        StopAllRoutines();
        StartRoutine(idleLater(duration));
    }

    IEnumerator idleLater(float duration)
    {
        yield return Wait.RealSeconds(duration);
        updateHealth();
        if (spriteRendererFace != null) spriteRendererFace.Sprite = spriteHappy;
    }

    void updateHealth()
    {
        if (spriteRendererFace != null) spriteRendererFace.Color = gradientLife.Evaluate(lifeFraction);
    }

    void updateHealthBar()
    {
        float f = lifeFraction;
        var c = gradientLife.Evaluate(f);
        if (healthBar != null)
        {
            healthBar.Size = new Vector2(f * healthBarSize.X, healthBarSize.Y);
            healthBar.Color = c;
        }
        if (bodyMaterial != null && bodyMaterial.HasProperty(colorProp)) bodyMaterial.SetColor(colorProp, c);
    }

    IEnumerator lightFlash() => CoroutineTween.Linear(FlashTime, t =>
    {
        foreach (var light in backgroundLights)
        {
            if (light == null) continue;
            light.Color = gradientHit.Evaluate(t);
            light.Transform.LocalScale = new Vector3(2f + 2f * (1f - t), 2f, 1f);
            light.Intensity = 0.4f + (1f - t);
        }
    });

    void onNozzleStateChange(FactoryBossNozzle.State state)
    {
        if (state != FactoryBossNozzle.State.StartDumping) return;
        switchSprite(spritePress, PressTime);
        if (audioSource != null && audioClipPress != null) audioSource.PlayOneShot(audioClipPress);
    }

    IEnumerator death()
    {
        if (spriteRendererFace != null) spriteRendererFace.Sprite = spriteDead;
        if (explosionParticleSystem != null) explosionParticleSystem.SetActive(true);
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 1; i <= Blasts; i++)
        {
            yield return Wait.Seconds(BlastInterval);
            SoundsLibrary.OneShotRandomSound(at, SoundsLibrary.Type.Explosion);
        }
        SoundsLibrary.OneShotRandomSound(at, SoundsLibrary.Type.Explosion);
        if (audioSource != null && audioClipDie != null) audioSource.PlayOneShot(audioClipDie);
        if (explosionParticleSystem != null) explosionParticleSystem.SetActive(false);
        if (bodyMaterial != null && bodyMaterial.HasProperty(bodyProps))
        {
            var v = bodyMaterial.GetVector(bodyProps);
            bodyMaterial.SetVector(bodyProps, new Vector4(v.X, v.Y, v.Z, -0.01f));
        }
        var from = spriteRendererFace != null ? spriteRendererFace.Color : Color.White;
        var to = new Color(from.R * 0.2f, from.G * 0.2f, from.B * 0.2f, from.A);
        StartRoutine(CoroutineTween.Linear(1f, t =>
        {
            if (bodyMaterial != null && bodyMaterial.HasProperty(colorProp)) bodyMaterial.SetColor(colorProp, Color.Lerp(from, to, t));
        }));
        throwHead();
        StageRunSummary.BossWasBeaten(BossName);
        if (outroGraph != null) outroGraph.Run();
        outro.Invoke();
    }

    void throwHead()
    {
        if (head == null) return;
        var rb = head.GetComponent<Rigidbody2D>();
        if (rb == null) rb = head.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.Mass = 100f;
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        var target = pilot != null ? pilot.Transform.Position : head.Transform.Position;
        var from = head.Transform.Position;
        float mass = rb.Mass;
        rb.AddForce(new Vector2((target.X - from.X) * mass, MathF.Sqrt(MathF.Max(0f, (target.Y - from.Y) * mass * 1500f))), ForceMode2D.Impulse);
        rb.AddTorque(100f, ForceMode2D.Impulse);
    }

    IEnumerator laugh(float delay)
    {
        yield return Wait.RealSeconds(delay);
        Laughing = true;
        if (audioSource != null && audioClipPlayerDie != null) audioSource.PlayOneShot(audioClipPlayerDie);
        var face = spriteRendererFace != null ? spriteRendererFace.Sprite : null;
        float[] times = [0.25f, 0.3f, 0.25f, 0.35f, 0.25f];
        for (int i = 0; i < times.Length; i++)
        {
            if (spriteRendererFace != null) spriteRendererFace.Sprite = i % 2 == 0 ? spriteLaugh : face;
            yield return Wait.RealSeconds(times[i]);
        }
        if (spriteRendererFace != null) spriteRendererFace.Sprite = face;
        Laughing = false;
    }
}
