/*
 * Exercises sound components by setting their public fields, stepping the engine and reading back
 * what reached the audio log, the source or the mixer. The random and distance tests share one
 * helper that builds a component with named silent clips, so the log of one-shots shows which clip
 * was played and in what order. The speed and time stretch tests build their own objects and check
 * computed volume, pitch and mixer values.
 */
using Engine;
using Engine.Audio;
using Engine.ContentSystem;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Small sound components: random clips without repeats, distance-driven sounds, speed-driven loops and the time stretch.</summary>
public sealed class SoundComponentTests : EngineFixture
{
    public SoundComponentTests() : base(new TestGameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "toolkit-content") }) { }

    static AudioClip Clip(string name) => AudioClip.Create(name, 480, 1, AudioClock.SampleRate, new float[480]);

    /// <summary>
    /// Rebuilt from the log at each access, so it reflects what has played up to that moment.
    /// </summary>
    List<string> OneShots => Game.Audio.Log.OneShots.Select(e => e.Clip).ToList();

    T Sounding<T>(params string[] clips) where T : RandomSFX
    {
        var go = new GameObject("sfx", typeof(AudioSource));
        // The object stays inactive while its source and clips are assigned, so the component
        // first runs with them in place.
        go.SetActive(false);
        var sfx = go.AddComponent<T>();
        sfx.AudioSource = go.GetComponent<AudioSource>();
        sfx.AudioClips = clips.Select(c => (AudioClip?)Clip(c)).ToList();
        go.SetActive(true);
        Game.Step();
        return sfx;
    }

    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a", "b", "a" })]
    [InlineData(new[] { "only" }, new[] { "only", "only", "only", "only" })]
    [InlineData(new string[0], new string[0])]
    public void RandomClipsNeverRepeatTheLastOneAndSmallSetsStillPlay(string[] clips, string[] played)
    {
        var sfx = Sounding<RandomSFX>(clips);
        for (int i = 0; i < 4; i++) sfx.PlayRandomSound(stopCurrent: true);
        Assert.Equal(played, OneShots);
        // The lower bound is 1 / 1.2, so pitch varies by the same ratio downwards and upwards.
        Assert.All(Game.Audio.Log.OneShots, e => Assert.InRange(e.Pitch, 0.83333f, 1.2f));
    }

    [Fact]
    public void ASoundStillPlayingIsNotCutByTheNextUnlessAsked()
    {
        var sfx = Sounding<RandomSFX>("a", "b", "c");
        sfx.AudioSource!.Clip = Clip("long");
        // Looping keeps the source busy however long the test takes. It plays directly and not as
        // a one-shot, so the log stays empty until the second request.
        sfx.AudioSource.Loop = true;
        sfx.AudioSource.Play();
        sfx.PlayRandomSound(stopCurrent: false);
        Assert.Empty(OneShots);
        sfx.PlayRandomSound(stopCurrent: true);
        Assert.Single(OneShots);
    }

    [Fact]
    public void DistanceSoundsComeWhenTheTravelAddsUpAndKeepTheRemainder()
    {
        var sfx = Sounding<RandomDistanceSFX>("a", "b");
        sfx.distancePerSound = 10f;
        sfx.distanceSinceLastSound = 8f;
        Game.Step();
        Assert.Empty(OneShots);
        // 8 + 2.5 = 10.5 passes the 10 needed for a sound; the 0.5 left over counts towards the
        // next.
        sfx.distanceTravelled(2.5f);
        Game.Step();
        Assert.Single(OneShots);
        Assert.Equal(0.5f, sfx.distanceSinceLastSound, 4);
    }

    [Fact]
    public void TheFirstDistanceSoundComesAfterAFifthOfTheDistance()
    {
        var go = new GameObject("sfx", typeof(AudioSource));
        go.SetActive(false);
        var sfx = go.AddComponent<RandomDistanceSFX>();
        sfx.distancePerSound = 10f;
        go.SetActive(true);
        Game.Step();
        // The counter starts at 8 of 10, leaving 2, a fifth of the distance, before the first
        // sound.
        Assert.Equal(8f, sfx.distanceSinceLastSound);
    }

    [Fact]
    public void SpeedDrivesTheLoopsVolumeAndPitchAfterItFadesIn()
    {
        var go = new GameObject("engine", typeof(AudioSource));
        var speed = go.AddComponent<SpeedSFX>();
        speed.audioSource = go.GetComponent<AudioSource>();
        speed.maxVolume = 0.8f;
        // A speed given while the component is switched off is ignored, so the current speed stays
        // zero.
        speed.setSpeed(5f);
        Assert.Equal(0f, speed.currentSpeed);
        speed.toggle(true);
        // Twice the maximum shows the cap: the volume stops at maxVolume, and the pitch at 0.8 +
        // 0.24 = 1.04.
        speed.setSpeed(2f * speed.maxSpeed);
        Game.StepSeconds(0.2f);
        Assert.Equal(1f, speed.fadeFactor);
        Assert.Equal(0.8f, speed.audioSource!.Volume, 4);
        Assert.Equal(0.8f + 0.8f * 0.3f, speed.audioSource.Pitch, 4);

        speed.setSpeed(0.5f);
        Game.Step();
        // Once faded in, a new speed takes effect within one step; 0.4 is half of maxVolume.
        Assert.Equal(0.4f, speed.audioSource.Volume, 4);
        speed.toggle(false);
        Game.StepSeconds(0.2f);
        Assert.Equal(0f, speed.audioSource.Volume);
    }

    [Theory]
    [InlineData(2f, 2f, 0.5f)]
    [InlineData(0.5f, 0.5f, 2f)]
    [InlineData(0f, 7f, 9f)]
    public void TheTimeStretchWritesThePitchPairAndLeavesItAtZero(float value, float pitch, float shift)
    {
        var mixer = Content.Load<AudioMixer>("Stretch");
        // Known starting values show whether a stretch of zero writes anything. Otherwise the
        // shift is the reciprocal of the pitch, as with 2 and 0.5, so their product stays 1.
        mixer.SetFloat("Pitch", 7f);
        mixer.SetFloat("PitchShift", 9f);
        var stretch = new GameObject("stretch").AddComponent<TimeStretch>();
        stretch.audioMixer = mixer;
        stretch.Value = value;
        Game.Step();
        // The single ampersand evaluates both calls, so both out values are assigned before they
        // are compared.
        Assert.True(mixer.GetFloat("Pitch", out float readPitch) & mixer.GetFloat("PitchShift", out float readShift));
        Assert.Equal((pitch, shift), (readPitch, readShift));
    }
}
