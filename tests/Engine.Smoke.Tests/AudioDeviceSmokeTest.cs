using System.Diagnostics;
using Engine.Audio;
using Engine.ContentSystem.Procedural;
using Engine.Hosting;
using Engine.InputSystem.Devices;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// What a player hears, recorded from the real audio device: a private PulseAudio's null sink stands in for the sound
/// card and its monitor is recorded while the game plays. The audio demo runs here on the device (no window) with the
/// framework's audio settings (music at 0.8), driven by its keys; the first stage runs as the game's own executable,
/// replaying a recorded flight. Everything is checked by measuring the recording: the music is there, effects start
/// on the frame that played them, the pause snapshot lowers the music by its 10 dB and lets it back, switching the
/// music off and on brings back its exact level, nothing sits off zero, and nothing is held at the limiter's ceiling.
/// Without PulseAudio (or, for the stage, without a display) the tests pass with a note.
/// </summary>
public sealed class AudioDeviceSmokeTest(ITestOutputHelper output)
{
    const int Rate = AudioRecording.Rate;
    const int FramesPerSecond = 60;
    /// <summary>One frame of the game's loop, in samples.</summary>
    const int Frame = Rate / FramesPerSecond;

    bool Skipped(bool needsDisplay)
    {
        if (PulseCapture.Unavailable() is { } missing)
        {
            output.WriteLine($"Skipped: {missing}. Install PulseAudio to record the game's sound.");
            return true;
        }
        if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return true;
        }
        return false;
    }

    /// <summary>Shared by both recordings: no second is off centre and no sample is held at the limiter's ceiling.</summary>
    void AssertClean(AudioRecording recording)
    {
        double mean = recording.LargestMeanOverASecond(out double meanAt);
        double held = recording.LongestRunAtMs(0.94f, out double heldAt);
        output.WriteLine($"largest mean over a second {mean:F5} (at {meanAt:F2} s); longest run at the ceiling {held:F2} ms (at {heldAt:F2} s); peak {recording.Peak(0, recording.Frames):F3}");
        Assert.True(mean < 0.002, $"The sound averages {mean:F5} over the second from {meanAt:F2} s");
        Assert.True(held <= 10, $"The sound is held at the ceiling for {held:F1} ms from {heldAt:F2} s");
    }

    // ---- the audio demo ---------------------------------------------------------------------------------------

    /// <summary>The audio clock and the music's place in its clip after a frame.</summary>
    readonly record struct Mark(long Dsp, int MusicPosition);

    [Fact]
    public void TheAudioDemoSoundsOnTheDeviceAsItsKeysSay()
    {
        if (Skipped(needsDisplay: false)) return;
        // A device buffer dropped by the machine moves the music off the audio clock for a stretch; a real fault fails
        // every recording.
        const int attempts = 4;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                RecordTheAudioDemoAndCheckIt();
                return;
            }
            catch (Xunit.Sdk.XunitException e) when (attempt < attempts)
            {
                output.WriteLine($"{e.Message}; recording again ({attempt + 1} of {attempts})");
            }
        }
    }

    void RecordTheAudioDemoAndCheckIt()
    {
        using var pulse = new PulseCapture();
        var marks = new Dictionary<int, Mark>();
        float[] music = [];
        int errors = 0;
        pulse.Record();
        var previousServer = Environment.GetEnvironmentVariable("PULSE_SERVER");
        PulseCapture.Native.Set("PULSE_SERVER", pulse.ServerAddress);
        var previousHandler = EngineLog.Handler;
        EngineLog.Handler = (level, message, context) =>
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref errors);
            previousHandler(level, message, context);
        };
        var data = Path.Combine(Path.GetTempPath(), "vell-audio-smoke-" + Guid.NewGuid().ToString("N"));
        bool device;
        try
        {
            EngineHost.Start(new HostOptions { Audio = AudioMode.Raylib, StartScene = "AudioDemo", PersistentDataPath = data });
            device = AudioSystem.Current is { HasDevice: true };
            if (device) Play(marks, ref music);
        }
        finally
        {
            EngineHost.Shutdown();
            EngineLog.Handler = previousHandler;
            PulseCapture.Native.Set("PULSE_SERVER", previousServer);
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        var recording = pulse.Stop();
        Assert.True(device, "The audio device did not open on the private PulseAudio.");
        Assert.Equal(0, errors);
        output.WriteLine($"recorded {recording.Seconds:F2} s");
        var demo = new DemoMusic(recording, music, marks, output);

        var before = demo.Find("before it is switched off", BeforeOff, BeforeOff + 40);
        Assert.True(before.Gain > 0.3, $"No music: gain {before.Gain:F4}");

        // Each effect starts within a frame of the audio clock its frame read back: the music is fitted just before it
        // and taken away, and what is left is the effect.
        long latest = before.Offset;
        foreach (int frame in EffectFrames)
        {
            var near = demo.Find($"before the effect of frame {frame}", frame - 22, frame - 2);
            latest = near.Offset;
            long clock = marks[frame].Dsp + near.Offset;
            long onset = demo.FirstBesideTheMusic(near, clock - 4 * Frame, clock + 20 * Frame, 1e-4f);
            output.WriteLine($"effect of frame {frame}: starts {onset - clock} samples after its frame's audio clock");
            Assert.True(onset >= 0, $"The effect of frame {frame} was not heard");
            Assert.InRange(onset - clock, -16, Frame);
        }

        var off = demo.Measure(MutedFrom, MutedFrom + 30, latest);
        output.WriteLine($"music switched off: gain {off.Gain:F6}");
        Assert.True(Math.Abs(off.Gain) < 1e-4, $"The music still sounds when switched off (gain {off.Gain:F6})");

        var after = demo.Find("after it is switched on again", AfterOn, AfterOn + 40);
        double restored = Db(after.Gain / before.Gain);
        output.WriteLine($"music after it is switched on again: {restored:F3} dB");
        Assert.InRange(restored, -0.1, 0.1);

        var paused = demo.Find("under the pause snapshot", Paused, Paused + 40);
        double drop = Db(paused.Gain / before.Gain);
        output.WriteLine($"music under the pause snapshot: {drop:F2} dB");
        Assert.InRange(drop, -12, -8);

        var back = demo.Find("back on the default snapshot", Back, Back + 40);
        double returned = Db(back.Gain / before.Gain);
        output.WriteLine($"music back on the default snapshot: {returned:F3} dB");
        Assert.InRange(returned, -0.1, 0.1);

        AssertClean(recording);
    }

    // The demo's script, in frames of 1/60 s: Space plays effects over the music, M switches the music off and on,
    // P blends to the pause snapshot (half a second) and back.
    const int BeforeOff = 70, Off = 300, MutedFrom = 320, On = 360, AfterOn = 400, Pause = 480, Paused = 540, Unpause = 620, Back = 680, End = 740;
    static readonly int[] EffectFrames = [150, 195, 240];

    static readonly Dictionary<int, Key> Script = new()
    {
        [EffectFrames[0]] = Key.Space, [EffectFrames[1]] = Key.Space, [EffectFrames[2]] = Key.Space,
        [Off] = Key.M, [On] = Key.M, [Pause] = Key.P, [Unpause] = Key.P,
    };

    /// <summary>Runs the demo frame by frame at the pace of the real clock, pressing its keys, and notes the clock after each frame.</summary>
    static void Play(Dictionary<int, Mark> marks, ref float[] music)
    {
        var input = InputSystem.Input.Scripted ?? throw new InvalidOperationException("The host does not run scripted input.");
        var source = EngineObject.FindObjectsOfType<AudioSource>().Single(s => s.Name == "Music");
        var clip = source.Clip!;
        music = new float[clip.Samples * clip.Channels];
        clip.GetData(music, 0);
        var clock = Stopwatch.StartNew();
        // First the framework's audio reads the settings and gives the music their volume (0.8); the script starts then.
        var mixer = source.MixerGroup!.AudioMixer;
        float settled = AudioMath.LinearToDecibels(0.8f);
        int waited = 0;
        while (!(mixer.GetFloat("VolumeMusic", out float now) && Math.Abs(now - settled) < 1e-3f))
        {
            if (++waited > 20 * FramesPerSecond) throw new InvalidOperationException("The settings' music volume never reached the mixer.");
            EngineHost.Step();
            var wait = TimeSpan.FromSeconds(waited / (double)FramesPerSecond);
            if (clock.Elapsed < wait) Thread.Sleep(wait - clock.Elapsed);
        }
        clock.Restart();
        for (int frame = 0; frame <= End; frame++)
        {
            if (Script.TryGetValue(frame, out var key))
            {
                input.Queue(InputEvent.KeyDown(key));
                input.Queue(InputEvent.KeyUp(key), 1);
            }
            EngineHost.Step();
            marks[frame] = new Mark(AudioClock.DspSamples, source.SamplePosition);
            var due = TimeSpan.FromSeconds((frame + 1) / (double)FramesPerSecond);
            if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
        }
    }

    /// <summary>Where the music clip is in a stretch of the recording (the recording's sample of audio clock 0), and how loud.</summary>
    readonly record struct Fit(long Offset, long From, long Length, int Phase, double Gain, double Likeness);

    /// <summary>
    /// The demo's music clip in the recording. The first stretch is found by searching the whole loop; every later one
    /// near where the audio clock puts it (a dropout on the device would move it, and is reported). A stretch's gain is
    /// the least-squares fit of the clip to what was recorded; its likeness is 1 when nothing else sounds.
    /// </summary>
    sealed class DemoMusic(AudioRecording recording, float[] clip, Dictionary<int, Mark> marks, ITestOutputHelper output)
    {
        readonly int clipFrames = clip.Length / 2;
        long? offset;

        public Fit Find(string what, int fromFrame, int toFrame)
        {
            var from = marks[fromFrame];
            long length = marks[toFrame].Dsp - from.Dsp;
            long found;
            if (offset is not { } known)
            {
                // The recording began before the device, so the stretch lies later in it than on the audio clock: search
                // the recording from there on for the clip as the mark says it stood.
                found = Locate(from.Dsp, from.MusicPosition, (int)Math.Min(length, Rate / 2)) - from.Dsp;
            }
            else
            {
                found = known + Shift(from.Dsp + known, from.MusicPosition, (int)Math.Min(length, Rate / 4), Rate / 10);
                if (found != known) output.WriteLine($"the recording moved {found - known} samples against the audio clock before the music {what}");
            }
            offset = found;
            var fit = Measure(fromFrame, toFrame, found);
            output.WriteLine($"music {what}: gain {fit.Gain:F4}, likeness {fit.Likeness:F4}");
            Assert.True(fit.Likeness > 0.95, $"The music {what} is not where the audio clock puts it (likeness {fit.Likeness:F3})");
            return fit;
        }

        /// <summary>
        /// The recording sample from <paramref name="after"/> on where the clip from <paramref name="phase"/> plays: first
        /// on both averaged over 16 samples, stepping 16, then sample by sample around the best.
        /// </summary>
        long Locate(long after, int phase, int length)
        {
            var piece = new float[length / Coarse];
            for (int i = 0; i < piece.Length; i++)
            {
                double sum = 0;
                for (int k = 0; k < Coarse; k++) sum += clip[Wrap(phase + i * Coarse + k, clipFrames) * 2];
                piece[i] = (float)(sum / Coarse);
            }
            var averaged = new float[recording.Frames / Coarse];
            for (int j = 0; j < averaged.Length; j++)
            {
                double sum = 0;
                for (int k = 0; k < Coarse; k++) sum += recording.Stereo[(j * Coarse + k) * 2];
                averaged[j] = (float)(sum / Coarse);
            }
            long best = after;
            double bestScore = double.MinValue;
            // Less than one pass of the loop on: further on the same stretch of the clip plays again.
            for (long j = after / Coarse; j < (after + clipFrames) / Coarse && j + piece.Length < averaged.Length; j++)
            {
                double score = 0;
                for (int i = 0; i < piece.Length; i++) score += averaged[j + i] * piece[i];
                if (score > bestScore)
                {
                    bestScore = score;
                    best = j * Coarse;
                }
            }
            return best + Shift(best, phase, length, Around);
        }

        /// <summary>The lag within ±<paramref name="search"/> at which the clip from <paramref name="phase"/> best matches the recording at <paramref name="at"/>.</summary>
        long Shift(long at, int phase, int length, int search)
        {
            long best = 0;
            double bestScore = double.MinValue;
            for (long lag = -search; lag <= search; lag++)
            {
                double score = 0;
                for (int i = 0; i < length; i++) score += recording.Stereo[(at + lag + i) * 2] * clip[Wrap(phase + i, clipFrames) * 2];
                if (score > bestScore)
                {
                    bestScore = score;
                    best = lag;
                }
            }
            return best;
        }

        public Fit Measure(int fromFrame, int toFrame, long withOffset)
        {
            var from = marks[fromFrame];
            long length = marks[toFrame].Dsp - from.Dsp, start = from.Dsp + withOffset;
            double fit = 0, clipEnergy = 0, recorded = 0;
            for (long i = 0; i < length; i++)
            {
                long at = (start + i) * 2, c = Wrap(from.MusicPosition + i, clipFrames) * 2;
                for (int ch = 0; ch < 2; ch++)
                {
                    double x = recording.Stereo[at + ch], y = clip[c + ch];
                    fit += x * y;
                    clipEnergy += y * y;
                    recorded += x * x;
                }
            }
            return new Fit(withOffset, start, length, from.MusicPosition, fit / clipEnergy, fit / Math.Sqrt(clipEnergy * recorded + 1e-30));
        }

        /// <summary>The first recording sample in [from, to) where something besides the fitted music sounds above the level; -1 if none.</summary>
        public long FirstBesideTheMusic(Fit music, long from, long to, float level)
        {
            for (long r = Math.Max(from, 0); r < Math.Min(to, recording.Frames); r++)
            {
                long c = Wrap(music.Phase + (r - music.From), clipFrames) * 2;
                for (int ch = 0; ch < 2; ch++)
                    if (Math.Abs(recording.Stereo[r * 2 + ch] - music.Gain * clip[c + ch]) > level) return r;
            }
            return -1;
        }
    }

    const int Coarse = 16, Around = 48;

    /// <summary>
    /// The clip phase that best matches <paramref name="length"/> frames of the recording's left channel at
    /// <paramref name="at"/>: first over the whole clip on both signals averaged over 16 samples (so the search
    /// steps 16 samples without aliasing), then sample by sample around the best.
    /// </summary>
    static long BestPhase(AudioRecording recording, float[] clip, long at, int length)
    {
        int clipFrames = clip.Length / 2;
        var clipAverage = new float[clipFrames];
        double run = 0;
        for (int i = 0; i < Coarse; i++) run += clip[i * 2];
        for (int j = 0; j < clipFrames; j++)
        {
            clipAverage[j] = (float)(run / Coarse);
            run += clip[(j + Coarse) % clipFrames * 2] - clip[j * 2];
        }
        var recorded = new float[length / Coarse];
        for (int i = 0; i < recorded.Length; i++)
        {
            double sum = 0;
            for (int k = 0; k < Coarse; k++) sum += recording.Stereo[(at + i * Coarse + k) * 2];
            recorded[i] = (float)(sum / Coarse);
        }
        long best = 0;
        double bestScore = double.MinValue;
        for (long phase = 0; phase < clipFrames; phase += Coarse)
        {
            double score = 0;
            for (int i = 0; i < recorded.Length; i++) score += recorded[i] * clipAverage[(phase + i * Coarse) % clipFrames];
            if (score > bestScore)
            {
                bestScore = score;
                best = phase;
            }
        }
        long coarse = best;
        bestScore = double.MinValue;
        for (long phase = coarse - Around; phase <= coarse + Around; phase++)
        {
            double score = 0;
            for (int i = 0; i < length; i++) score += recording.Stereo[(at + i) * 2] * clip[Wrap(phase + i, clipFrames) * 2];
            if (score > bestScore)
            {
                bestScore = score;
                best = phase;
            }
        }
        return Wrap(best, clipFrames);
    }

    static long Wrap(long x, long n) => ((x % n) + n) % n;

    static double Db(double ratio) => 20 * Math.Log10(ratio);

    // ---- the first stage ----------------------------------------------------------------------------------------

    [Fact]
    public void TheFirstStageSoundsOnTheDeviceWithItsWorldsMusic()
    {
        if (Skipped(needsDisplay: true)) return;
        using var pulse = new PulseCapture();
        var folder = Path.Combine(Path.GetTempPath(), "vell-audio-stage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var landing = Engine.Testing.TestPaths.InRepository("tests", "Vell.Tests", "Recordings", "mine_01_landing.rec");
            pulse.Record();
            var (exit, log) = RunGame(pulse, "--stage", "mine_01", "--replay", landing, "--frames", "900", "--data", Path.Combine(folder, "data"));
            var recording = pulse.Stop();
            Assert.True(exit == 0, log);
            Assert.Contains("900 frames run, 0 errors logged", log);
            output.WriteLine($"recorded {recording.Seconds:F2} s");

            // The world's music, rendered here from its recipe, is found in the recording wherever it is looked for.
            var file = Engine.Testing.TestPaths.InRepository("content", "audio", "music", "mine.music.json");
            var clip = MusicSequencer.Render(SoundRecipeFile.ReadMusic("music/mine.music.json", File.ReadAllText(file)));
            long sounding = recording.FirstAbove(0, 1e-3f);
            Assert.True(sounding >= 0, "The recording is silent.");
            int found = 0, looked = 0;
            for (long at = sounding + 2 * Rate; at + 2 * Rate < recording.Frames; at += 3 * Rate, looked++)
            {
                long phase = BestPhase(recording, clip, at, Rate);
                var (gain, likeness) = Fitted(recording, clip, at, phase, Rate);
                output.WriteLine($"at {at / (double)Rate:F1} s: the music's bar {phase / (double)Rate / 2.4 + 1:F1}, gain {gain:F3}, likeness {likeness:F2}");
                // Beside the engine, the cave's air and the effects the music is a good part of what sounds; the best
                // place of the clip in noise alone fits with a likeness near 0.
                if (likeness > 0.3 && gain > 0.2) found++;
            }
            // A place may be crowded by a landing or, on a loaded machine, by a dropout; the music is in all the others.
            Assert.True(looked >= 4 && found >= looked - 1, $"The world's music was found in {found} of {looked} places");
            AssertClean(recording);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The least-squares gain of the clip at a phase in a stretch of the recording, and how alike the two are.</summary>
    static (double Gain, double Likeness) Fitted(AudioRecording recording, float[] clip, long at, long phase, int length)
    {
        int clipFrames = clip.Length / 2;
        double fit = 0, a = 0, b = 0;
        for (int i = 0; i < length; i++)
            for (int ch = 0; ch < 2; ch++)
            {
                double x = recording.Stereo[(at + i) * 2 + ch], y = clip[Wrap(phase + i, clipFrames) * 2 + ch];
                fit += x * y;
                a += x * x;
                b += y * y;
            }
        return (fit / b, fit / Math.Sqrt(a * b));
    }

    /// <summary>The game's executable, playing into the capture's server only.</summary>
    static (int Exit, string Output) RunGame(PulseCapture pulse, params string[] args)
    {
        var dll = StageSmokeTest.GameBuild();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(dll)!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        pulse.Direct(start);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(true);
            throw new TimeoutException("The game did not finish within 120 s.");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
