/*
 * Exercises the sound components on sources built in code, using silent clips whose names identify
 * them in the device's log. Tests about repetition count logged starts and the gaps between them,
 * and tests about fades read the source's volume after stepping part of the fade time. Each
 * component is wired to its source and stepped once before it is played.
 */
using Engine;
using Engine.Audio;
using Xunit;

namespace Vell.Tests;

/// <summary>The sound components over the null audio device's log: the random sound's interval, the library's
/// solo timeouts, a clip that does not restart, and the fades on real time.</summary>
public sealed class SoundTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Silent mono samples at 48000 per second, so 0.5 seconds makes 24000 of them.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 48000), 1, 48000, new float[(int)(seconds * 48000)]);

    static AudioSource Source(string name = "Speaker") => new GameObject(name).AddComponent<AudioSource>();

    AudioLog Log => host.Game.Audio.Log;

    /// <summary>The game times (from the start of the loop) at which the clip was logged, calling the action every frame.</summary>
    List<float> PlaysWhileCalling(Action call, string clip, float seconds)
    {
        // Counts log entries instead of trusting the call, because a call may be refused. Each new
        // entry gets the current time, so two plays in one frame would show as a gap of 0. The
        // clip must not have been logged beforehand, or those entries would be counted in the
        // first frame.
        var times = new List<float>();
        float start = Time.GameTime;
        int seen = 0;
        while (Time.GameTime - start < seconds)
        {
            call();
            int now = Log.Entries.Count(e => e.Clip == clip && e.Kind != AudioLogKind.Stop);
            for (; seen < now; seen++) times.Add(Time.GameTime - start);
            host.Step();
        }
        return times;
    }

    [Fact]
    public void ARandomSoundCalledEveryFramePlaysAtMostOncePerInterval()
    {
        var sound = Source().GameObject.AddComponent<RandomSound>();
        sound.source = sound.GetComponent<AudioSource>()!;
        sound.AudioClips.Add(Clip("blip", 0.1f));
        sound.MinInterval = 0.5f;
        sound.RandomPitchFrom = 0.9f;
        sound.RandomPitchTo = 1.1f;
        host.Step();
        var plays = PlaysWhileCalling(sound.Play, "blip", 2f);
        // Plays at 0, 0.5, 1 and 1.5 seconds make four; waiting for the next frame each time can
        // push the last one out of the 2 seconds, leaving three.
        Assert.InRange(plays.Count, 3, 4);
        for (int i = 1; i < plays.Count; i++) Assert.True(plays[i] - plays[i - 1] >= 0.5f - 1e-4f);
    }

    /// <summary>
    /// The clip lasts 2 seconds, so a fraction of 0.5 waits 1 second and -1 waits for the whole
    /// clip. With random pitch the 1 second is divided by a pitch from 0.8 to 1.2, giving about
    /// 0.83 to 1.25 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 1f)]
    [InlineData(-1f, false, 2f, 2f)]
    [InlineData(0.5f, true, 1f / 1.2f, 1f / 0.8f)]
    public void ASoloSoundWaitsForItsShareOfTheClip(float fraction, bool randomPitch, float minGap, float maxGap)
    {
        var library = new GameObject("Library").AddComponent<SoundsLibrary>();
        library.clips.Add(new SoundsLibrary.Entry { Kind = SoundsLibrary.Type.Coin, Clips = [Clip("ding", 2f)] });
        host.Step();
        var plays = PlaysWhileCalling(() => SoundsLibrary.OneShotSoloSound(default, SoundsLibrary.Type.Coin, fraction, randomPitch), "ding", 4.5f);
        // With fewer than two plays the loop below would have no gap to check and would pass.
        Assert.True(plays.Count >= 2, $"{plays.Count} plays");
        // The sound is asked for once per frame, so a play can come up to one frame after the wait
        // has ended.
        float frame = VellHost.FrameDelta + 1e-4f;
        for (int i = 1; i < plays.Count; i++) Assert.InRange(plays[i] - plays[i - 1], minGap, maxGap + frame);
    }

    [Fact]
    public void AClipOnAPlayingSourceDoesNotRestart()
    {
        var sound = Source().GameObject.AddComponent<SoundClip>();
        sound.source = sound.GetComponent<AudioSource>()!;
        sound.clip = Clip("hum", 1f);
        sound.loop = true;
        host.Step();
        sound.Play();
        host.Step(3);
        // The looping source is still playing at this point, so the second call must add no start
        // to the log.
        sound.Play();
        host.Step();
        Assert.Single(Log.Starts, e => e.Clip == "hum");
        Assert.True(sound.source.IsPlaying);
        Assert.True(sound.source.Loop);
    }

    [Fact]
    public void AFadeOutStoppedTwiceRunsOneFadeAndPlayingCancelsIt()
    {
        var sound = Source().GameObject.AddComponent<SoundFadeOut>();
        var source = sound.source = sound.GetComponent<AudioSource>()!;
        sound.clip = Clip("roar", 5f);
        sound.maxVolume = 0.8f;
        sound.Volume = 0.8f;
        sound.fadeTime = 0.5f;
        host.Step();
        sound.Play();
        host.Step();
        Assert.Equal(0.8f, source.Volume);
        // With game time frozen, the volume can only fall if the fade runs on real time.
        Time.TimeScale = 0f;
        sound.Stop();
        host.StepSeconds(0.25f);
        // Half of the 0.5 second fade takes 0.8 down to about 0.4. A second Stop that began the
        // fade again from full volume would leave it above the range checked below.
        sound.Stop();
        host.Step();
        Assert.True(sound.stopping);
        Assert.InRange(source.Volume, 0.3f, 0.45f);
        sound.Play();
        Assert.False(sound.stopping);
        Assert.Equal(0.8f, source.Volume);
        // Longer than the whole fade, so a fade that had survived the call to Play would have
        // lowered the volume by now.
        host.StepSeconds(1f);
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);

        sound.Stop();
        host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
        Assert.False(sound.stopping);
        // The time scale is static and not part of this host, so it is put back to normal.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AFadeableFadesInFromSilenceAndOutToAStop()
    {
        var sound = Source().GameObject.AddComponent<SoundFadeable>();
        var source = sound.source = sound.GetComponent<AudioSource>()!;
        source.Volume = 0f;
        sound.clip = Clip("wind", 5f);
        sound.Volume = 0.6f;
        sound.fadeTime = 0.5f;
        host.Step();
        sound.Play();
        // Half of the fade time brings the volume to about 0.3, half of the target; the next 0.3
        // seconds carry it past the end, where it must rest on the target exactly.
        host.StepSeconds(0.25f);
        Assert.InRange(source.Volume, 0.2f, 0.4f);
        host.StepSeconds(0.3f);
        Assert.Equal(0.6f, source.Volume, 4);
        sound.Stop();
        host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
        // The earlier fade-out ended in a stop, so this new start must climb from silence again
        // and not resume at 0.6.
        sound.Play();
        host.Step();
        Assert.True(source.Volume < 0.1f, $"fades in again from silence, got {source.Volume}");
    }

    [Fact]
    public void ADamperHoldsItsTargetAndPausesOnceSilent()
    {
        var source = Source();
        source.Clip = Clip("gear", 1f);
        source.Loop = true;
        var damper = source.GameObject.AddComponent<SoundDamper>();
        damper.source = source;
        damper.TargetVolume = 0.5f;
        host.StepSeconds(2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume, 2);
        damper.TargetVolume = 0f;
        // Only a moment after the target drops to 0 the source is still playing, which shows that
        // the pause waits for the volume to run down and does not follow the target directly.
        host.StepSeconds(0.1f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(3f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }
}
