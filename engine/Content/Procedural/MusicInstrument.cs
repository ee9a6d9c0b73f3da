namespace Engine.ContentSystem.Procedural;

/// <summary>
/// A voice of the sequencer. A note rises over <see cref="Attack"/>, falls over <see cref="Decay"/> to
/// <see cref="Sustain"/> (a level) while held, and fades over <see cref="Release"/> after it ends.
/// Noise instruments are drums: "x" hits play at <see cref="Frequency"/>, swept by <see cref="Slide"/> octaves per second.
/// </summary>
public sealed class MusicInstrument
{
    public SoundWave Wave = SoundWave.Square;
    public float Attack = 0.005f, Decay = 0.1f, Sustain = 0.6f, Release = 0.05f;
    public float Volume = 0.5f;
    public float Duty = 0.5f;
    /// <summary>One-pole low-pass in Hz (0: off).</summary>
    public float Lowpass;
    /// <summary>The pitch of an "x" hit, in Hz.</summary>
    public float Frequency = 220f;
    public float Slide;
}
