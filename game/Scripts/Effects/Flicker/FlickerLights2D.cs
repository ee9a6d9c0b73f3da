/*
 * Toggles timed by the base class reach OnFlicker, which writes one shared intensity to the whole
 * array, skipping null entries.
 */
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>Blinks a set of 2D lights together between two intensities, like <see cref="FlickerLight2D"/>.</summary>
public class FlickerLights2D : Flicker
{
    public Light2D[] lights = Array.Empty<Light2D>();
    public float minIntensity;
    public float maxIntensity = 1f;

    protected override void OnFlicker(bool visible) => SetLightsIntensity(visible ? maxIntensity : minIntensity);

    /// <summary>
    /// Toggles change intensity only, so lights disabled here stay off while the flicker keeps
    /// running.
    /// </summary>
    public void SetLightsEnabled(bool enabled)
    {
        foreach (var light in lights)
            if (light != null) light.Enabled = enabled;
    }

    public void SetLightsIntensity(float intensity)
    {
        foreach (var light in lights)
            if (light != null) light.Intensity = intensity;
    }
}
