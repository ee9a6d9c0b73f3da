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
}
