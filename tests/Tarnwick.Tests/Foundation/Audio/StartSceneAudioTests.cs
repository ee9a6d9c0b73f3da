/*
 * Boots the real start scene and follows its music from the playing loop through the mixer group,
 * then taps a key to pause and resume and checks snapshot, parameter and measured level. The steps
 * build on each other within one running game.
 */
using Engine.Audio;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The game's start scene, booted from the repository's content with no sound device.</summary>
public class StartSceneAudioTests : EngineFixture
{
    public StartSceneAudioTests() : base(new TestGameOptions
    {
        ContentRoot = TestPaths.InRepository("content"),
        StartScene = "Start",
    }) { }

    [Fact]
    public void TheMusicLoopPlaysThroughTheMixerAndAKeyTogglesThePauseSnapshot()
    {
        // Thirty frames give the scene time to load and the music time to become audible.
        Game.Step(30);
        var audio = Audio.Instance!;
        var loop = audio.Music!.CurrentLoop!;
        Assert.True(loop.IsPlaying);
        Assert.Equal("music/demo", loop.Settings!.AudioClip!.Name);
        Assert.Equal("Master/Music", loop.CurrentSource!.MixerGroup!.Path);
        var musicGroup = AudioContent.FindGroup("Master/Music")!;
        Assert.True(Game.Audio.GroupPeak(musicGroup) > 0.01f);

        var master = AudioContent.FindMixer("Master")!;
        Game.Input.Key(Key.P).Tap();
        // The half second lets the snapshot change finish, so the music parameter has reached its
        // floor.
        Game.StepSeconds(0.5f);
        Assert.True(audio.Paused);
        Assert.Equal("Pause", master.CurrentSnapshot!.Name);
        Assert.True(master.GetFloat(Audio.MusicParameter, out float paused));
        Assert.Equal(AudioMath.MinDecibels, paused, 3);

        Game.Input.Key(Key.P).Tap();
        Game.StepSeconds(0.5f);
        Assert.False(audio.Paused);
        Assert.Equal("Default", master.CurrentSnapshot!.Name);
        Assert.True(Game.Audio.GroupPeak(musicGroup) > 0.01f);

        // The loop comes round (8.6 s at 112 BPM) without a gap.
        Game.StepSeconds(10f);
        Assert.True(loop.IsPlaying);
        Assert.True(Game.Audio.GroupPeak(musicGroup) > 0.01f);
    }
}
