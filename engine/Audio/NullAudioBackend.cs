using Engine.Audio.Mixing;

namespace Engine.Audio;

/// <summary>
/// The backend without a device or thread. Each audio phase it mixes the samples that unscaled time has added,
/// so the DSP clock follows unscaled time and sounds end when they would; the mix is dropped (and silence not
/// even written) unless a capture is running. <see cref="RenderAudio"/> mixes more on demand (moving the clock on) for tests that need exact buffers.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    readonly SoftwareMixer mixer;
    readonly float[] scratch = new float[SoftwareMixer.BlockFrames * 2 * 8];
    List<float>? capture;
    long captureStart;

    internal NullAudioBackend(SoftwareMixer mixer) => this.mixer = mixer;

    /// <summary>Starts keeping every mixed sample (interleaved stereo) from the DSP sample now.</summary>
    public void StartCapture()
    {
        capture = new List<float>();
        captureStart = mixer.DspSamples;
    }

    public void StopCapture() => capture = null;

    /// <summary>The DSP sample the capture's first frame was mixed at.</summary>
    public long CaptureStartSample => captureStart;

    /// <summary>Interleaved stereo mixed since <see cref="StartCapture"/>.</summary>
    public float[] Captured => capture?.ToArray() ?? Array.Empty<float>();

    /// <summary>Mixes the next <paramref name="frames"/> frames now (pending commands first) and returns them, interleaved.</summary>
    public float[] RenderAudio(int frames)
    {
        EngineLoop.AssertMainThread();
        AudioSystem.Current?.Flush();
        var result = new float[frames * 2];
        mixer.Mix(result);
        capture?.AddRange(result);
        AudioSystem.Current?.ReadBack();
        return result;
    }

    void IAudioBackend.Advance(double unscaledTime)
    {
        long due = (long)Math.Round(unscaledTime * SoftwareMixer.SampleRate) - mixed;
        if (due <= 0) return;
        mixed += due;
        if (capture is null)
        {
            mixer.Skip(due);
            return;
        }
        while (due > 0)
        {
            int frames = (int)Math.Min(due, scratch.Length / 2);
            var span = scratch.AsSpan(0, frames * 2);
            mixer.Mix(span);
            if (capture is not null) foreach (var x in span) capture.Add(x);
            due -= frames;
        }
    }

    long mixed;

    public void Dispose() { }
}
