/*
 * Adds colour, sound and animation to the charge that the base class keeps in stayTime and
 * didLand. Stay contacts that pass the layer filter go to the base CheckLanding, which calls back
 * into OnStaying while the charge grows and into OnLanded when it is complete; a counted exit
 * resets everything. SetColor reads the current state instead of being passed a colour, so it has
 * to run after the state has changed.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>
/// A landing platform that shows its charge: red while not activated, otherwise the gradient at the charge (0 to 1) on
/// its sprites, lights and particles, with a charge sound and a ding. Only bodies in
/// <see cref="LandingPlatform.LandingCollisionMask"/> charge it or leave it.
/// </summary>
public class LandingPlatformColored : LandingPlatform
{
    public SpriteRenderer[] tintedSprites = [];
    public Light2D[] lights = [];
    public GameObject? lightsContainer;
    public ParticleSystem? ParticleSystem;
    public Gradient LandingIndicationGradient = new();
    public AudioSource? ChargeAudioSource;
    public AudioClip? DingSound;
    [NonSerialized]
    public bool soundStarted;
    public float SoundBeginThreshold = 0.1f;
    public Animator? AnimatorController;
    public string animationStatic = "Static";
    public string animationLanding = "Landing";

    /// <summary>The colour the platform shows now.</summary>
    public Color CurrentColor => isActivated ? LandingIndicationGradient.Evaluate(Math.Min(1f, LandingMinTime <= 0f ? 1f : stayTime / LandingMinTime)) : new Color(1f, 0f, 0f);

    protected override void Start()
    {
        // The base start calls the setWorking override first and drops missing or inactive cells
        // afterwards, without a second call. If the only required cell is inactive, the first tint
        // is red, and the SetColor below replaces it with the start of the gradient.
        base.Start();
        SetColor();
    }

    protected override void setWorking(bool working)
    {
        base.setWorking(working);
        SetColor();
        Play(working ? animationLanding : animationStatic);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        // The base handler is replaced, not called, because it would let bodies of any layer
        // charge the platform.
        if (!Counts(collision) || !isActivated) return;
        if (!didLand) CheckLanding(collision);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (!Counts(collision)) return;
        // Leave sets stayTime to zero, so it must come before SetColor for the tint to return to
        // the start of the gradient.
        Leave();
        SetColor();
        if (ChargeAudioSource != null) ChargeAudioSource.Stop();
        // Lets the next charge start its sound again.
        soundStarted = false;
        Play(animationLanding);
    }

    protected override void OnStaying()
    {
        if (!isActivated) return;
        // The flag keeps the source from restarting on every physics step; the threshold keeps
        // brief touches silent.
        if (!soundStarted && stayTime >= SoundBeginThreshold)
        {
            soundStarted = true;
            if (ChargeAudioSource != null) ChargeAudioSource.Play();
        }
        SetColor();
        Play(animationStatic);
    }

    protected override void OnLanded()
    {
        // The base call sets didLand, which stops further stay contacts from charging until a
        // counted body leaves.
        base.OnLanded();
        if (ChargeAudioSource == null) return;
        ChargeAudioSource.Stop();
        if (DingSound != null) ChargeAudioSource.PlayOneShot(DingSound);
    }

    /// <summary>
    /// The mask holds one bit per layer: layer 3 is tested against 1 &lt;&lt; 3, which is 8.
    /// </summary>
    bool Counts(Collision2D collision) => (LandingCollisionMask.Value & (1 << collision.GameObject.Layer)) != 0;

    void SetColor()
    {
        // With a LandingMinTime of 2 and a stayTime of 0.5 this is the gradient at 0.25.
        var color = CurrentColor;
        foreach (var sprite in tintedSprites)
        {
            if (sprite == null) continue;
            // Each sprite keeps its own alpha, so faded sprites stay faded.
            sprite.Color = new Color(color.R, color.G, color.B, sprite.Color.A);
        }
        foreach (var light in lights)
            if (light != null) light.Color = color;
        if (ParticleSystem == null) return;
        var over = ParticleSystem.ColorOverLifetime;
        over.Enabled = true;
        var gradient = over.Color.Gradient;
        if (gradient == null)
        {
            gradient = new Gradient();
            over.Color = new MinMaxGradient(gradient);
        }
        // The keys are written in place: this runs every physics step of a charge.
        var keys = gradient.ColorKeys;
        // Exactly two keys are written below, so an array of any other length is replaced first.
        if (keys.Length != 2) gradient.ColorKeys = keys = new GradientColorKey[2];
        // Particles are born in the platform's colour and turn white by the end of their life.
        keys[0] = new GradientColorKey(color, 0f);
        keys[1] = new GradientColorKey(Color.White, 1f);
    }

    void Play(string state)
    {
        // An empty state name switches that animation off.
        if (AnimatorController != null && AnimatorController.HasController && !string.IsNullOrEmpty(state)) AnimatorController.Play(state);
    }
}
