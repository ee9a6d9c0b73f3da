using Engine.Rendering;

namespace Vell;

/// <summary>A row of sprites: with n sprites, sprite i is on while i ≤ floor(value × n), so the first always shows.</summary>
public class GaugeMultiSprite : Gauge
{
    public SpriteRenderer[] spriteRenderers = Array.Empty<SpriteRenderer>();

    protected override void updateGauge()
    {
        int n = spriteRenderers.Length;
        if (n == 0) return;
        int k = (int)MathF.Floor(currentValue * n);
        for (int i = 0; i < n; i++)
            if (spriteRenderers[i] != null) spriteRenderers[i].Enabled = i <= k;
    }
}
