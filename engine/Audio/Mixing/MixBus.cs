namespace Engine.Audio.Mixing;

/// <summary>
/// One mixer group on the mixer thread: its voices and child groups sum into <see cref="Buffer"/>, which gets
/// the low-pass, the reverb and the gain (ramped over a block) before it is added to the parent's buffer.
/// </summary>
internal sealed class MixBus
{
    public const float LowpassOff = 20000f;
    public const float SilentDb = -80f;

    public MixBus(int parent, int maxFrames, int sampleRate, float volumeDb, float lowpassHz, float reverbWetDb)
    {
        Parent = parent;
        Buffer = new float[maxFrames * 2];
        TargetGain = Gain = AudioMath.DecibelsToLinear(volumeDb);
        LowpassHz = lowpassHz;
        ReverbWet = AudioMath.DecibelsToLinear(reverbWetDb);
        // Made with the bus (a snapshot may turn it on later), so the mixing pass allocates nothing.
        Reverb = new SchroederReverb(sampleRate);
    }

    /// <summary>Index of the bus this one adds into; -1 is the final output.</summary>
    public int Parent { get; }
    public float[] Buffer { get; }
    public bool HasSignal;
    public float Gain, TargetGain;
    public float LowpassHz;
    public float LowLeft, LowRight;
    public float ReverbWet;
    public readonly SchroederReverb Reverb;
    /// <summary>Whether the reverb has run: from then on its tail may sound.</summary>
    public bool ReverbStarted;
    /// <summary>Largest absolute sample of the last block, after the gain.</summary>
    public float Peak;

    public void Set(BusParameter p, float value)
    {
        switch (p)
        {
            case BusParameter.Volume: TargetGain = AudioMath.DecibelsToLinear(value); break;
            case BusParameter.Lowpass: LowpassHz = value; break;
            case BusParameter.ReverbWet: ReverbWet = AudioMath.DecibelsToLinear(value); break;
        }
    }

    /// <summary>Low-pass, reverb and gain over the first <paramref name="frames"/> frames, in place.</summary>
    public void Process(int frames, int sampleRate)
    {
        var b = Buffer;
        int n = frames * 2;
        if (LowpassHz < LowpassOff)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(10f, LowpassHz) / sampleRate);
            float l = LowLeft, r = LowRight;
            for (int i = 0; i < n; i += 2)
            {
                l += a * (b[i] - l);
                r += a * (b[i + 1] - r);
                b[i] = l;
                b[i + 1] = r;
            }
            LowLeft = l;
            LowRight = r;
        }
        if (ReverbWet > 0f)
        {
            ReverbStarted = true;
            Reverb.Process(b, frames, ReverbWet);
        }
        float g = Gain, step = (TargetGain - Gain) / frames, peak = 0f;
        for (int i = 0; i < n; i += 2)
        {
            g += step;
            float x = b[i] * g, y = b[i + 1] * g;
            b[i] = x;
            b[i + 1] = y;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(x), MathF.Abs(y)));
        }
        Gain = TargetGain;
        Peak = peak;
    }
}
