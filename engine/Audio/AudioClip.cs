using Engine.Audio.Mixing;

namespace Engine.Audio;

/// <summary>
/// Sound data: <see cref="Samples"/> frames of <see cref="Channels"/> interleaved floats at <see cref="Frequency"/>.
/// Clips come from the synthesiser, from WAV bytes, or from <see cref="Create"/>. A clip read from a file may
/// be decoded later: <see cref="LoadAudioData"/> decodes it now (preloading); playing does it otherwise.
/// </summary>
public sealed class AudioClip : EngineObject
{
    ClipSamples? samples;
    Func<float[]>? decode;
    string? loadError;

    AudioClip(string name, int frames, int channels, int frequency)
    {
        Name = name;
        Samples = frames;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Frames (samples per channel).</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)Frequency;

    public AudioClipLoadState LoadState =>
        samples is not null ? AudioClipLoadState.Loaded : loadError is not null ? AudioClipLoadState.Failed : AudioClipLoadState.Unloaded;

    /// <summary>Why decoding failed, or null.</summary>
    public string? LoadError => loadError;

    /// <summary>A clip over the given interleaved data (copied), or silence when it is null.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, float[]? data = null)
    {
        Validate(lengthSamples, channels, frequency);
        var buffer = new float[(long)lengthSamples * channels];
        if (data is not null)
        {
            if (data.Length < buffer.Length)
                throw new ArgumentException($"The data holds {data.Length} samples; {lengthSamples} frames of {channels} channels need {buffer.Length}.", nameof(data));
            Array.Copy(data, buffer, buffer.Length);
        }
        var clip = new AudioClip(name, lengthSamples, channels, frequency);
        clip.samples = new ClipSamples(buffer, channels, lengthSamples, frequency);
        return clip;
    }

    /// <summary>A clip whose data is made on first use (a WAV file decoded on demand).</summary>
    internal static AudioClip Deferred(string name, int frames, int channels, int frequency, Func<float[]> decode)
    {
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency) { decode = decode };
    }

    /// <summary>For tests: a clip whose data is shorter than it claims, which makes mixing it fail.</summary>
    internal static AudioClip Inconsistent(string name, int claimedFrames, float[] data)
    {
        var clip = new AudioClip(name, claimedFrames, 1, AudioClock.SampleRate);
        clip.samples = new ClipSamples(data, 1, claimedFrames, AudioClock.SampleRate);
        return clip;
    }

    static void Validate(int frames, int channels, int frequency)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), "A clip needs at least one sample.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip's frequency is 1,000 to 192,000 Hz.");
    }

    /// <summary>Decodes the data now if it is not yet; false (and <see cref="LoadError"/>) when that fails.</summary>
    public bool LoadAudioData()
    {
        ThrowIfDestroyed();
        if (samples is not null) return true;
        if (loadError is not null || decode is null) return false;
        try
        {
            var data = decode();
            samples = new ClipSamples(data, Channels, Samples, Frequency);
            decode = null;
            return true;
        }
        catch (AudioFormatException ex)
        {
            loadError = ex.Message;
            EngineLog.Error($"The sound '{Name}' couldn't be loaded: {ex.Message}", this);
            return false;
        }
    }

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LoadAudioData() || offsetSamples < 0 || offsetSamples >= Samples) return false;
        var src = samples!.Data;
        long start = (long)offsetSamples * Channels;
        int n = (int)Math.Min(data.Length, src.Length - start);
        Array.Copy(src, start, data, 0, n);
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>. Sounds already playing keep the old data.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LoadAudioData() || offsetSamples < 0 || offsetSamples >= Samples) return false;
        var copy = (float[])samples!.Data.Clone();
        long start = (long)offsetSamples * Channels;
        int n = (int)Math.Min(data.Length, copy.Length - start);
        Array.Copy(data, 0, copy, start, n);
        samples = new ClipSamples(copy, Channels, Samples, Frequency);
        return true;
    }

    /// <summary>The data for a voice; null when it cannot be decoded (already logged).</summary>
    internal ClipSamples? Acquire() => LoadAudioData() ? samples : null;
}
