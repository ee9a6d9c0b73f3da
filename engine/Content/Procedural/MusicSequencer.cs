namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Renders a music recipe to a 48 kHz stereo clip of whole bars. Each step starts on the nearest sample of its
/// exact time, and a note sounding past the last bar wraps to the start, so the clip loops without a seam.
/// Notes rise over at least <see cref="MinAttack"/> and fade over at least <see cref="MinRelease"/>, both on smooth
/// curves, so no note starts or ends on a step. The finished loop passes a 20 Hz DC blocker as it would repeating
/// (its state carried round the loop), so it averages zero. A piece whose parts add up beyond full scale is turned
/// down as a whole, so the clip never clips.
/// </summary>
public static class MusicSequencer
{
    public const int SampleRate = 48000;

    /// <summary>Shortest rise and fade of a note, seconds.</summary>
    public const float MinAttack = 0.003f, MinRelease = 0.008f;

    /// <summary>Frames for the whole piece: bars × 240 / BPM seconds, rounded once.</summary>
    public static int FramesFor(MusicRecipe recipe) => (int)Math.Round(recipe.Bars * recipe.SecondsPerBar * SampleRate);

    /// <summary>Interleaved stereo.</summary>
    public static float[] Render(MusicRecipe recipe)
    {
        int frames = FramesFor(recipe);
        var output = new float[frames * 2];
        double barFrames = recipe.SecondsPerBar * SampleRate;
        var noise = new NoiseSource(0x5eed);
        foreach (var track in recipe.Tracks)
        {
            var instrument = recipe.Instruments[track.Instrument];
            float left = track.Volume * Math.Min(1f, 1f - track.Pan), right = track.Volume * Math.Min(1f, 1f + track.Pan);
            for (int bar = 0; bar < recipe.Bars && track.Bars.Length > 0; bar++)
            {
                var steps = Steps(track.Bars[bar % track.Bars.Length]);
                double stepFrames = barFrames / steps.Length;
                for (int s = 0; s < steps.Length; s++)
                {
                    var token = steps[s];
                    if (token is "." or "-") continue;
                    int held = 1;
                    while (s + held < steps.Length && steps[s + held] == "-") held++;
                    double frequency = token == "x" ? instrument.Frequency : NoteFrequency(token);
                    long start = (long)Math.Round(bar * barFrames + s * stepFrames);
                    int gate = (int)Math.Round(held * stepFrames);
                    RenderNote(output, frames, start, gate, frequency, instrument, left, right, ref noise);
                }
            }
        }
        BlockDc(output, frames);
        float peak = 0f;
        foreach (var x in output) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > 1f)
        {
            float g = 1f / peak;
            for (int i = 0; i < output.Length; i++) output[i] *= g;
        }
        return output;
    }

    /// <summary>The DC blocker in its looping steady state: a first pass round the loop settles it, the second writes.</summary>
    static void BlockDc(float[] stereo, int frames)
    {
        for (int c = 0; c < 2; c++)
        {
            var dc = new DcBlocker(SfxSynth.DcBlockHz, SampleRate);
            for (int i = 0; i < frames; i++) dc.Next(stereo[i * 2 + c]);
            for (int i = 0; i < frames; i++) stereo[i * 2 + c] = dc.Next(stereo[i * 2 + c]);
        }
    }

    static string[] Steps(string pattern) => pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    static void RenderNote(float[] output, int frames, long start, int gate, double frequency, MusicInstrument ins,
        float left, float right, ref NoiseSource noise)
    {
        int release = (int)(Math.Max(MinRelease, ins.Release) * SampleRate);
        int length = gate + release;
        double phase = 0;
        float noiseValue = noise.NextSigned(), low = 0f;
        float dt = 1f / SampleRate;
        float lowA = ins.Lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * ins.Lowpass / SampleRate) : 1f;
        float levelAtGate = Level(ins, gate * dt);
        for (int i = 0; i < length; i++)
        {
            float t = i * dt;
            float env = i < gate ? Level(ins, t) : levelAtGate * (1f - SfxSynth.Smooth((i - gate) / (float)release));
            double f = ins.Slide == 0f ? frequency : frequency * Math.Pow(2.0, ins.Slide * t);
            double before = phase;
            phase += Math.Clamp(f, 1.0, SampleRate / 2.0) / SampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            if (ins.Wave == SoundWave.Noise && ((int)(before * 2) != (int)(phase * 2) || phase < before)) noiseValue = noise.NextSigned();
            float s = SfxSynth.Oscillator(ins.Wave, (float)phase, ins.Duty, noiseValue);
            low += lowA * (s - low);
            float v = low * env * ins.Volume;
            long at = (start + i) % frames;
            output[at * 2] += v * left;
            output[at * 2 + 1] += v * right;
        }
    }

    static float Level(MusicInstrument ins, float t)
    {
        float attack = Math.Max(MinAttack, ins.Attack);
        if (t < attack) return SfxSynth.Smooth(t / attack);
        t -= attack;
        if (t < ins.Decay) return 1f - (1f - ins.Sustain) * (t / ins.Decay);
        return ins.Sustain;
    }

    static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>"A4" is 440 Hz; "C#5", "Eb3" and so on. Throws <see cref="FormatException"/> for anything else.</summary>
    public static double NoteFrequency(string note)
    {
        if (!TryNoteFrequency(note, out double f)) throw new FormatException($"'{note}' is not a note (like C4, F#3 or Bb2), 'x', '.' or '-'");
        return f;
    }

    public static bool TryNoteFrequency(string note, out double frequency)
    {
        frequency = 0;
        if (note.Length < 2) return false;
        char letter = char.ToUpperInvariant(note[0]);
        if (letter is < 'A' or > 'G') return false;
        int semis = Semitones[letter - 'A'];
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (i >= note.Length || !int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave is < 0 or > 9) return false;
        int midi = (octave + 1) * 12 + semis;
        frequency = 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
        return true;
    }
}
