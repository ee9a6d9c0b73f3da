/*
 * Resizes a fill sprite from the size captured on first enable, and fades background and fill
 * together when visibility changes.
 */
using System.Numerics;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>A bar of sprites over an enemy: the fill shrinks with the fraction; it fades in and out over 0.2 s (unscaled).</summary>
public class HealthBarSprite : HealthBar
{
    public const float BlendTime = 0.2f;
    public SpriteRenderer? barBackground;
    public SpriteRenderer? barFill;
    public float visibleAlpha = 1f;
    Vector2 fillStartSize;
    bool isSetup;
    SpriteRenderer[]? sprites;

    protected override void OnEnable()
    {
        // Captured only once, since a later enable could read an already shrunk fill as the full
        // size.
        if (isSetup || barFill == null) return;
        fillStartSize = barFill.Size;
        isSetup = true;
    }

    public override float Percentage
    {
        get => base.Percentage;
        set
        {
            base.Percentage = value;
            // Scaling from the captured width keeps repeated sets from compounding: 0.5 on a start
            // width of 2 gives 1 each time.
            if (barFill != null && isSetup) barFill.Size = new Vector2(fillStartSize.X * value, fillStartSize.Y);
        }
    }

    protected override void OnChangeVisibile(bool visible)
    {
        base.OnChangeVisibile(visible);
        if (!GameObject.ActiveInHierarchy) return;
        sprites ??= new[] { barBackground, barFill }.Where(s => s != null).Select(s => s!).ToArray();
        // A fade still running is stopped first, so that two don't write the same sprites.
        StopAllRoutines();
        if (visible) this.AnimateBlend(sprites, 0f, visibleAlpha, BlendTime);
        else this.AnimateBlend(sprites, visibleAlpha, 0f, BlendTime);
    }
}
