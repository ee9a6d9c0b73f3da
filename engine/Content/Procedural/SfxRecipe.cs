namespace Engine.ContentSystem.Procedural;

/// <summary>
/// A synthesised effect, as written in an <c>*.sfx.json</c> file. Times are seconds, pitch sweeps octaves per second.
/// The level rises over <see cref="Attack"/>, holds for <see cref="Sustain"/> (starting <see cref="Punch"/> above
/// full and easing to it), then falls to silence over <see cref="Decay"/>. With a <see cref="Release"/> the fall
/// has two stages: the decay drops to <see cref="ReleaseLevel"/> and the release fades that out, a short ring.
/// A <see cref="Loop"/> (an engine hum, a cave's air) has no envelope: it is <see cref="Sustain"/> seconds at full
/// level that repeat without a seam.
/// </summary>
public sealed class SfxRecipe
{
    public string Name = "";
    public SoundWave Wave = SoundWave.Square;
    public float Frequency = 440f;
    /// <summary>Pitch sweep, octaves per second; <see cref="DeltaSlide"/> changes it per second.</summary>
    public float Slide, DeltaSlide;
    /// <summary>Vibrato depth in semitones at <see cref="VibratoSpeed"/> Hz.</summary>
    public float Vibrato, VibratoSpeed = 6f;
    /// <summary>Square pulse width (0..1) and its change per second.</summary>
    public float Duty = 0.5f, DutySweep;
    public float Attack, Sustain = 0.1f, Punch, Decay = 0.2f, Release;
    public const float ReleaseLevel = 0.35f;
    /// <summary>One-pole filters in Hz (0: off), each with a sweep in octaves per second.</summary>
    public float Lowpass, LowpassSweep, Highpass, HighpassSweep;
    /// <summary>A pitch jump in semitones at <see cref="ArpeggioAt"/> seconds.</summary>
    public float Arpeggio, ArpeggioAt = 0.05f;
    /// <summary>Restarts the pitch sweep and arpeggio every this many seconds (0: never).</summary>
    public float Repeat;
    public float Volume = 0.5f;
    public int Seed = 1;
    /// <summary>How many clips to make, each after the first at a random pitch within <see cref="PitchSpread"/> semitones.</summary>
    public int Variants = 1;
    public float PitchSpread = 1f;
    /// <summary>A seamless loop of <see cref="Sustain"/> seconds; attack, punch, decay and release do not apply.</summary>
    public bool Loop;

    public float Length => Loop ? Sustain : Attack + Sustain + Decay + Release;
}
