using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Drives a material handed in by another component: <see cref="DamagePulse"/> colourises it with the colour of the
/// damage kind and fades back over <see cref="pulseDuration"/> seconds of real time.
/// </summary>
public class SpriteLitColorizeMaterial : Behaviour
{
    const string ColorProperty = "_Color";
    const string ColorizeIntensityProperty = "_ColorizeIntensity";

    public float ColorizeIntensity = 0.5f;
    public float pulseDuration = 0.25f;
    /// <summary>The pulse colour of each damage kind, by its value; a kind beyond the list uses the first.</summary>
    public Color[] damageColors = [Color.White, new(1f, 0.45f, 0.1f), new(0.6f, 0.8f, 1f), new(0.4f, 1f, 0.3f), new(0.3f, 0.6f, 1f), new(1f, 1f, 0.4f)];

    Material? material;
    Color pulseColor = Color.White;
    float elapsed = -1f;

    public Material? Material => material;

    public void SetupMaterial(Material runtimeMaterial)
    {
        material = runtimeMaterial;
        Apply(0f);
    }

    public void DamagePulse(DamageType type)
    {
        int index = (int)type;
        pulseColor = damageColors.Length == 0 ? Color.White : damageColors[index >= 0 && index < damageColors.Length ? index : 0];
        elapsed = 0f;
        Apply(1f);
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.UnscaledDeltaTime;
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
        if (material == null) return;
        if (material.HasProperty(ColorProperty)) material.SetColor(ColorProperty, Color.Lerp(Color.White, pulseColor, value));
        if (material.HasProperty(ColorizeIntensityProperty)) material.SetFloat(ColorizeIntensityProperty, ColorizeIntensity * value);
    }
}
