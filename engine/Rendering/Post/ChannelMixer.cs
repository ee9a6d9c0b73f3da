/*
 * Holds a 3 x 3 matrix of percentages, one row of three fields per output channel.
 * PostProcessing.Prepare divides each row by 100 and uploads it as a vector, so 62.5 reaches the
 * shader as 0.625.
 */
namespace Engine.Rendering.Post;

/// <summary>Each output channel as percentages of the input red, green and blue (100 keeps a channel as it is).</summary>
public sealed class ChannelMixer : VolumeComponent, IPostEffectComponent
{
    public FloatParameter RedOutRedIn = new(100f, -200f, 200f);
    public FloatParameter RedOutGreenIn = new(0f, -200f, 200f);
    public FloatParameter RedOutBlueIn = new(0f, -200f, 200f);
    public FloatParameter GreenOutRedIn = new(0f, -200f, 200f);
    public FloatParameter GreenOutGreenIn = new(100f, -200f, 200f);
    public FloatParameter GreenOutBlueIn = new(0f, -200f, 200f);
    public FloatParameter BlueOutRedIn = new(0f, -200f, 200f);
    public FloatParameter BlueOutGreenIn = new(0f, -200f, 200f);
    public FloatParameter BlueOutBlueIn = new(100f, -200f, 200f);

    /// <summary>
    /// Compares exactly with the identity matrix (100 on the diagonal, 0 elsewhere). At identity,
    /// Prepare leaves the _CHANNEL_MIXER keyword off.
    /// </summary>
    public bool IsActive() =>
        RedOutRedIn.Value != 100f || RedOutGreenIn.Value != 0f || RedOutBlueIn.Value != 0f
        || GreenOutRedIn.Value != 0f || GreenOutGreenIn.Value != 100f || GreenOutBlueIn.Value != 0f
        || BlueOutRedIn.Value != 0f || BlueOutGreenIn.Value != 0f || BlueOutBlueIn.Value != 100f;

    public bool IsTileCompatible() => true;
}
