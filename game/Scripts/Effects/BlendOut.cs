using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Vell;

/// <summary>
/// Fades its sprites and texts: <see cref="Blend"/> sets their alpha, and after <see cref="blendOutAfter"/> seconds
/// of real time fades them to nothing over <see cref="blendOutDuration"/>.
/// </summary>
public class BlendOut : Behaviour
{
    public float blendOutAfter = 1f;
    public float blendOutDuration = 0.5f;
    public SpriteRenderer[] sprites = [];
    public TextLabel[] texts = [];

    float startAlpha;
    float elapsed = -1f;

    /// <summary>Sets the alpha to <paramref name="startAlpha"/> and starts the wait before the fade.</summary>
    public void Blend(float startAlpha)
    {
        this.startAlpha = startAlpha;
        elapsed = 0f;
        SetAlpha(startAlpha);
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.UnscaledDeltaTime;
        float fade = blendOutDuration <= 0f ? 1f : GameMath.Clamp01((elapsed - blendOutAfter) / blendOutDuration);
        if (elapsed < blendOutAfter) return;
        SetAlpha(startAlpha * (1f - fade));
        if (fade >= 1f) elapsed = -1f;
    }

    void SetAlpha(float alpha)
    {
        foreach (var sprite in sprites)
        {
            if (sprite == null) continue;
            var c = sprite.Color;
            sprite.Color = new Color(c.R, c.G, c.B, alpha);
        }
        foreach (var text in texts)
        {
            if (text == null) continue;
            var c = text.Color;
            text.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
