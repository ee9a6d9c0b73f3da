namespace Engine.Audio;

/// <summary>
/// The audio clock: seconds of sound the mixer has produced, as a double, so scheduling stays exact over long
/// sessions. It is read once a frame (audio phase); the null backend advances it with unscaled time.
/// </summary>
public static class AudioClock
{
    public const int SampleRate = Mixing.SoftwareMixer.SampleRate;

    public static double DspTime => DspSamples / (double)SampleRate;

    public static long DspSamples { get; internal set; }

    /// <summary>The nearest output sample to a DSP time in seconds.</summary>
    public static long ToSamples(double dspTime) => (long)Math.Round(dspTime * SampleRate);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => DspSamples = 0;
}
