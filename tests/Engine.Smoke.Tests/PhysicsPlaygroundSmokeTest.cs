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
        var image = SmokeArtifacts.RunScene("PhysicsPlayground", 90, "smoke-physics.png");
        try
        {
            // 30 pixels per unit, the origin at (320, 180): the zone spans x 95..185, y 270..330; the ball sits near (320, 315).
            int green = SmokeArtifacts.Count(image, 95, 270, 185, 330, c => c.G > 150 && c.R < 110 && c.B < 120);
            int blue = SmokeArtifacts.Count(image, 95, 270, 185, 330, c => c.B > 120 && c.R < 110 && c.G < 130);
            int ball = SmokeArtifacts.Count(image, 300, 295, 340, 330, c => c.R > 200 && c.G > 160 && c.B < 120);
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
}
