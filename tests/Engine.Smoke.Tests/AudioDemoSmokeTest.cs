using Engine.Hosting;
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
        string shot = Path.Combine(SmokeArtifacts.Folder(), "smoke-audio.png");
        if (File.Exists(shot)) File.Delete(shot);
        var result = GameHost.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Screen = (640, 360),
            HiddenWindow = true,
            Frames = 60,
            ScreenshotPath = shot,
            StartScene = "AudioDemo",
        });
        Assert.Equal(0, result.Errors);
        var image = Raylib.LoadImage(shot);
        try
        {
            var corner = Raylib.GetImageColor(image, 5, 350);
            SmokeArtifacts.AssertColor(Background, new Color32(corner.R, corner.G, corner.B));
            // The status lines sit above the middle of the screen, in light green on the dark background.
            int text = 0;
            for (int y = 110; y < 170; y++)
                for (int x = 100; x < 540; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.G > 150 && c.G > c.R) text++;
                }
            output.WriteLine($"{text} status text pixels");
            Assert.True(text > 200, $"Only {text} text pixels in the status area");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
