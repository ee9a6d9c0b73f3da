/*
 * Holds a colour setting that blends gradually by t, where the inherited Interpolate would switch
 * to the new colour at once.
 */
namespace Engine.Rendering.Post;

/// <summary>A colour; components may go above 1 for intensities.</summary>
[Serializable]
public sealed class ColorParameter : VolumeParameter<Color>
{
    public ColorParameter(Color value, bool overrideState = false) : base(value, overrideState) { }

    ColorParameter() : this(Color.White) { }

    protected override Color Interpolate(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}
