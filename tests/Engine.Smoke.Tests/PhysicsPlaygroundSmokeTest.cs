using Engine.Hosting;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The physics playground in a real (hidden) window: after 1.5 s the crates dropped over the zone lie in it, so
/// the zone shows its occupied green, and the ball rests on the ground in the middle.
/// </summary>
public class PhysicsPlaygroundSmokeTest(ITestOutputHelper output)
{
    [Fact]
    public void CratesFallIntoTheZoneAndTurnItGreen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        string shot = Path.Combine(SmokeArtifacts.Folder(), "smoke-physics.png");
        if (File.Exists(shot)) File.Delete(shot);
        var result = GameHost.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Screen = (640, 360),
            HiddenWindow = true,
            Frames = 90,
            ScreenshotPath = shot,
            StartScene = "PhysicsPlayground",
        });
        Assert.Equal(0, result.Errors);
        var image = Raylib.LoadImage(shot);
        try
        {
            // 30 pixels per unit, the origin at (320, 180): the zone spans x 95..185, y 270..330; the ball sits near (320, 315).
            int green = Count(image, 95, 270, 185, 330, c => c.G > 150 && c.R < 110 && c.B < 120);
            int blue = Count(image, 95, 270, 185, 330, c => c.B > 120 && c.R < 110 && c.G < 130);
            int ball = Count(image, 300, 295, 340, 330, c => c.R > 200 && c.G > 160 && c.B < 120);
            output.WriteLine($"zone green {green}, zone blue {blue}, ball {ball}");
            Assert.True(green > 500, $"the zone is not green ({green} pixels)");
            Assert.True(blue < 20);
            Assert.True(ball > 200, $"no ball on the ground ({ball} pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static int Count(Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(Raylib.GetImageColor(image, x, y))) n++;
        return n;
    }
}
