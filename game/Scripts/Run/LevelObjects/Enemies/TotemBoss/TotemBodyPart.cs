using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// One of the totem's three stacked parts: a door over a glowing tongue. Open (<see cref="Enable"/>) it takes damage
/// through its hit area; its phase's ear (right in the first pass, left in the second) and the tongue take the colour
/// of its health, measured against the first pass's health, and when it is spent the ear falls off and
/// <see cref="NoHealthEvent"/> is raised.
/// </summary>
public class TotemBodyPart : Behaviour
{
    public const float ChargeDelay = 0.5f, GlowDuration = 1f, GrindDuration = 1f, ShutDelay = 1f;

    public Rigidbody2D? targetRigidbody;
    public float[] health = [10f, 10f];
    public float Health;
    public TotemEear? earLeft, earRight;
    public SpritePulse? spritePulseTongue;
    public SceneEvent NoHealthEvent = new();
    public List<SpriteRenderer> pieces = new();
    public Animator? animator;
    public string animatorTriggerNameOpen = "Open", animatorTriggerNameClose = "Close";
    public SoundFadeable? soundGrind;
    public Sound? soundCharge, soundUnCharge, soundShut;
    public Color colorTongue, colorTongueZero, colorTongueDark, colorFullHP, colorZeroHP;
    public int phase;
    public bool isEnabled;
    public float healthRCP;

    public bool IsEnabled => isEnabled;

    SpriteRenderer? Tongue => spritePulseTongue != null ? spritePulseTongue.SpriteRenderer : null;

    protected override void Start()
    {
        Health = health[phase];
        healthRCP = 1f / Health;
    }

    /// <summary>Stores the totem's colours, hands the ears theirs and hides the stone's glow.</summary>
    public void OnGameReady(Rigidbody2D? target, Color tongue, Color tongueZero, Color tongueDark, Color fullHP, Color zeroHP)
    {
        targetRigidbody = target;
        colorTongue = tongue;
        colorTongueZero = tongueZero;
        colorTongueDark = tongueDark;
        colorFullHP = fullHP;
        colorZeroHP = zeroHP;
        if (earLeft != null) earLeft.OnGameReady(fullHP, zeroHP);
        if (earRight != null) earRight.OnGameReady(fullHP, zeroHP);
        setEmissiveGradient(0f);
    }

    public void setEmissiveGradient(float value)
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i] != null) pieces[i].Color = new Color(colorFullHP.R, colorFullHP.G, colorFullHP.B, value);
    }

    /// <summary>The damage of a hit on the part's hit area (bound in scene data).</summary>
    public virtual void InflictDamage(float damage)
    {
        if (!isEnabled || Health <= 0f) return;
        Health -= damage;
        float r = Health * healthRCP;
        var ear = phase == 0 ? earRight : earLeft;
        if (ear != null)
        {
            ear.HealthPercentage = r;
            if (r <= 0f && !ear.destroyed)
            {
                ear.Detach();
                if (ear.SpriteRenderer != null) pieces.Remove(ear.SpriteRenderer);
            }
        }
        if (spritePulseTongue != null)
        {
            spritePulseTongue.StartColor = Color.Lerp(colorTongueZero, colorTongue, GameMath.Clamp01(r));
            spritePulseTongue.StartPulse();
        }
        if (Health <= 0f) NoHealthEvent.Invoke();
    }

    /// <summary>Opens the part; the second pass starts from the second entry of <see cref="health"/>.</summary>
    public virtual void Enable(bool phase2)
    {
        StartRoutine(open());
        phase = phase2 ? 1 : 0;
        if (phase2) Health = health[1];
        if (spritePulseTongue != null) spritePulseTongue.StartColor = colorTongue;
        var tongue = Tongue;
        if (tongue != null) tongue.Color = colorTongue;
        isEnabled = true;
    }

    IEnumerator open()
    {
        if (soundCharge != null) soundCharge.Play();
        yield return Wait.Seconds(ChargeDelay);
        yield return CoroutineTween.Linear(GlowDuration, setEmissiveGradient);
        if (animator != null) animator.SetTrigger(animatorTriggerNameOpen);
        if (soundGrind != null) soundGrind.Play(GrindDuration);
    }

    public virtual void Disable()
    {
        if (!isEnabled) return;
        isEnabled = false;
        if (soundUnCharge != null) soundUnCharge.Play();
        StartRoutine(close());
    }

    IEnumerator close()
    {
        yield return CoroutineTween.Linear(GlowDuration, t =>
        {
            setEmissiveGradient(1f - t);
            var tongue = Tongue;
            if (tongue != null) tongue.Color = Color.Lerp(colorTongueZero, colorTongueDark, t);
        });
        if (animator != null) animator.SetTrigger(animatorTriggerNameClose);
        if (soundGrind != null) soundGrind.Play(GrindDuration);
        yield return Wait.RealSeconds(ShutDelay);
        if (soundShut != null) soundShut.Play();
    }

    /// <summary>The part's share of the crumbling; the kinds add theirs.</summary>
    public virtual void Rubbelize() { }
}
