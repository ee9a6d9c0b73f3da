/*
 * Holds colour grading settings that are neutral at their defaults, which keeps Prepare from
 * enabling _COLOR_ADJUSTMENTS.
 */
namespace Engine.Rendering.Post;

/// <summary>Exposure (stops), contrast, a colour filter, hue shift (degrees) and saturation (-100 is grey).</summary>
public sealed class ColorAdjustments : VolumeComponent, IPostEffectComponent
{
    /// <summary>
    /// Has no range; Prepare uploads 2 to this power, so 1 doubles and -1 halves.
    /// </summary>
    public FloatParameter PostExposure = new(0f);
    /// <summary>
    /// Uploaded as (value + 100) / 100, so -100 gives 0 and 100 gives 2.
    /// </summary>
    public FloatParameter Contrast = new(0f, -100f, 100f);
    public ColorParameter ColorFilter = new(Color.White);
    public FloatParameter HueShift = new(0f, -180f, 180f);
    public FloatParameter Saturation = new(0f, -100f, 100f);

    public bool IsActive() =>
        PostExposure.Value != 0f || Contrast.Value != 0f || ColorFilter.Value != Color.White
        || HueShift.Value != 0f || Saturation.Value != 0f;

    public bool IsTileCompatible() => true;
}
