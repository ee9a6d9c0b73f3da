/*
 * Plays marked clips through two loops that share one game object tree, stepping the engine by
 * hand at 60 frames a second and checking times against the audio clock rather than the wall
 * clock. The constructor wires the loops into the music component and steps once before a test
 * runs. Tests then either drive loop1 directly, to check bar arithmetic and joins, or go through
 * the music component, which moves between loop1 and loop2 when the track changes. Clip samples
 * encode their own position, so captured output can be compared with clip positions.
 */
using Engine;
using Engine.Audio;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Bar-accurate music loops on the null backend's audio clock, whose every mixed sample can be captured.</summary>
public class MusicTests : EngineFixture
{
    const int Rate = AudioClock.SampleRate;
    readonly Music music;
    readonly AudioLoop loop1, loop2;

    public MusicTests() : base(new TestGameOptions { FrameDelta = 1f / 60 })
    {
        // Both loops must be assigned before the step, because that is the first frame in which
        // the components run.
        var root = new GameObject("Music");
        music = root.AddComponent<Music>();
        loop1 = Loop(root, "Loop1");
        loop2 = Loop(root, "Loop2");
        music.loop1 = loop1;
        music.loop2 = loop2;
        Game.Step();
    }

    /// <summary>
    /// Each loop gets two sources of its own, so one repetition can be scheduled on one while the
    /// other is still sounding.
    /// </summary>
    static AudioLoop Loop(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.Parent = parent.Transform;
        var loop = go.AddComponent<AudioLoop>();
        loop.audioSourceTrack1 = Source(go, "Track1");
        loop.audioSourceTrack2 = Source(go, "Track2");
        return loop;
    }

    static AudioSource Source(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.Parent = parent.Transform;
        var s = go.AddComponent<AudioSource>();
        // Nothing may sound until a test asks for it, or the voice count and the capture would
        // include stray playback.
        s.PlayOnAwake = false;
        return s;
    }

    /// <summary>A mono clip whose sample i is Marker(i), so every captured sample tells which clip position it came from.</summary>
    static AudioClip Marked(string name, double seconds)
    {
        // Rounding avoids losing a frame when the product falls just under a whole number.
        int frames = (int)Math.Round(seconds * Rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = Marker(i);
        return AudioClip.Create(name, frames, 1, Rate, data);
    }

    /// <summary>
    /// Values run from 0.05 up to just under 0.45, so silence never matches a marker. Neighbours
    /// differ by about 0.00005, which a comparison to six decimals still tells apart, so a join
    /// that is one sample off fails. The pattern repeats every 7919 samples.
    /// </summary>
    static float Marker(int i) => 0.05f + i % 7919 / 7919f * 0.4f;

    static Music.Settings Track(AudioClip clip, int bpm, int startBar, int endBar) =>
        new() { AudioClip = clip, BPM = bpm, LoopStartBar = startBar, LoopEndBar = endBar };

    [Fact]
    public void BarsTwoToTenAt120BpmLoopFourToTwentySecondsAndEveryJoinIsSampleExact()
    {
        var settings = Track(Marked("song", 20), 120, 2, 10);
        var backend = Game.Audio.NullBackend!;
        backend.StartCapture();
        // Read before Play with no delay, so this clock position is where clip sample 0 must be
        // heard.
        long start = AudioClock.DspSamples;
        loop1.Play(settings, startOnLoopStart: false, delay: 0);
        // At 120 BPM a beat lasts 0.5 s and a bar of four beats 2 s. Bar 2 therefore starts at 4
        // s, bar 10 at 20 s, and the loop between them lasts 16 s.
        Assert.Equal(2.0, settings.SecondsPerBar);
        Assert.Equal(4.0, settings.LoopStart);
        Assert.Equal(20.0, settings.LoopEnd);
        Assert.Equal(16.0, settings.LoopDuration);

        // Each repetition is scheduled half a second before its join.
        var leads = new List<double>();
        double scheduled = loop1.ScheduledStartTime;
        // The 37 seconds cover the joins at 20 s and 36 s, scheduled near 19.5 s and 35.5 s. The
        // next one, at 52 s, is not scheduled until about 51.5 s, so exactly two changes are seen.
        for (int frame = 0; frame < 60 * 37; frame++)
        {
            Game.Step();
            if (loop1.ScheduledStartTime == scheduled) continue;
            scheduled = loop1.ScheduledStartTime;
            leads.Add(scheduled - AudioClock.DspTime);
        }
        Assert.Equal(2, leads.Count);
        // Scheduling happens on a frame, so the lead may fall short of half a second by up to one
        // frame, 1/60 s. The tiny extra term absorbs rounding.
        Assert.All(leads, lead => Assert.InRange(lead, 0.5 - 1.0 / 60 - 1e-9, 0.5));

        var mixed = backend.Captured;
        backend.StopCapture();
        long offset = start - backend.CaptureStartSample;
        // Captured samples are interleaved in stereo, hence the factor of two for the left
        // channel. The offset shifts a position counted from the start of play to one counted from
        // the start of the capture.
        float Left(long dspFromStart) => mixed[(int)(offset + dspFromStart) * 2];
        // The first pass plays the intro too and lasts 20 s; later passes hold only the 16 s loop,
        // which puts the second join at 36 s.
        long firstJoin = 20L * Rate, secondJoin = firstJoin + 16L * Rate;
        Assert.Equal(Marker(0), Left(0), 6);
        // The last sample before a join comes from just before the loop end, and the very next one
        // from the loop start at 4 s. A gap, an overlap or a repeated sample would break one of
        // these pairs.
        Assert.Equal(Marker(20 * Rate - 1), Left(firstJoin - 1), 6);
        Assert.Equal(Marker(4 * Rate), Left(firstJoin), 6);
        Assert.Equal(Marker(4 * Rate + 1), Left(firstJoin + 1), 6);
        Assert.Equal(Marker(20 * Rate - 1), Left(secondJoin - 1), 6);
        Assert.Equal(Marker(4 * Rate), Left(secondJoin), 6);
        Assert.True(loop1.IsPlaying);
    }

    [Fact]
    public void StartedOnTheLoopStartTheFirstPassIsTheLoop()
    {
        var settings = Track(Marked("song", 8), 120, 1, 3);
        loop1.Play(settings);
        double first = loop1.ScheduledStartTime;
        // Bars 1 to 3 at 120 BPM span 2 s to 6 s, so the next pass is due 4 s after the first, and
        // the source already stands at 2 s into the clip.
        Assert.Equal(first + 4.0, loop1.NextStartTime, 9);
        Assert.Equal(2 * Rate, loop1.CurrentSource!.SamplePosition);
    }

    [Theory]
    [InlineData(1.7, 2.3)] // 0.3 s left in the bar: less than the minimum, so one bar more
    [InlineData(1.3, 0.7)]
    public void TimeToNextBarIsAtLeastTheMinimum(double intoBar, double expected)
    {
        loop1.Play(Track(Marked("song", 20), 120, 0, 10));
        Game.StepUntil(() => loop1.IsPlaying, 1f);
        // Moving the source by hand places playback inside the 2 s bar without stepping there. At
        // 1.7 s only 0.3 s remain, under the 0.5 s minimum, so 0.3 + 2 = 2.3; at 1.3 s the
        // remaining 0.7 is enough.
        loop1.CurrentSource!.SamplePosition = (int)(intoBar * Rate);
        Assert.Equal(expected, loop1.TimeToNextBar(0.5), 6);
    }

    [Fact]
    public void AClipWithoutTempoLoopsWholeWithFiniteTimes()
    {
        var clip = Marked("plain", 3);
        music.PlayMusic(clip);
        var settings = loop1.Settings!;
        Assert.Equal(0.0, settings.LoopStart);
        Assert.Equal(3.0, settings.LoopEnd, 6);
        // Without a tempo there is no bar to wait for, so the answer is zero instead of an
        // infinite or undefined time.
        Assert.Equal(0.0, loop1.TimeToNextBar(0.5));
        double first = loop1.ScheduledStartTime;
        Assert.Equal(first + 3.0, loop1.NextStartTime, 6);
        Game.StepSeconds(7f);
        Assert.True(loop1.IsPlaying);
        Assert.True(loop1.CurrentSource!.IsPlaying);
        // Passes start at 0, 3 and 6 s. After 7 s the one at 6 s is the latest scheduled, since
        // the one at 9 s is only due for scheduling at about 8.5 s.
        Assert.Equal(first + 6.0, loop1.ScheduledStartTime, 6);
    }

    [Fact]
    public void ANewTrackOfTheSameTempoStartsOnTheOldOnesNextBarAndCrossFades()
    {
        music.PlayMusic(Track(Marked("a", 20), 120, 0, 10), false);
        Assert.True(Game.StepUntil(() => loop1.IsPlaying, 1f));
        double started = loop1.ScheduledStartTime;
        Game.StepSeconds(1.2f);

        var b = Track(Marked("b", 20), 120, 0, 10);
        music.PlayMusic(b, false);
        Assert.Same(loop2, music.CurrentLoop);
        // Both tracks have 2 s bars, so a whole number here means the new track begins on a bar
        // line of the old one.
        double bars = (loop2.ScheduledStartTime - started) / 2.0;
        Assert.Equal(Math.Round(bars), bars, 4);
        // The start must also leave the new loop its warm-up time; a bar line closer than that has
        // to be passed over.
        Assert.True(loop2.ScheduledStartTime - AudioClock.DspTime >= loop2.WarmUp);
        Assert.Equal(0f, loop2.Volume);

        Assert.True(Game.StepUntil(() => loop2.IsPlaying, 3f));
        Game.StepSeconds(0.25f);
        // A quarter of a second after the new track starts, both volumes are near the middle of
        // the fade. After another 0.4 s the fade is over and the old loop has stopped both its
        // sources.
        Assert.InRange(loop2.Volume, 0.3f, 0.7f);
        Assert.InRange(loop1.Volume, 0.3f, 0.7f);
        Game.StepSeconds(0.4f);
        Assert.Equal(1f, loop2.Volume);
        Assert.False(loop1.IsPlaying);
        Assert.False(loop1.audioSourceTrack1!.IsPlaying || loop1.audioSourceTrack2!.IsPlaying);
    }

    [Fact]
    public void TheSameClipAgainChangesNothingAndAnotherTempoStartsAtOnce()
    {
        var clip = Marked("a", 20);
        music.PlayMusic(Track(clip, 120, 0, 10), false);
        Assert.True(Game.StepUntil(() => loop1.IsPlaying, 1f));
        // The settings object is new but the clip is the same, so the clip decides whether a
        // request counts as a change.
        music.PlayMusic(Track(clip, 120, 0, 10), false);
        Assert.Same(loop1, music.CurrentLoop);
        music.PlayMusic(Track(Marked("b", 20), 100, 0, 10), false);
        Assert.Same(loop2, music.CurrentLoop);
        // At 100 BPM the bars do not line up with those at 120, so the start time is the current
        // clock time and no bar is awaited.
        Assert.Equal(AudioClock.DspTime, loop2.ScheduledStartTime, 9);
    }

    [Fact]
    public void FadingDownTwiceEndsAtThreeTenthsBothTimes()
    {
        music.PlayMusic(Track(Marked("a", 20), 120, 0, 10), false);
        Game.Step();
        music.FadeDown();
        Game.StepSeconds(0.4f);
        Assert.Equal(0.3f, loop1.Volume, 5);
        // The target is absolute. Scaling the current volume instead would give 0.3 × 0.3 = 0.09
        // the second time.
        music.FadeDown();
        Game.StepSeconds(0.4f);
        Assert.Equal(0.3f, loop1.Volume, 5);
        Assert.Equal(0.3f, loop1.audioSourceTrack1!.Volume, 5);
    }

    [Fact]
    public void StopDuringACrossFadeSilencesBothAndCancelsTheFade()
    {
        music.PlayMusic(Track(Marked("a", 20), 120, 0, 10), false);
        Assert.True(Game.StepUntil(() => loop1.IsPlaying, 1f));
        // The different tempo makes the second track start at once, so the 0.2 s that follow land
        // inside the cross-fade.
        music.PlayMusic(Track(Marked("b", 20), 90, 0, 10), false);
        Game.StepSeconds(0.2f);
        float reached = loop2.Volume;
        music.Stop();
        Game.StepSeconds(0.5f);
        Assert.False(loop1.IsPlaying || loop2.IsPlaying);
        Assert.Equal(0, Game.Audio.ActiveVoices);
        // The volume still holds the value it had when stopped; a fade left running would have
        // moved it during the half second.
        Assert.Equal(reached, loop2.Volume);
    }

    [Fact]
    public void LoopingAndRunningTweensAllocateNothingInSteadyFrames()
    {
        // A two-second loop reschedules every 120 frames; a long linear tween steps alongside.
        loop1.Play(Track(Marked("short", 2), 240, 0, 2));
        float last = 0f;
        float started = Time.UnscaledTime;
        CoroutineTween.CoroutineLinear(music, 60f, v => last = v);
        // These five seconds let start-up work and the first reschedules happen before allocation
        // is measured.
        Game.Step(300);
        Assert.Equal(0, Game.AllocatedOver(600));
        Assert.True(loop1.IsPlaying);
        // The tween keeps pace however many windows were measured.
        float expected = (Time.UnscaledTime - started) / 60f;
        // One window of 600 frames gives 900 frames in all, or 15 s and a value of 0.25. Three
        // windows give 35 s and about 0.58, still within the range.
        Assert.InRange(expected, 0.2f, 0.6f);
        Assert.InRange(last, expected - 0.05f, expected + 0.05f);
    }
}
