namespace Engine.Rendering.Post;

/// <summary>
/// A cheap glow: pixels brighter than the threshold are blurred at a quarter of the camera's size and added back,
/// tinted, scaled by the intensity.
/// </summary>
public sealed class Bloom : VolumeComponent, IPostEffectComponent
{
    public FloatParameter Threshold = new(0.9f, 0f);
    public FloatParameter Intensity = new(0f, 0f);
    public ColorParameter Tint = new(Engine.Color.White);

    public bool IsActive() => Intensity.Value > 0f;

    public bool IsTileCompatible() => false;
}
