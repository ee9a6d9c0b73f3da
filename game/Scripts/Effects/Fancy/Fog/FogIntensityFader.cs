/*
 * Takes the fog's colour in initialSetup, and each fade call writes that colour back with a new
 * alpha.
 */
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Fades a velocity ground fog's alpha from its own towards <see cref="FaderBase.fadeTo"/>.</summary>
public class FogIntensityFader : FaderBase
{
    public VelocityGroundFogLitMaterial? fogLitMaterial;
    public float initialColorAlpha;
    public Color color;

    protected override void initialSetup()
    {
        if (fogLitMaterial == null) return;
        color = fogLitMaterial.Color;
        initialColorAlpha = color.A;
    }

    protected override void fade(float value)
    {
        if (fogLitMaterial == null) return;
        // Blends from the stored alpha, so repeated calls don't compound: 0.8 towards 0.2 at value
        // 0.5 gives 0.5.
        fogLitMaterial.Color = new Color(color.R, color.G, color.B, initialColorAlpha + (FadeTo - initialColorAlpha) * value);
    }
}
