namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Renders effect recipes to 48 kHz mono floats: an oscillator (square with duty, saw, sine, triangle, or noise
/// held per half period) with pitch sweep, vibrato and arpeggio, an attack/sustain/decay/release envelope with punch,
/// and one-pole low- and high-pass filters that can sweep. Deterministic for a recipe and seed.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 48000;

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
        var output = new float[frames];
        var noise = new NoiseSource((uint)recipe.Seed);
        double phase = 0;
        float noiseValue = noise.NextSigned();
        float low = 0f, highIn = 0f, highOut = 0f;
        float dt = 1f / SampleRate;
        for (int i = 0; i < frames; i++)
        {
            float t = i * dt;
            float local = recipe.Repeat > 0f ? t % recipe.Repeat : t;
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
            float duty = Math.Clamp(recipe.Duty + recipe.DutySweep * t, 0.02f, 0.98f);
            float s = Oscillator(recipe.Wave, (float)phase, duty, noiseValue);

            if (recipe.Lowpass > 0f)
            {
                float cutoff = Math.Clamp(recipe.Lowpass * MathF.Pow(2f, recipe.LowpassSweep * t), 10f, 20000f);
                low += (1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate)) * (s - low);
                s = low;
            }
            if (recipe.Highpass > 0f)
            {
                float cutoff = Math.Clamp(recipe.Highpass * MathF.Pow(2f, recipe.HighpassSweep * t), 10f, 20000f);
                float rc = 1f / (2f * MathF.PI * cutoff);
                float a = rc / (rc + dt);
                highOut = a * (highOut + s - highIn);
                highIn = s;
                s = highOut;
            }
            output[i] = Math.Clamp(s * Envelope(recipe, t) * recipe.Volume, -1f, 1f);
        }
        return output;
    }

    /// <summary>One sample of a waveform at a phase in [0, 1).</summary>
    public static float Oscillator(SoundWave wave, float phase, float duty, float noiseValue) => wave switch
    {
        SoundWave.Square => phase < duty ? 1f : -1f,
        SoundWave.Saw => 2f * phase - 1f,
        SoundWave.Sine => MathF.Sin(2f * MathF.PI * phase),
        SoundWave.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => noiseValue,
    };

    static float Envelope(SfxRecipe r, float t)
    {
        if (t < r.Attack) return t / r.Attack;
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
