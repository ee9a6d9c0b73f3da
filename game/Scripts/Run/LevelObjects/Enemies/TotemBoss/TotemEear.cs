using System.Collections;
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// An ear of a totem part: it takes the colour of its part's health (<see cref="HealthPercentage"/>) and, when the
/// part is spent, falls off: a dynamic body on the debris layer, pushed by <see cref="detachForce"/>, fading out after
/// a second. It stays in the scene, invisible.
/// </summary>
public class TotemEear : Behaviour
{
    public const float FadeDelay = 1f, FadeDuration = 2f;

    public SpriteRenderer? SpriteRenderer;
    public Rigidbody2D? rigidbody;
    /// <summary>Off while the ear is on the totem, so that shots reach the tongue; on once it falls.</summary>
    public Collider2D? collider;
    public Vector2 detachForce = new(3f, 4f);
    public Sound? soundFallOff, soundImpact;
    public Color colorFullHP = Color.White, colorZeroHP = Color.Red;
    public bool destroyed;

    public float HealthPercentage
    {
        set
        {
            if (destroyed || SpriteRenderer == null) return;
            SpriteRenderer.Color = Color.Lerp(colorZeroHP, colorFullHP, GameMath.Clamp01(value));
        }
    }

    public void OnGameReady(Color fullHP, Color zeroHP)
    {
        colorFullHP = fullHP;
        colorZeroHP = zeroHP;
    }

    public void Detach()
    {
        destroyed = true;
        StartRoutine(detach());
    }

    IEnumerator detach()
    {
        if (soundFallOff != null) soundFallOff.Play();
        GameObject.Layer = (int)Layers.DeadShit - 1;
        if (collider != null) collider.Enabled = true;
        if (rigidbody != null)
        {
            rigidbody.Simulated = true;
            rigidbody.BodyType = RigidbodyType2D.Dynamic;
            rigidbody.AddForce(detachForce, ForceMode2D.Impulse);
            rigidbody.AddTorque(-detachForce.X, ForceMode2D.Impulse);
        }
        var container = LevelBase.SpawnsContainer;
        if (container != null) Transform.SetParent(container, true);
        var color = SpriteRenderer != null ? SpriteRenderer.Color : Color.White;
        yield return Wait.Seconds(FadeDelay);
        yield return CoroutineTween.Linear(FadeDuration, t =>
        {
            if (SpriteRenderer != null) SpriteRenderer.Color = new Color(color.R, color.G, color.B, 1f - t);
        });
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.IsInLayer(Layers.Ground) && soundImpact != null) soundImpact.Play();
    }
}
