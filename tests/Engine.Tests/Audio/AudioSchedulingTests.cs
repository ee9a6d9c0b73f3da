/*
 * Plays small synthetic clips and checks the mixed samples one by one, to pin down when sources
 * start, end, seek, pause, loop, change volume and compete for voices. Mix renders a number of
 * frames and moves the DSP clock on with them, Left reads one left-channel sample, and a Game.Step
 * covers 800 output frames. Constant clips tell by their level who is sounding; a ramp clip tells
 * which clip frame is being read, as frame n holds n / 96000. Scheduled times are worked out from
 * AudioClock.DspSamples just before the Mix that is checked, so index 0 of that block is the
 * moment "now".
 */
using Engine.Audio;
using Engine.Audio.Mixing;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioSchedulingTests : AudioFixture
{
    [Theory]
    [InlineData("PlayScheduled")]
    [InlineData("PlayDelayed")]
    [InlineData("Play(samples)")]
    public void ScheduledStartsBeginOnTheExactSample(string how)
    {
        // Moves the clock off zero, so a start counted from zero rather than from now would land
        // on the wrong sample.
        Mix(1000);
        var source = Source(Constant(0.5f));
        long now = AudioClock.DspSamples;
        const long delay = 1234;
        switch (how)
        {
            // PlayScheduled takes an absolute DSP time in seconds, PlayDelayed a delay in seconds
            // from now and Play a delay in samples. The three express the same start, 1234 samples
            // or about 0.0257 s ahead.
            case "PlayScheduled": source.PlayScheduled((now + delay) / (double)AudioClock.SampleRate); break;
            case "PlayDelayed": source.PlayDelayed(delay / (float)AudioClock.SampleRate); break;
            default: source.Play((ulong)delay); break;
        }
        Assert.True(source.IsPlaying);
        var mixed = Mix(4096);
        // Nothing is mixed between reading the clock and this block, so the delay is also the
        // index of the first sounding frame. The level check after it shows that the sound starts
        // at full level, without a fade.
        Assert.Equal(delay, FirstSounding(mixed));
        Assert.Equal(0.5f, Left(mixed, (int)delay));
    }

    [Fact]
    public void TheDspClockFollowsUnscaledTimeEvenAtTimeScaleZero()
    {
        Time.TimeScale = 0f;
        long before = AudioClock.DspSamples;
        // Sixty steps of 800 frames make one second, 48000 samples, although scaled time stands
        // still. The range leaves one sample for rounding.
        Game.Step(60);
        Assert.InRange(AudioClock.DspSamples - before, 47999, 48001);
        Assert.Equal(AudioClock.DspSamples / 48000.0, AudioClock.DspTime);
    }

    [Fact]
    public void ALoopSegmentEndsWhereTheNextBeginsWithNoGapAndNoOverlap()
    {
        // Two sources hand over as a bar loop does: the first is told to end exactly where the second is scheduled.
        var first = Source(Constant(0.25f), "Mix/Music");
        var second = Source(Constant(0.5f), "Mix/Music");
        // With both looping, the length of a clip ends neither of them: the first can only stop
        // through its scheduled end time.
        first.Loop = second.Loop = true;
        first.Play();
        Mix(700);
        double handover = (AudioClock.DspSamples + 1500) / (double)AudioClock.SampleRate;
        first.SetScheduledEndTime(handover);
        second.PlayScheduled(handover);
        var mixed = Mix(4000);
        // An overlap would show as 0.75 and a gap as 0, so one exact comparison per frame rules
        // out both. Frame 1499 is the last of the first source and frame 1500 the first of the
        // second.
        for (int i = 0; i < 4000; i++) Assert.Equal(i < 1500 ? 0.25f : 0.5f, Left(mixed, i));
        Game.Step();
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void ARescheduledSegmentStartsFromItsSeekPositionOnTheScheduledSample()
    {
        var clip = Ramp();
        var first = Source(clip);
        var second = Source(clip);
        first.Play();
        Mix(2000);
        double handover = (AudioClock.DspSamples + 500) / (double)AudioClock.SampleRate;
        first.SetScheduledEndTime(handover);
        second.PlayScheduled(handover);
        // The seek comes after PlayScheduled and before the start: it must move the read position
        // without changing the scheduled sample.
        second.SamplePosition = 100;
        var mixed = Mix(1000);
        // The first source had played 2000 frames, so frame 499 of this block reads clip frame
        // 2499. At frame 500 the second takes over at clip frame 100 with its plain value; a
        // fade-in would give 0 there.
        Assert.Equal(2499 / 96000f, Left(mixed, 499), 6);
        Assert.Equal(100 / 96000f, Left(mixed, 500), 6);
        Assert.Equal(101 / 96000f, Left(mixed, 501), 6);
    }

    [Theory]
    [InlineData(12345, false)]
    [InlineData(40000, true)]
    public void SeekBySamplesBeforeAndWhilePlaying(int target, bool whilePlaying)
    {
        var source = Source(Ramp());
        if (whilePlaying)
        {
            source.Play();
            Mix(3000);
        }
        source.SamplePosition = target;
        Assert.Equal(target, source.SamplePosition);
        if (!whilePlaying) source.Play();
        // A play that starts into the clip fades in over the first frames; past them every sample is the clip's own.
        int ramp = whilePlaying ? 0 : MixVoice.RampFrames;
        var mixed = Mix(ramp + 256);
        // For target 12345 and a fade of 256 frames, the first sample past the fade is clip frame
        // 12601: the position moves on during the fade. For the seek while playing, ramp is 0 and
        // the very first sample is clip frame 40000.
        Assert.Equal((target + ramp) / 96000f, Left(mixed, ramp), 6);
        Assert.Equal((target + ramp + 255) / 96000f, Left(mixed, ramp + 255), 6);
        // The position names the next frame to be read, one past the last frame mixed.
        Assert.Equal(target + ramp + 256, source.SamplePosition);
    }

    [Fact]
    public void SeekBySecondsUsesTheClipsOwnRate()
    {
        var data = new float[22050];
        // Clip frame i holds i / 44100, so a sample read from the mix gives back the clip position
        // it came from, fractions included.
        for (int i = 0; i < data.Length; i++) data[i] = i / 44100f;
        var clip = AudioClip.Create("slow", data.Length, 1, 22050, data);
        var source = Source(clip);
        source.Time = 0.5f;
        // Half a second is 11025 frames at the clip's 22050 Hz; counted at the output rate it
        // would be 24000.
        Assert.Equal(11025, source.SamplePosition);
        source.Play();
        // 22050 / 48000 clip frames per output frame; read past the fade-in of a start into the clip.
        int ramp = MixVoice.RampFrames;
        // With a fade of 256 frames the read position is 11025 + 256 × 0.459375 = 11142.6, so
        // about 0.252667 is expected: a value between two clip frames, which six decimals tell
        // apart from the nearest frame.
        Assert.Equal((float)((11025 + ramp * 22050.0 / 48000) / 44100), Left(Mix(ramp + 1), ramp), 6);
    }

    [Theory]
    [InlineData(1f, 4800)]
    [InlineData(2f, 2400)]
    [InlineData(0.5f, 9600)]
    public void PitchIsPlaybackRate(float pitch, int expectedFrames)
    {
        var source = Source(Constant(0.5f, 4800));
        source.Pitch = pitch;
        source.Play();
        var mixed = Mix(12000);
        // Holds the index of the last non-zero frame, so last + 1 is the length heard. A silent
        // mix leaves -1 and gives length 0, which fails the range.
        int last = -1;
        for (int i = 0; i < 12000; i++) if (Left(mixed, i) != 0f) last = i;
        // 4800 clip frames at pitch 2 last 2400 output frames. One frame either way is allowed for
        // how the end of the clip is read at a fractional rate.
        Assert.InRange(last + 1, expectedFrames - 1, expectedFrames + 1);
        Game.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnpauseGoesOn()
    {
        var source = Source(Ramp());
        source.Play();
        // Playing 1000 frames first brings the ramp to 1000 / 96000 ≈ 0.0104, just above the 0.01
        // that the first fading sample must exceed.
        Mix(1000);
        source.Pause();
        Assert.False(source.IsPlaying);
        // The pause fades the sound out, then holds.
        int ramp = MixVoice.RampFrames;
        var fading = Mix(ramp);
        Assert.True(Left(fading, 0) > 0.01f && Left(fading, ramp - 1) < 0.0001f);
        var silent = Mix(2000);
        Assert.All(silent, x => Assert.Equal(0f, x));
        int held = source.SamplePosition;
        // The position runs on through the fade-out, hence at least 1000 + ramp; up to 512 frames
        // more are accepted, so later checks use the held value rather than a fixed one.
        Assert.InRange(held, 1000 + ramp, 1512 + ramp);
        source.UnPause();
        // It fades back in from where it stopped.
        var resumed = Mix(ramp + 10);
        Assert.True(Left(resumed, 0) < 0.0001f);
        // The fade-in also consumes clip frames: at its end the source reads held + ramp, with no
        // frame repeated or skipped since the pause.
        Assert.Equal((held + ramp) / 96000f, Left(resumed, ramp), 6);
    }

    [Fact]
    public void ALoopingSourceWrapsAndANonLoopingOneEnds()
    {
        var looping = Source(Constant(0.25f, 1000));
        var once = Source(Constant(0.25f, 1000));
        looping.Loop = true;
        looping.Play();
        once.Play();
        var mixed = Mix(3000);
        // Frame 999 is the last of the one-time clip, where both sources add up to 0.5. From frame
        // 1000 only the loop is left, and frame 2999 closes its third pass. A loop fades in at its
        // start, which is long over by frame 999.
        Assert.Equal(0.5f, Left(mixed, 999));
        Assert.Equal(0.25f, Left(mixed, 1000));
        Assert.Equal(0.25f, Left(mixed, 2999));
        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void OneShotsPlayAlongsideAndStopWithTheSource()
    {
        var source = Source(Constant(0.1f));
        source.Play();
        source.PlayOneShot(Constant(0.2f), 0.5f);
        source.PlayOneShot(Constant(0.3f));
        var mixed = Mix(100);
        // The source gives 0.1, the first one-shot 0.2 × 0.5 = 0.1 and the second 0.3, so 0.5 in
        // total. The log counts the two one-shots and not the plain Play.
        Assert.Equal(0.1f + 0.1f + 0.3f, Left(mixed, 50), 5);
        Assert.Equal(2, Game.Audio.Log.OneShots.Count);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stopped voices fade out, so this block is thrown away before silence is checked.
        Mix(1024);
        Assert.Equal(0f, Left(Mix(10), 5));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void ASourceStopsWhenItsObjectGoesInactiveOrIsDestroyed(string how)
    {
        var source = Source(Constant(0.5f));
        // A loop does not run out, so the silence later on can only come from what is done to the
        // object.
        source.Loop = true;
        source.Play();
        // Past the fade-in of a loop.
        Assert.Equal(0.5f, Left(Mix(MixVoice.RampFrames + 10), MixVoice.RampFrames + 5));
        switch (how)
        {
            case "deactivate": source.GameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(source.GameObject); break;
            default: source.Enabled = false; break;
        }
        Game.Step();
        Mix(1024);
        Assert.Equal(0f, Left(Mix(10), 5));
        // Silence alone is not enough: the voice must also have been given back, or such objects
        // would use up the voices over time.
        Assert.Equal(0, Game.Audio.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenTheObjectActivates()
    {
        var go = new GameObject("Later");
        // The object is inactive before the source is added, so the clip can be set before
        // activation starts the sound. Were it active, the source would wake without a clip.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f);
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Single(Game.Audio.Log.Starts);
    }

    [Fact]
    public void WithEveryVoiceTakenAMoreImportantSoundReplacesTheOldestLeastImportantOne()
    {
        var clip = Constant(0.001f);
        var crowd = Source(clip);
        crowd.Priority = 200;
        // Takes all 256 voices with one-shots of priority 200. A lower number means more
        // important.
        for (int i = 0; i < 256; i++) crowd.PlayOneShot(clip);
        Assert.Equal(256, Game.Audio.ActiveVoices);

        var important = Source(Constant(0.5f));
        important.Priority = 0;
        important.Play();
        Assert.True(important.IsPlaying);
        // One of the 256 quiet voices made way, leaving 0.5 + 255 × 0.001 = 0.755. Had none been
        // dropped, the sum would be 0.756, which four decimals tell apart.
        Assert.Equal(0.5f + 255 * 0.001f, Left(Mix(100), 50), 4);

        var minor = Source(clip);
        // 255 is less important than everything now playing, so this sound finds no voice to
        // replace and does not start.
        minor.Priority = 255;
        minor.Play();
        Assert.False(minor.IsPlaying);
        Game.Step();
        Assert.Contains(Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("voices are in use"));
        Assert.True(important.IsPlaying);
    }

    [Fact]
    public void VolumeSetRightAfterPlayHoldsFromTheFirstSampleAndLaterChangesGlide()
    {
        // A pooled source: played with the volume of its last use, then given this sound's volume in the same frame.
        var source = Source(Constant(0.5f));
        Backend.StartCapture();
        source.Play();
        source.Volume = 0.2f;
        Game.Step();
        var first = Backend.Captured;
        Assert.Equal(800 * 2, first.Length);
        // 0.5 × 0.2 = 0.1 from frame 0 to frame 799: a volume set before the first mix counts as
        // the starting volume and is not glided to.
        Assert.Equal(0.1f, Left(first, 0), 5);
        Assert.Equal(0.1f, Left(first, 799), 5);

        Backend.StartCapture();
        source.Volume = 1f;
        Game.Step();
        var glide = Backend.Captured;
        // On a sounding voice the change from 0.1 to 0.5 is spread over the frame's 800 samples. A
        // jump would already show 0.5 at index 0.
        Assert.InRange(Left(glide, 0), 0.1f, 0.11f);
        Assert.InRange(Left(glide, 200), 0.2f, 0.4f);
        Assert.Equal(0.5f, Left(glide, 799), 5);
    }

    [Fact]
    public void NewDataReachesTheNextPlayWhileTheSoundPlayingKeepsItsOwn()
    {
        var clip = Constant(0.25f, 4800);
        var playing = Source(clip);
        playing.Play();
        Mix(100);
        Assert.True(clip.SetData(new[] { 0.5f, 0.5f, 0.5f }, 0));
        var read = new float[4];
        Assert.True(clip.GetData(read, 0));
        // Only the three samples given are replaced; the fourth still has its old value.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.25f }, read);
        Source(clip).Play();
        var mixed = Mix(10);
        // The new source reads the replaced samples at frames 0 to 2, so it adds 0.5 here and the
        // old 0.25 at frame 5.
        Assert.Equal(0.25f + 0.5f, Left(mixed, 0));
        Assert.Equal(0.25f + 0.25f, Left(mixed, 5));
        // Offset 4800 is the clip's length, one past its last frame, so there is nothing to read
        // and the call returns false.
        Assert.False(clip.GetData(read, 4800));
    }
}
