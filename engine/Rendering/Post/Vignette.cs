using System.Numerics;

namespace Engine.Rendering.Post;

/// <summary>Darkens (or tints) the picture towards its edges around a centre in viewport coordinates.</summary>
public sealed class Vignette : VolumeComponent, IPostEffectComponent
{
    public ColorParameter Color = new(Engine.Color.Black);
    public Vector2Parameter Center = new(new Vector2(0.5f, 0.5f));
    public FloatParameter Intensity = new(0f, 0f, 1f);
    public FloatParameter Smoothness = new(0.2f, 0.01f, 1f);

    /// <summary>A circle on any screen shape instead of an ellipse that follows it.</summary>
    public BoolParameter Rounded = new(false);

    public bool IsActive() => Intensity.Value > 0f;

    public bool IsTileCompatible() => true;
}
