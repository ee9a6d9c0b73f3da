using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A pulse of a sprite's colour from <see cref="startLerpColor"/> to <see cref="targetColor"/>.</summary>
public class SpritePulse : Pulse
{
    public SpriteRenderer? SpriteRenderer;
    public Color startColor;
    public Color targetColor = Color.White;
    public Color startLerpColor;

    public Color StartColor
    {
        get => startColor;
        set
        {
            startColor = value;
            startLerpColor = value;
        }
    }

    protected override void Awake()
    {
        if (SpriteRenderer == null) return;
        startColor = SpriteRenderer.Color;
        startLerpColor = startColor;
    }

    /// <summary>Raises the colour the pulse starts from to <paramref name="lerp"/> of the way to the target (not clamped).</summary>
    public void LerpStartColor(float lerp) => startLerpColor = startColor + (targetColor - startColor) * lerp;

    public override void UpdatePulse(float value)
    {
        if (SpriteRenderer == null) return;
        SpriteRenderer.Color = startLerpColor + (targetColor - startLerpColor) * GameMath.Clamp01(value);
    }
}
