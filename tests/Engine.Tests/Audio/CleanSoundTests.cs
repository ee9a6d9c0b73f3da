using Engine.Audio;
using Engine.Audio.Mixing;
using Engine.ContentSystem.Procedural;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Audio;

/// <summary>
/// The synthesiser and the mixer make clean sound: every wave is centred, every sound of the game averages zero
/// over any second and stays below full scale, notes and effects start and end without a step, and voices fade
/// instead of being cut when they stop, pause, resume or start mid-wave.
/// </summary>
public class CleanSoundTests : AudioFixture
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void APulseOfAnyDutyAveragesZeroAndSwingsAsFarAsASquare(float duty)
    {
        const int points = 100000;
        double sum = 0;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < points; i++)
        {
            float s = SfxSynth.Oscillator(SoundWave.Square, (i + 0.5f) / points, duty, 0f);
            sum += s;
            low = MathF.Min(low, s);
            high = MathF.Max(high, s);
        }
        Assert.InRange(sum / points, -1e-4, 1e-4);
        Assert.Equal(2f, high - low, 5);
    }

    /// <summary>Every effect and music piece of the game's content, rendered, with whether it loops.</summary>
    public static TheoryData<string> GameSounds() => new(GameSoundFiles());

    static IEnumerable<string> GameSoundFiles()
    {
        var root = Path.Combine(TestPaths.FindRepositoryRoot()!, "content", "audio");
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (file.EndsWith(".sfx.json", StringComparison.Ordinal) || file.EndsWith(".music.json", StringComparison.Ordinal))
                yield return Path.GetRelativePath(root, file).Replace('\\', '/');
    }

    static (float[] Samples, int Channels, bool Loops) Render(string relative)
    {
        var file = Path.Combine(TestPaths.FindRepositoryRoot()!, "content", "audio", relative);
        var text = File.ReadAllText(file);
        if (relative.EndsWith(".music.json", StringComparison.Ordinal)) return (MusicSequencer.Render(SoundRecipeFile.ReadMusic(relative, text)), 2, true);
        var recipe = SoundRecipeFile.ReadSfx(relative, text);
        return (SfxSynth.Render(recipe), 1, recipe.Loop);
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EverySoundOfTheGameIsCentredOverAnySecondAndStaysBelowFullScale(string sound)
    {
        var (samples, channels, loops) = Render(sound);
        int frames = samples.Length / channels;
        Assert.True(samples.Max(MathF.Abs) < 0.95f, $"{sound} peaks at {samples.Max(MathF.Abs)}");
        // A loop repeats, so its windows wrap; a one-shot is followed by silence.
        double worst = 0;
        for (int c = 0; c < channels; c++)
            for (int start = 0; start < frames; start += 1200)
            {
                double sum = 0;
                for (int i = start; i < start + AudioClock.SampleRate; i++)
                {
                    if (i >= frames && !loops) break;
                    sum += samples[i % frames * channels + c];
                }
                worst = Math.Max(worst, Math.Abs(sum / AudioClock.SampleRate));
            }
        Assert.True(worst < 0.0015, $"{sound} averages {worst:F5} over a second");
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EveryOneShotOfTheGameStartsAndEndsAtRestAndEveryLoopRunsOnIntoItsStart(string sound)
    {
        var (samples, channels, loops) = Render(sound);
        int frames = samples.Length / channels;
        for (int c = 0; c < channels; c++)
        {
            float first = samples[c], last = samples[(frames - 1) * channels + c];
            if (loops)
            {
                // The step across the seam is no larger than the steps next to it.
                float seam = MathF.Abs(first - last);
                float near = 0f;
                for (int i = 1; i < 64; i++) near = MathF.Max(near, MathF.Abs(samples[i * channels + c] - samples[(i - 1) * channels + c]));
                Assert.True(seam <= near * 1.5f + 1e-3f, $"{sound}: a step of {seam} at the seam (next to it at most {near})");
            }
            else
            {
                Assert.Equal(0f, first);
                Assert.Equal(0f, last);
            }
        }
    }

    /// <summary>
    /// A rough print of an effect: its length, how often it crosses zero (its pitch or brightness), its level over
    /// ten stretches relative to its loudest, and how periodic its loudest part is (a tone near 1, noise far below).
    /// </summary>
    static double[] Print(float[] s)
    {
        int n = s.Length, crossings = 0;
        for (int i = 1; i < n; i++)
            if (s[i - 1] < 0f != s[i] < 0f) crossings++;
        double seconds = n / (double)AudioClock.SampleRate;
        var print = new double[13];
        print[0] = Math.Log(seconds);
        print[1] = Math.Log(crossings / seconds + 1);
        for (int k = 0; k < 10; k++)
        {
            double sum = 0;
            for (int i = k * n / 10; i < (k + 1) * n / 10; i++) sum += s[i] * (double)s[i];
            print[2 + k] = Math.Sqrt(sum / Math.Max(1, n / 10));
        }
        double loudest = print.Skip(2).Take(10).Max();
        for (int k = 0; k < 10; k++) print[2 + k] /= loudest;
        int at = 0;
        double most = 0;
        for (int w = 0; w + 2048 <= n; w += 256)
        {
            double e = 0;
            for (int i = w; i < w + 2048; i++) e += s[i] * (double)s[i];
            if (e > most) (most, at) = (e, w);
        }
        int length = Math.Min(2048, n - at);
        for (int lag = 48; lag <= 960 && lag < length / 2; lag++)
        {
            double product = 0, a = 0, b = 0;
            for (int i = at; i < at + length - lag; i++)
            {
                product += s[i] * (double)s[i + lag];
                a += s[i] * (double)s[i];
                b += s[i + lag] * (double)s[i + lag];
            }
            print[12] = Math.Max(print[12], product / Math.Sqrt(a * b + 1e-20));
        }
        return print;
    }

    static double Distance(double[] a, double[] b)
    {
        double shape = 0;
        for (int k = 2; k < 12; k++) shape += Math.Abs(a[k] - b[k]);
        return Math.Abs(a[0] - b[0]) + Math.Abs(a[1] - b[1]) + shape / 10 + 2 * Math.Abs(a[12] - b[12]);
    }

    [Fact]
    public void EveryEffectOfTheGameDiffersFromEveryOtherInLengthPitchShapeOrTone()
    {
        // Thrust, boost, each pickup, each kind of damage and death, landing and the menu's moves each have their own.
        var effects = GameSoundFiles().Where(f => f.StartsWith("sfx/", StringComparison.Ordinal))
            .Select(f => (Name: f, Print: Print(Render(f).Samples))).ToList();
        Assert.True(effects.Count >= 20, $"only {effects.Count} effects");
        var closest = effects.SelectMany((a, i) => effects.Skip(i + 1).Select(b => (Pair: $"{a.Name} and {b.Name}", Distance: Distance(a.Print, b.Print))))
            .MinBy(p => p.Distance);
        Assert.True(closest.Distance > 0.3, $"{closest.Pair} are hard to tell apart ({closest.Distance:F2})");
    }

    [Fact]
    public void AnEffectWithoutAttackOrDecayStillRisesAndFallsOverMilliseconds()
    {
        // A full-level square at 50 Hz: without the edge fades its first and last samples would be whole steps.
        var samples = SfxSynth.Render(new SfxRecipe { Wave = SoundWave.Square, Frequency = 50, Sustain = 0.1f, Decay = 0f, Volume = 0.8f });
        for (int i = 1; i < SfxSynth.EdgeIn; i++) Assert.True(MathF.Abs(samples[i] - samples[i - 1]) < 0.03f, $"a step of {samples[i] - samples[i - 1]} at {i}");
        for (int i = samples.Length - SfxSynth.EdgeOut; i < samples.Length; i++)
            Assert.True(MathF.Abs(samples[i] - samples[i - 1]) < 0.02f, $"a step of {samples[i] - samples[i - 1]} at {i}");
        Assert.True(samples.Max(MathF.Abs) > 0.75f);
    }

    [Fact]
    public void ANoteWithoutAttackOrReleaseStillRisesAndFallsSmoothly()
    {
        // A low sine note held for one step of four, with no attack and no release asked for.
        var recipe = new MusicRecipe { Bpm = 120, Bars = 1 };
        recipe.Instruments["sine"] = new MusicInstrument { Wave = SoundWave.Sine, Attack = 0f, Decay = 0f, Sustain = 1f, Release = 0f, Volume = 0.8f };
        recipe.Tracks.Add(new MusicTrack { Instrument = "sine", Bars = ["A2 . . ."] });
        var data = MusicSequencer.Render(recipe);
        int rise = (int)(MusicSequencer.MinAttack * 48000), gate = 24000, fall = (int)(MusicSequencer.MinRelease * 48000);
        float Step(int i) => MathF.Abs(data[i * 2] - data[(i - 1) * 2]);
        // A full-level 110 Hz sine moves at most 0.8 × 2π × 110 / 48000 ≈ 0.0115 per sample: the fades add no edge.
        for (int i = 1; i < rise + 10; i++) Assert.True(Step(i) < 0.0125f, $"a step of {Step(i)} at {i}");
        // After the note the DC blocker lets the level settle back to rest, as smoothly.
        for (int i = gate - 10; i < gate + fall + 500; i++) Assert.True(Step(i) < 0.0125f, $"a step of {Step(i)} at {i}");
        Assert.Equal(0f, data[(gate + fall + 2400) * 2], 3);
    }

    /// <summary>The largest change between two neighbouring left samples, the first from the level before.</summary>
    static float LargestStep(float before, float[] stereo)
    {
        float worst = 0f, last = before;
        for (int i = 0; i < stereo.Length / 2; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(stereo[i * 2] - last));
            last = stereo[i * 2];
        }
        return worst;
    }

    // A level of 0.5 faded over 256 frames on a half cosine changes by at most 0.5 × π / 512 ≈ 0.0031 per frame.
    const float FadeStep = 0.0035f;

    [Theory]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("loop start")]
    [InlineData("start into the clip")]
    public void AVoiceFadesInsteadOfJumpingWhenItStopsPausesResumesOrStartsMidWave(string how)
    {
        var source = Source(Constant(0.5f));
        source.Loop = how != "start into the clip";
        if (how == "start into the clip") source.SamplePosition = 1000;
        if (how is "stop" or "pause" or "resume")
        {
            source.Play();
            Mix(1000);
        }
        if (how == "resume")
        {
            source.Pause();
            Mix(1000);
        }
        Game.Step();
        switch (how)
        {
            case "stop": source.Stop(); break;
            case "pause": source.Pause(); break;
            case "resume": source.UnPause(); break;
            default: source.Play(); break;
        }
        var mixed = Mix(2000);
        bool fadesOut = how is "stop" or "pause";
        float step = LargestStep(fadesOut ? 0.5f : 0f, mixed);
        Assert.True(step < FadeStep, $"a step of {step}");
        Assert.Equal(fadesOut ? 0f : 0.5f, Left(mixed, 1999));
        // The fade takes its 256 frames, no more.
        Assert.Equal(fadesOut ? 0f : 0.5f, Left(mixed, MixVoice.RampFrames + 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APauseUndoneInTheSameFrameLeavesTheSoundPlaying(bool beforeItStarts)
    {
        var source = Source(Constant(0.5f));
        if (beforeItStarts) source.PlayDelayed(0.01f);
        else
        {
            source.Play();
            Mix(1000);
        }
        source.Pause();
        source.UnPause();
        var mixed = Mix(2000);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, Left(mixed, 1999));
        Assert.True(LargestStep(beforeItStarts ? 0f : 0.5f, mixed) <= 0.5f);
        Game.Step();
        Assert.DoesNotContain(Game.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AScheduledTakeOverAndAPlayFromTheClipStartKeepTheirExactFirstSample()
    {
        var one = Source(Constant(0.25f));
        one.Play();
        Assert.Equal(0.25f, Left(Mix(10), 0));
        var next = Source(Constant(0.5f));
        double handover = (AudioClock.DspSamples + 300) / (double)AudioClock.SampleRate;
        one.SetScheduledEndTime(handover);
        next.PlayScheduled(handover);
        var mixed = Mix(600);
        Assert.Equal(0.25f, Left(mixed, 299));
        Assert.Equal(0.5f, Left(mixed, 300));
    }
}
