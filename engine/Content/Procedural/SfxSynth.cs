namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Renders effect recipes to 48 kHz mono floats: an oscillator (square with duty, saw, sine, triangle, or noise
/// held per half period) with pitch sweep, vibrato and arpeggio, an attack/sustain/decay/release envelope with punch,
/// and one-pole low- and high-pass filters that can sweep. Every wave is centred on zero and the result passes a
/// 20 Hz DC blocker, so a burst of effects does not push the mix off centre; the first and last milliseconds are
/// faded so a sound never starts or ends on a step. A loop recipe is rendered without an envelope and its end is
/// cross-faded into its start, so it repeats without a seam. Deterministic for a recipe and seed.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 48000;

    /// <summary>Corner of the DC blocker every sound passes.</summary>
    public const float DcBlockHz = 20f;

    /// <summary>Fade at the start (2 ms) and end (4 ms) of a one-shot, on top of its envelope.</summary>
    public const int EdgeIn = 96, EdgeOut = 192;

    /// <summary>The recipe's first clip (no pitch variation).</summary>
    public static float[] Render(SfxRecipe recipe) => Render(recipe, 0);

    /// <summary>Variant <paramref name="variant"/>: 0 is the recipe as written, the others are shifted in pitch by the seed.</summary>
    public static float[] Render(SfxRecipe recipe, int variant)
    {
        float pitch = 1f;
        if (variant > 0)
        {
            var rng = new NoiseSource((uint)(recipe.Seed * 7919 + variant * 104729));
            pitch = MathF.Pow(2f, rng.NextSigned() * recipe.PitchSpread / 12f);
        }
        int frames = Math.Max(1, (int)MathF.Round(recipe.Length * SampleRate));
        // A loop is rendered from a settled start (filters warmed up) and with an overlap to cross-fade its end into its start.
        int preroll = recipe.Loop ? SampleRate / 10 : 0;
        int overlap = recipe.Loop ? Math.Min(SampleRate / 10, frames / 4) : 0;
        var raw = new float[preroll + frames + overlap];
        var noise = new NoiseSource((uint)recipe.Seed);
        double phase = 0;
        float noiseValue = noise.NextSigned();
        float low = 0f, highIn = 0f, highOut = 0f;
        var dc = new DcBlocker(DcBlockHz, SampleRate);
        float dt = 1f / SampleRate;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = (i - preroll) * dt;
            float swept = Math.Max(0f, t);
            float local = recipe.Repeat > 0f ? swept % recipe.Repeat : swept;
            float octaves = recipe.Slide * local + 0.5f * recipe.DeltaSlide * local * local;
            float semis = recipe.Vibrato * MathF.Sin(2f * MathF.PI * recipe.VibratoSpeed * t);
            if (recipe.Arpeggio != 0f && local >= recipe.ArpeggioAt) semis += recipe.Arpeggio;
            double freq = recipe.Frequency * pitch * Math.Pow(2.0, octaves + semis / 12.0);
            freq = Math.Clamp(freq, 1.0, SampleRate / 2.0);

            double before = phase;
            phase += freq / SampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            // Noise takes a new value every half period, so its pitch follows the frequency.
            if (recipe.Wave == SoundWave.Noise && ((int)(before * 2) != (int)(phase * 2) || phase < before)) noiseValue = noise.NextSigned();
            float duty = Math.Clamp(recipe.Duty + recipe.DutySweep * swept, 0.02f, 0.98f);
            float s = Oscillator(recipe.Wave, (float)phase, duty, noiseValue);

            if (recipe.Lowpass > 0f)
            {
                float cutoff = Math.Clamp(recipe.Lowpass * MathF.Pow(2f, recipe.LowpassSweep * swept), 10f, 20000f);
                low += (1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate)) * (s - low);
                s = low;
            }
            if (recipe.Highpass > 0f)
            {
                float cutoff = Math.Clamp(recipe.Highpass * MathF.Pow(2f, recipe.HighpassSweep * swept), 10f, 20000f);
                float rc = 1f / (2f * MathF.PI * cutoff);
                float a = rc / (rc + dt);
                highOut = a * (highOut + s - highIn);
                highIn = s;
                s = highOut;
            }
            float level = recipe.Loop ? 1f : Envelope(recipe, t);
            raw[i] = dc.Next(s * level * recipe.Volume);
        }
        var output = new float[frames];
        if (recipe.Loop)
        {
            Array.Copy(raw, preroll, output, 0, frames);
            // Equal-power cross-fade (the parts are unrelated noise or drifting tones): the last sample runs on into the first.
            for (int i = 0; i < overlap; i++)
            {
                float x = (i + 0.5f) / overlap * MathF.PI / 2f;
                output[i] = raw[preroll + i] * MathF.Sin(x) + raw[preroll + frames + i] * MathF.Cos(x);
            }
        }
        else
        {
            Array.Copy(raw, output, frames);
            Fade(output, EdgeIn, EdgeOut);
        }
        for (int i = 0; i < frames; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        return output;
    }

    /// <summary>Raised-cosine fades over the first <paramref name="fadeIn"/> and last <paramref name="fadeOut"/> samples (shorter for a short sound).</summary>
    internal static void Fade(float[] samples, int fadeIn, int fadeOut)
    {
        int n = samples.Length;
        fadeIn = Math.Min(fadeIn, n / 2);
        fadeOut = Math.Min(fadeOut, n - fadeIn);
        for (int i = 0; i < fadeIn; i++) samples[i] *= Smooth(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++) samples[n - 1 - i] *= Smooth(i / (float)fadeOut);
    }

    /// <summary>0 at 0 rising to 1 at 1 with a flat start and end (half a cosine).</summary>
    internal static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));

    /// <summary>
    /// One sample of a waveform at a phase in [0, 1). Every wave averages zero over a period: a pulse of duty d
    /// sits at 2(1 − d) for the first d of the period and at −2d for the rest, as far apart as a full square.
    /// </summary>
    public static float Oscillator(SoundWave wave, float phase, float duty, float noiseValue) => wave switch
    {
        SoundWave.Square => phase < duty ? 2f * (1f - duty) : -2f * duty,
        SoundWave.Saw => 2f * phase - 1f,
        SoundWave.Sine => MathF.Sin(2f * MathF.PI * phase),
        SoundWave.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => noiseValue,
    };

    static float Envelope(SfxRecipe r, float t)
    {
        if (t < r.Attack) return Smooth(t / r.Attack);
        t -= r.Attack;
        if (t < r.Sustain) return 1f + r.Punch * (1f - t / r.Sustain);
        t -= r.Sustain;
        float floor = r.Release > 0f ? SfxRecipe.ReleaseLevel : 0f;
        if (t < r.Decay) return 1f - (1f - floor) * (t / r.Decay);
        t -= r.Decay;
        if (t < r.Release) return floor * (1f - t / r.Release);
        return 0f;
    }
}

/// <summary>A one-pole high-pass that takes the DC and the rumble below its corner out of a signal.</summary>
internal struct DcBlocker(float cornerHz, int sampleRate)
{
    readonly float pole = MathF.Exp(-2f * MathF.PI * cornerHz / sampleRate);
    float lastIn, lastOut;

    public float Next(float x)
    {
        float y = x - lastIn + pole * lastOut;
        lastIn = x;
        lastOut = y;
        return y;
    }
}
