using Engine;
using Engine.Rendering.Lights;

/// <summary>
/// A light that swells and fades: its intensity follows a sine of <see cref="Frequency"/> per second between
/// <see cref="minIntensity"/> and <see cref="minIntensity"/> + (1 − <see cref="minIntensity"/>) × its starting intensity.
/// </summary>
public class Glow : Behaviour
{
    public Light2D? glowingLight;
    public float Frequency = 1f;
    public float minIntensity;
    float offset;
    float startIntensity;

    /// <summary>The phase offset, in turns.</summary>
    public float Offset
    {
        get => offset;
        set => offset = value;
    }

    protected override void Start()
    {
        if (glowingLight != null) startIntensity = glowingLight.Intensity;
    }

    float phase;

    protected override void Update()
    {
        if (glowingLight == null) return;
        phase += Time.DeltaTime * 2f * MathF.PI * Frequency;
        glowingLight.Intensity = minIntensity + startIntensity * (1f - minIntensity) * (MathF.Sin(phase + 2f * MathF.PI * offset) + 1f) / 2f;
    }
}
