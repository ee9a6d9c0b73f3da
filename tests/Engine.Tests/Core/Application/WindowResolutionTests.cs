/*
 * Checks that Screen.WindowResolutions puts the current size first, then the common sizes that fit
 * the monitor, all at the given refresh rate.
 */
using Xunit;

namespace Engine.Tests;

/// <summary>The sizes a window offers when the window system lists no display modes.</summary>
public class WindowResolutionTests
{
    /// <summary>
    /// A current size that is also a common one is listed once, as 1280x720 shows. A size equal to
    /// the monitor still fits.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, "1280x720 1920x1080 1680x1050 1600x900 1440x900 1366x768 1280x800 1024x576 960x540 854x480")]
    [InlineData(1000, 700, 1280, 800, "1000x700 1280x800 1280x720 1024x576 960x540 854x480")]
    [InlineData(640, 360, 640, 360, "640x360")]
    public void TheCurrentSizeComesFirstThenTheCommonSizesThatFitTheMonitor(int w, int h, int mw, int mh, string expected)
    {
        var list = Screen.WindowResolutions(w, h, mw, mh, 60);
        Assert.Equal(expected, string.Join(" ", list.Select(r => $"{r.Width}x{r.Height}")));
        Assert.All(list, r => Assert.Equal(60, r.RefreshRate));
    }
}
