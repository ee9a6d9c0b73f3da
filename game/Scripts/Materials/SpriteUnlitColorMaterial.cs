/*
 * Blends a material's colour from PulseColor back to white, with elapsed as both clock and state:
 * negative means idle. SetupMaterial has to hand in a material first, since Apply does nothing
 * without one.
 */
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>Drives a material handed in by another component: <see cref="Pulse"/> flashes its colour and fades back in real time.</summary>
public class SpriteUnlitColorMaterial : Behaviour
{
    const string ColorProperty = "_Color";

    public Color PulseColor = new(1f, 0.3f, 0.3f);
    public float pulseDuration = 0.25f;

    Material? material;
    float elapsed = -1f;

    public Material? Material => material;

    public void SetupMaterial(Material runtimeMaterial)
    {
        material = runtimeMaterial;
        Apply(0f);
    }

    public void Pulse()
    {
        elapsed = 0f;
        Apply(1f);
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.UnscaledDeltaTime;
        // A zero or negative duration ends the pulse on the next update without a division; with
        // 0.25, an elapsed 0.1 gives t = 0.4 and strength 0.6.
        float t = pulseDuration <= 0f ? 1f : elapsed / pulseDuration;
        if (t >= 1f)
        {
            elapsed = -1f;
            Apply(0f);
            return;
        }
        Apply(1f - t);
    }

    void Apply(float value)
    {
        if (material != null && material.HasProperty(ColorProperty)) material.SetColor(ColorProperty, Color.Lerp(Color.White, PulseColor, value));
    }
}
