using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>Drives a material handed in by another component: <see cref="Pulse"/> flashes its colour and fades back in real time.</summary>
public class SpriteUnlitColorMaterial : MaterialPulseDriver
{
    const string ColorProperty = "_Color";

    public Color PulseColor = new(1f, 0.3f, 0.3f);

    public void Pulse() => StartPulse();

    protected override void Apply(Material target, float strength)
    {
        if (target.HasProperty(ColorProperty)) target.SetColor(ColorProperty, Color.Lerp(Color.White, PulseColor, strength));
    }
}
