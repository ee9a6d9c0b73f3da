using Engine.Rendering.Lights;

namespace Vell;

/// <summary>Blinks a 2D light between two intensities: <see cref="maxIntensity"/> while visible, <see cref="minIntensity"/> otherwise.</summary>
public class FlickerLight2D : Flicker
{
    public Light2D? light2D;
    public float minIntensity;
    public float maxIntensity = 1f;

    protected override void OnFlicker(bool visible)
    {
        if (light2D != null) light2D.Intensity = visible ? maxIntensity : minIntensity;
    }
}
