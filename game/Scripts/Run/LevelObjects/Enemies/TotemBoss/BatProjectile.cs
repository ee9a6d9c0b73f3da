using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>A bat of the totem: a projectile that can be shot down; hit, it drops on the debris layer, fades out and
/// goes back to its roost as it was.</summary>
public class BatProjectile : KillableProjectile
{
    public const float FadeDelay = 1f, FadeDuration = 0.5f;

    public SpriteRenderer? sprite;
    public LayerMask deadExcludeLayerMask;
    public LayerMask startDeadExcludeLayerMask;
    public Color startColor = Color.White;

    /// <summary>True from the hit until the bat is back in its roost.</summary>
    public bool Falling { get; private set; }

    protected override void Start()
    {
        if (sprite != null) startColor = sprite.Color;
    }

    public override void OnHit(GameObject? by, Vector2 contact, Vector2 normal)
    {
        if (healthBar != null)
        {
            healthBar.Percentage = 0f;
            healthBar.GameObject.SetActive(false);
        }
        Speed = 0f;
        Falling = true;
        if (Rigidbody != null)
        {
            Rigidbody.LinearVelocity = Vector2.Zero;
            Rigidbody.GravityScale = 1f;
        }
        Transform.ChangeLayerRecursively((int)Layers.DeadShit - 1);
        StartRoutine(fall());
    }

    IEnumerator fall()
    {
        yield return Wait.RealSeconds(FadeDelay);
        yield return CoroutineTween.Linear(FadeDuration, t =>
        {
            if (sprite != null) sprite.Color = new Color(startColor.R, startColor.G, startColor.B, startColor.A * (1f - t));
        });
        if (sprite != null) sprite.Color = startColor;
        Remove();
    }

    public override void Remove()
    {
        didHit = false;
        Falling = false;
        Transform.ChangeLayerRecursively((int)Layers.Enemies - 1);
        if (sprite != null) sprite.Color = startColor;
        if (healthBar != null) healthBar.GameObject.SetActive(true);
        if (collider != null) collider.Enabled = true;
        base.Remove();
    }
}
