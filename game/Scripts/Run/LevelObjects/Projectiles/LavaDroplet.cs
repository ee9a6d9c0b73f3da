using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>
/// A glowing droplet: it hurts what it flies into, sticks where it lands (riding along with what it hit), glows
/// down to black, cools out of sight and goes back to its pool. One that lands on the pilot is recycled at once.
/// </summary>
public class LavaDroplet : Projectile
{
    static readonly Color black = new(0f, 0f, 0f, 0.5f);

    public float timeGlowing = 2f;
    public SpriteRenderer? spriteRenderer;
    public Light2D? light;
    public Color lightStartColor;
    public Color startColor;
    public bool sticky;
    public bool isCooledDown;

    // Made once per droplet: a droplet lands again and again out of its pool.
    Action<float>? glowStep, fadeStep;
    Action? coolStep, recycleStep;

    public int SortOrder
    {
        set
        {
            if (spriteRenderer != null) spriteRenderer.SortingOrder = value;
        }
    }

    protected override void Start()
    {
        if (light != null) lightStartColor = light.Color;
        if (spriteRenderer != null) startColor = spriteRenderer.Color;
    }

    protected override void OnCollision(Collision2D collision)
    {
        var by = collision.GameObject;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        if (!isCooledDown)
            by.GetComponentInParent<IDamagable>()?.InflictDamage(Damage, contact.Point, collision.RelativeVelocity, GameObject.Layer, damageType, null, null);
        // Never onto something that already hangs on this droplet: the parents would form a loop.
        if (sticky || by.Transform.IsChildOf(Transform)) return;
        if (by.IsInLayer(Layers.Character))
        {
            Remove();
            return;
        }
        var p = Transform.Position;
        soundHit?.Play(new Vector2(p.X, p.Y));
        sticky = true;
        Enabled = false;
        if (SpriteAnimator != null) AnimatorHelper.Pause(SpriteAnimator);
        if (Rigidbody != null) Rigidbody.Simulated = false;
        Transform.SetParent(by.Transform, true);
        StartRoutine(CoroutineTween.Linear(timeGlowing, glowStep ??= glow, coolStep ??= cool));
    }

    void glow(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (spriteRenderer != null) spriteRenderer.Color = Color.Lerp(startColor, black, t);
        if (light != null) light.Color = Color.Lerp(lightStartColor, new Color(0f, 0f, 0f, 1f), t);
    }

    void cool()
    {
        isCooledDown = true;
        StartRoutine(CoroutineTween.Linear(0.5f, fadeStep ??= fade, recycleStep ??= recycle));
    }

    void fade(float t)
    {
        if (spriteRenderer != null) spriteRenderer.Color = Color.Lerp(black, new Color(0f, 0f, 0f, 0f), t);
    }

    void recycle()
    {
        Remove();
        if (Rigidbody != null) Rigidbody.Simulated = true;
        sticky = false;
        isCooledDown = false;
        Enabled = true;
        if (spriteRenderer != null) spriteRenderer.Color = startColor;
        if (light != null) light.Color = lightStartColor;
        if (SpriteAnimator != null) SpriteAnimator.Speed = 1f;
    }
}
