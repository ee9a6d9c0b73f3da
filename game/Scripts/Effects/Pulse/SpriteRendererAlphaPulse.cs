using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>A damage flash that sets its sprites to the damage's colour and fades them out over <see cref="pulseDuration"/> of real time.</summary>
public class SpriteRendererAlphaPulse : Behaviour
{
    public SpriteRenderer[] renderers = [];
    public float pulseDuration = 0.5f;
    public Color poisonColor = new(0f, 1f, 0f, 1f);
    public Color defaultColor = Color.White;
    public bool pulsing;

    Color flashColor;
    Action<float>? fade;
    Action? faded;

    /// <summary>Ignored while a flash runs; poison flashes in <see cref="poisonColor"/>, every other kind in <see cref="defaultColor"/>.</summary>
    public void DamagePulse(DamageType damageType)
    {
        if (pulsing) return;
        flashColor = damageType == DamageType.Poison ? poisonColor : defaultColor;
        pulsing = true;
        fade ??= t =>
        {
            var c = new Color(flashColor.R, flashColor.G, flashColor.B, 1f - t);
            foreach (var r in renderers)
                if (r != null) r.Color = c;
        };
        faded ??= () => pulsing = false;
        CoroutineTween.CoroutineLinear(this, pulseDuration, fade, faded, unscaled: true);
    }
}
