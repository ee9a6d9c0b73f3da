using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The particles demo in a real (hidden) window after 1.5 s: the cave drawn from text rows shows its rock and its
/// glowing lava, the ball has left a blue trail, and the fountain's drops hang in the air above the right ledge.
/// </summary>
public class ParticlesDemoSmokeTest(ITestOutputHelper output)
{
    [Fact]
    public void TheCaveTheTrailAndTheFountainShow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        var image = SmokeArtifacts.RunScene("ParticlesDemo", 90, "smoke-particles.png");
        try
        {
            // 30 pixels per unit, the origin at (320, 180), rows from the top. Lava fills world x -1.5..4.5, y -5..-4.
            int lava = SmokeArtifacts.Count(image, 280, 302, 450, 328, c => c.R > 200 && c.B < 80);
            // Rock (#4A4F63) fills the bottom-left corner.
            int rock = SmokeArtifacts.Count(image, 10, 300, 100, 350, c => Near(c, 0x4A, 0x4F, 0x63, 12));
            // The trail's blue, fading into the background above the ball: blue without red, which nothing else in the scene has.
            int trail = SmokeArtifacts.Count(image, 0, 0, 640, 360, c => c.B > 80 && c.R < 70 && c.B > c.R + 50);
            // Drops (#7FC8FF to #D0ECFF) above the fountain at world (5.5, -2.5).
            int drops = SmokeArtifacts.Count(image, 400, 40, 580, 255, c => c.R > 110 && c.G > 180 && c.B > 230);
            output.WriteLine($"lava {lava}, rock {rock}, trail {trail}, drops {drops}");
            Assert.True(lava > 3000, $"no lava ({lava} pixels)");
            Assert.True(rock > 2500, $"no rock ({rock} pixels)");
            Assert.True(trail > 400, $"no trail ({trail} pixels)");
            Assert.True(drops > 30, $"no fountain ({drops} pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static bool Near(Raylib_cs.Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
