namespace Engine.Audio.Mixing;

/// <summary>
/// The sample data a voice reads: interleaved floats, never changed once built. A clip whose data is replaced
/// gets a new instance, so a voice still playing the old data reads it safely on the mixer thread.
/// </summary>
internal sealed class ClipSamples
{
    public ClipSamples(float[] data, int channels, int frames, int frequency)
    {
        Data = data;
        Channels = channels;
        Frames = frames;
        Frequency = frequency;
    }

    public float[] Data { get; }
    public int Channels { get; }
    public int Frames { get; }
    public int Frequency { get; }
}
