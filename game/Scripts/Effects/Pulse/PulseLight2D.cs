using Engine.Rendering.Lights;

namespace Vell;

/// <summary>A pulse of a 2D light's intensity from its own to <see cref="pulseIntensity"/>.</summary>
public class PulseLight2D : Pulse
{
    public Light2D? light2D;
    public float pulseIntensity = 1f;
    public float startIntensity;

    public override void Setup()
    {
        if (light2D != null) startIntensity = light2D.Intensity;
        base.Setup();
    }

    public override void UpdatePulse(float value)
    {
        if (light2D != null) light2D.Intensity = startIntensity + (pulseIntensity - startIntensity) * value;
    }
}
