using Engine;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>A colour pulse of a 2D light along a gradient; colours brighter than 1 are scaled down to it.</summary>
public class LightGradientAnimation : Pulse
{
    public Light2D? light2D;
    public Gradient colorAnimation = new();

    protected override void Apply(float value)
    {
        if (light2D == null) return;
        var c = colorAnimation.Evaluate(value);
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        light2D.Color = m > 1f ? new Color(c.R / m, c.G / m, c.B / m, c.A) : c;
    }
}
