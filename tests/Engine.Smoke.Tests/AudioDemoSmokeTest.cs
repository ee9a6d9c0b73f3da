using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>The audio demo in a real (hidden) window, without a sound device: it runs without an error and shows its status text.</summary>
public class AudioDemoSmokeTest(ITestOutputHelper output)
{
    static readonly Color32 Background = new(0x10, 0x20, 0x2A);

    [Fact]
    public void TheDemoRunsSilentlyAndShowsItsState()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        var image = SmokeArtifacts.RunScene("AudioDemo", 60, "smoke-audio.png");
        try
        {
            var corner = Raylib.GetImageColor(image, 5, 350);
            SmokeArtifacts.AssertColor(Background, new Color32(corner.R, corner.G, corner.B));
            // The status lines sit above the middle of the screen, in light green on the dark background.
            int text = SmokeArtifacts.Count(image, 100, 110, 540, 170, c => c.G > 150 && c.G > c.R);
            output.WriteLine($"{text} status text pixels");
            Assert.True(text > 200, $"Only {text} text pixels in the status area");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
