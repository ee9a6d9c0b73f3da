using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Drives a material handed in by another component: <see cref="DamagePulse"/> colourises it with the colour of the
/// damage kind and fades back over <see cref="MaterialPulseDriver.pulseDuration"/> seconds of real time.
/// </summary>
public class SpriteLitColorizeMaterial : MaterialPulseDriver
{
    const string ColorProperty = "_Color";
    const string ColorizeIntensityProperty = "_ColorizeIntensity";

    public float ColorizeIntensity = 0.5f;
    /// <summary>The pulse colour of each damage kind, by its value; a kind beyond the list uses the first.</summary>
    public Color[] damageColors = [Color.White, new(1f, 0.45f, 0.1f), new(0.6f, 0.8f, 1f), new(0.4f, 1f, 0.3f), new(0.3f, 0.6f, 1f), new(1f, 1f, 0.4f)];

    Color pulseColor = Color.White;

    public void DamagePulse(DamageType type)
    {
        int index = (int)type;
        pulseColor = damageColors.Length == 0 ? Color.White : damageColors[index >= 0 && index < damageColors.Length ? index : 0];
        StartPulse();
    }

    protected override void Apply(Material target, float strength)
    {
        if (target.HasProperty(ColorProperty)) target.SetColor(ColorProperty, Color.Lerp(Color.White, pulseColor, strength));
        if (target.HasProperty(ColorizeIntensityProperty)) target.SetFloat(ColorizeIntensityProperty, ColorizeIntensity * strength);
    }
}
