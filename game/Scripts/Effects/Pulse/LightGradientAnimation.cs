using Engine;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>A pulse of a 2D light along a colour gradient; a colour brighter than 1 becomes its hue at that intensity.</summary>
public class LightGradientAnimation : Pulse
{
    public Light2D? light2D;
    public Gradient colorAnimation = new();

    public override void UpdatePulse(float value)
    {
        if (light2D == null) return;
        var c = colorAnimation.Evaluate(value);
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (m > 1f)
        {
            light2D.Color = new Color(c.R / m, c.G / m, c.B / m, c.A);
            light2D.Intensity = m;
        }
        else
        {
            light2D.Color = c;
            light2D.Intensity = 1f;
        }
    }
}
