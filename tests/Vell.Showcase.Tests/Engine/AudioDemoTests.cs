using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Showcase.Tests;

/// <summary>The demo scene of the game's content, headless: the music loop sounds in its group, keys play an effect and switch the music off.</summary>
public class AudioDemoTests : IDisposable
{
    readonly TestGame game = TestGame.Create(new TestGameOptions
    {
        ContentRoot = Path.Combine(TestPaths.FindRepositoryRoot()!, "content"),
    });

    public void Dispose()
    {
        game.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheDemoPlaysItsMusicLoopAndAnEffectOnDemand()
    {
        game.LoadScene("AudioDemo");
        game.Step(30);
        var music = game.Find<AudioSource>("Music")!;
        var demo = game.Find<AudioShowcase>("Demo")!;
        var musicGroup = music.MixerGroup!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Clip!.Length > 8f);
        Assert.True(game.Audio.GroupPeak(musicGroup) > 0.05f);

        game.Input.Key(Key.Space).Tap();
        game.Step(2);
        Assert.Equal("sfx/coin", Assert.Single(game.Audio.Log.OneShots).Clip);
        Assert.Equal("Sounds/Sounds", game.Audio.Log.OneShots[0].Group);
        Assert.True(game.Audio.GroupPeak(musicGroup.AudioMixer.FindGroup("FX")!) > 0f);

        game.Input.Key(Key.M).Tap();
        game.Step(3);
        Assert.Equal(0f, game.Audio.GroupPeak(musicGroup));
        Assert.Contains("M: music off", game.Find<WorldText>("Status")!.Text);
        Assert.Equal("sfx/coin", demo.LastSound);
    }

    /// <summary>A steady tone through the demo's music group, so its level is the group's gain times 0.5.</summary>
    AudioSource Tone()
    {
        var data = new float[48000];
        Array.Fill(data, 0.5f);
        var tone = new GameObject("Tone").AddComponent<AudioSource>();
        tone.PlayOnAwake = false;
        tone.Clip = AudioClip.Create("tone", data.Length, 1, AudioClock.SampleRate, data);
        tone.Loop = true;
        tone.MixerGroup = game.Find<AudioSource>("Music")!.MixerGroup;
        game.Find<AudioSource>("Music")!.Stop();
        tone.Play();
        return tone;
    }

    /// <summary>The tone's level at the end of the next frame.</summary>
    float Level()
    {
        game.Audio.NullBackend!.StartCapture();
        game.Step();
        var mixed = game.Audio.NullBackend.Captured;
        game.Audio.NullBackend.StopCapture();
        return mixed[^2];
    }

    static float Db(float level) => 20f * MathF.Log10(level / 0.5f);

    [Fact]
    public void ThePauseSnapshotLowersTheUsersMusicVolumeByItsDecibelsOverItsTransitionAndBack()
    {
        game.LoadScene("AudioDemo");
        var mixer = game.Find<AudioSource>("Music")!.MixerGroup!.AudioMixer;
        // The settings' music volume of 0.8, as the game's audio sets it.
        mixer.SetFloat("VolumeMusic", AudioMath.LinearToDecibels(0.8f));
        Tone();
        game.Step(5);
        Assert.Equal(0.4f, Level(), 4);

        game.Input.Key(Key.P).Tap();
        // Half a second of unscaled time: a quarter of the way it has fallen by about a quarter of the 10 dB.
        game.Step(7);
        Assert.InRange(Db(Level()), -1.94f - 4f, -1.94f - 1.5f);
        game.Step(30);
        Assert.Equal(-11.94f, Db(Level()), 1);
        Assert.True(mixer.GetFloat("VolumeMusic", out float stillTheUsers));
        Assert.Equal(AudioMath.LinearToDecibels(0.8f), stillTheUsers);

        game.Input.Key(Key.P).Tap();
        game.Step(40);
        Assert.Equal(0.4f, Level(), 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SwitchingTheMusicOffAndOnRestoresTheLevelItHad(bool usersVolume, bool paused)
    {
        game.LoadScene("AudioDemo");
        var mixer = game.Find<AudioSource>("Music")!.MixerGroup!.AudioMixer;
        // The framework's audio writes the player's music volume at start; without one the group follows the snapshots.
        if (usersVolume) mixer.SetFloat("VolumeMusic", AudioMath.LinearToDecibels(0.8f));
        else mixer.ClearFloat("VolumeMusic");
        Tone();
        if (paused) game.Input.Key(Key.P).Tap();
        game.Step(40);
        float before = Level();
        Assert.True(before > 0.1f);

        game.Input.Key(Key.M).Tap();
        game.Step(3);
        Assert.Equal(0f, Level());
        game.Input.Key(Key.M).Tap();
        game.Step(3);
        Assert.Equal(before, Level(), 5);
        Assert.Equal(usersVolume, mixer.IsSet("VolumeMusic"));

        // Without a volume of its own the group follows the snapshots again.
        if (!usersVolume && !paused)
        {
            game.Input.Key(Key.P).Tap();
            game.Step(40);
            Assert.Equal(-10f, Db(Level()), 1);
        }
    }
}
