using System.Numerics;
using Engine;

namespace Vell;

/// <summary>Parallax factors kept on an object for editing; nothing at run time reads them.</summary>
public class ParallaxSettings : Behaviour
{
    public float factor;
    public float factorX = 1f;
    public float factorY = 1f;
    public bool separateAxes;
    public Vector2 parallaxScale;

    public void updateParallaxScale() => parallaxScale = separateAxes ? new Vector2(factorX, factorY) : new Vector2(factor, factor);
}
