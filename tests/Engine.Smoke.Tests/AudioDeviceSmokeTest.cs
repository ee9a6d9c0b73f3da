using System.Diagnostics;
using Engine.Audio;
using Engine.ContentSystem.Procedural;
using Engine.Hosting;
using Engine.InputSystem;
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

        // Where the music clip is in the recording: from it, the recording's sample of any point of the audio clock.
        var before = Music(recording, music, marks, BeforeOff, BeforeOff + 40, null, out long offset);
        output.WriteLine($"the audio clock's sample 0 is the recording's sample {offset}");
        output.WriteLine($"music before it is switched off: gain {before.Gain:F4}, likeness {before.Likeness:F3}");
        Assert.True(before.Likeness > 0.95 && before.Gain > 0.3, $"No music: gain {before.Gain:F4}, likeness {before.Likeness:F3}");

        // Each effect, played into silence (the music switched off), starts within a frame of its frame's audio clock.
        foreach (int frame in EffectFrames)
        {
            long clock = marks[frame].Dsp + offset;
            long onset = recording.FirstAbove(clock - 4 * Frame, 1e-5f, clock + 20 * Frame);
            output.WriteLine($"effect of frame {frame}: starts {onset - clock} samples after its frame's audio clock");
            Assert.True(onset >= 0, $"The effect of frame {frame} was not heard");
            Assert.InRange(onset - clock, -16, Frame);
        }

        // Later stretches are read where the audio clock puts the music; a dropout on the way would show as a poor likeness.
        void Found(string what, Fit fit) =>
            Assert.True(fit.Likeness > 0.95, $"The music {what} is not where the audio clock puts it (likeness {fit.Likeness:F3}): a dropout?");
        var after = Music(recording, music, marks, AfterOn, AfterOn + 40, offset, out _);
        Found("after it is switched on again", after);
        double restored = Db(after.Gain / before.Gain);
        output.WriteLine($"music after it is switched on again: {restored:F3} dB");
        Assert.InRange(restored, -0.1, 0.1);

        var paused = Music(recording, music, marks, Paused, Paused + 40, offset, out _);
        Found("under the pause snapshot", paused);
        double drop = Db(paused.Gain / before.Gain);
        output.WriteLine($"music under the pause snapshot: {drop:F2} dB");
        Assert.InRange(drop, -12, -8);

        var back = Music(recording, music, marks, Back, Back + 40, offset, out _);
        Found("back on the default snapshot", back);
        double returned = Db(back.Gain / before.Gain);
        output.WriteLine($"music back on the default snapshot: {returned:F3} dB");
        Assert.InRange(returned, -0.1, 0.1);

        AssertClean(recording);
    }

    // The demo's script, in frames of 1/60 s: M switches the music off, Space plays effects, M brings the music back,
    // P blends to the pause snapshot (half a second) and back.
    const int BeforeOff = 70, Off = 120, AfterOn = 330, On = 300, Pause = 400, Paused = 460, Unpause = 540, Back = 600, End = 660;
    static readonly int[] EffectFrames = [150, 195, 240];

    static readonly Dictionary<int, Key> Script = new()
    {
        [Off] = Key.M, [EffectFrames[0]] = Key.Space, [EffectFrames[1]] = Key.Space, [EffectFrames[2]] = Key.Space,
        [On] = Key.M, [Pause] = Key.P, [Unpause] = Key.P,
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

    readonly record struct Fit(double Gain, double Likeness);

    /// <summary>
    /// How loud the demo's music clip is in the recording between two frames: its gain (a least-squares fit of the
    /// clip to what was recorded) and how alike the two are (1: nothing else sounds). Without a known offset the
    /// clip is found by searching the whole loop, which also gives the offset from the audio clock to the recording.
    /// </summary>
    static Fit Music(AudioRecording recording, float[] clip, Dictionary<int, Mark> marks, int fromFrame, int toFrame, long? knownOffset, out long offset)
    {
        int clipFrames = clip.Length / 2;
        var from = marks[fromFrame];
        long length = marks[toFrame].Dsp - from.Dsp;
        long phaseAtStart;
        if (knownOffset is { } known)
        {
            offset = known;
            phaseAtStart = from.MusicPosition;
        }
        else
        {
            // Search a window near the start of the run for the clip's phase: first coarsely, then sample by sample.
            long window = recording.FirstAbove(0, 1e-3f);
            Assert.True(window >= 0, "The recording is silent.");
            window += Rate / 2;
            phaseAtStart = BestPhase(recording, clip, window, Rate);
            // The clip's sample at that window is where the music stood at some clock time; the mark says which.
            long clockThere = from.Dsp + Wrap(phaseAtStart - from.MusicPosition, clipFrames);
            offset = window - clockThere;
            // The recording began before the device, by less than one pass of the loop.
            offset = Wrap(offset, clipFrames);
            phaseAtStart = from.MusicPosition;
        }
        long start = from.Dsp + offset;
        double fit = 0, clipEnergy = 0, recorded = 0;
        for (long i = 0; i < length; i++)
        {
            long at = (start + i) * 2, c = Wrap(phaseAtStart + i, clipFrames) * 2;
            for (int ch = 0; ch < 2; ch++)
            {
                double x = recording.Stereo[at + ch], y = clip[c + ch];
                fit += x * y;
                clipEnergy += y * y;
                recorded += x * x;
            }
        }
        return new Fit(fit / clipEnergy, fit / Math.Sqrt(clipEnergy * recorded));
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
                // Beside the engine, the cave's air and the effects the music is a good part of what sounds; a clip found
                // in noise alone would fit with a likeness near 0.
                if (likeness > 0.35 && gain > 0.2) found++;
            }
            Assert.True(looked >= 3 && found == looked, $"The world's music was found in {found} of {looked} places");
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
