using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The animation demo in a real (hidden) window: half a second in, the pilot hovers near the middle; at 4.8 s
/// the controller has cross-faded into the wave, which lifts the pilot about a unit (36 pixels) higher.
/// </summary>
public class AnimationDemoSmokeTest(ITestOutputHelper output)
{
    static readonly Color32 Suit = new(0xE8, 0x70, 0x2A);

    [Fact]
    public void ThePilotHoversThenRisesIntoTheWave()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        int hover = SuitTop(30, "smoke-animation-hover.png");
        int wave = SuitTop(290, "smoke-animation-wave.png");
        output.WriteLine($"top of the suit: row {hover} hovering, row {wave} waving");
        Assert.InRange(hover, 140, 200);
        Assert.InRange(hover - wave, 25, 60);
    }

    /// <summary>Runs the demo for some frames and returns the topmost image row (from the top) showing the suit near the centre.</summary>
    static int SuitTop(int frames, string file)
    {
        var image = SmokeArtifacts.RunScene("AnimationDemo", frames, file);
        try
        {
            for (int y = 0; y < image.Height; y++)
                for (int x = 290; x < 350; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - Suit.R) <= 1 && Math.Abs(c.G - Suit.G) <= 1 && Math.Abs(c.B - Suit.B) <= 1) return y;
                }
            return -1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
