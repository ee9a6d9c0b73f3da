using System.Numerics;
using Engine;

namespace Vell;

/// <summary>An object's health bar: <see cref="Percentage"/> (0 to 1) scales the fill along x from its left end.</summary>
public class HealthBar : Behaviour
{
    public Transform? fill;
    float percentage = 1f;
    float fullWidth = -1f;

    public virtual float Percentage
    {
        get => percentage;
        set
        {
            percentage = Math.Clamp(value, 0f, 1f);
            redraw();
        }
    }

    void redraw()
    {
        if (fill == null) return;
        if (fullWidth < 0f) fullWidth = fill.LocalScale.X;
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(fullWidth * percentage, s.Y, s.Z);
        var p = fill.LocalPosition;
        fill.LocalPosition = new Vector3(-0.5f * fullWidth * (1f - percentage), p.Y, p.Z);
    }
}
