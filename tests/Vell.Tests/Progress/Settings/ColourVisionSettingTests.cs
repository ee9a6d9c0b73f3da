using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The game's hub carries the global volume: the player's colour-vision mode reaches the picture at once and at the next start.</summary>
public sealed class ColourVisionSettingTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheChosenModeMixesThePictureNowAndAfterARestart()
    {
        var volume = RuntimeGlobalVolume.Instance!;
        Assert.NotNull(volume);
        Assert.False(volume.Mixer!.Active);

        host.Settings.ColorBlindMode = ColorBlindMode.Achromatopsia;
        Assert.True(volume.Mixer.Active);
        Assert.Equal(29.9f, volume.Mixer.RedOutRedIn.Value, 3);

        host.Restart();
        var again = RuntimeGlobalVolume.Instance!;
        Assert.Equal(ColorBlindMode.Achromatopsia, again.ColorblindMode);
        Assert.True(again.Mixer!.Active);
        Assert.Equal(58.7f, again.Mixer.GreenOutGreenIn.Value, 3);
        // The hub's volume also carries the distortion a game trigger fades in.
        again.SetPsychadelic(true);
        host.StepSeconds(1.1f);
        Assert.Equal(0.6f, again.Psychadelic!.morphIntensity.Value);
    }
}
