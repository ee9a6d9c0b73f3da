/*
 * Eases a light from the intensity it has when Begin is called, writing each value to it after
 * valueChanged has fired.
 */
using Engine;
using Engine.Rendering.Lights;

namespace Tarnwick;

/// <summary>Eases a 2D light's intensity to <see cref="TweenFloat.To"/>; it has no backward leg.</summary>
public class TweenLight2DIntensity : TweenFloat
{
    public Light2D? light2D;

    protected override void SetupOnStart()
    {
        if (light2D == null) light2D = GetComponent<Light2D>();
    }

    Light2D light => light2D ? light2D! : throw new MissingObjectException(typeof(Light2D));

    public override void Begin(float offset)
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Begin(offset);
        // Must be set before setValuesAndBegin, which derives c from it: intensity 0.4 and To 1
        // give 0.6.
        b = light.Intensity;
        setValuesAndBegin();
    }

    protected override void updateValue()
    {
        base.updateValue();
        light.Intensity = currentValue;
    }
}
