using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The device-driven interface's demo in a real (hidden) window: the bars kept clear of the test safe area at
/// canvas scale 2 (Move shifted, Pad grown, Compress shrunk by 132 px of the left inset), the first tab's stack, and
/// the backdrop between the panels.
/// </summary>
public class DeviceInterfaceSmokeTest(ITestOutputHelper output)
{
    // The demo's bar and tab colours (Showcase.DeviceInterfaceDemo) and its backdrop.
    static readonly Color32 Move = new(0x5C, 0xBF, 0x80);
    static readonly Color32 Pad = new(0x59, 0x99, 0xE6);
    static readonly Color32 Compress = new(0xD9, 0x99, 0x4D);
    static readonly Color32 HomeTab = new(0x33, 0x52, 0x80);
    static readonly Color32 Backdrop = new(0x0F, 0x12, 0x1F);

    bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
        return true;
    }

    /// <summary>A pixel of the 1280 × 720 window, from the top left.</summary>
    static Color32 At(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return new Color32(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void TheBarsClearTheTestSafeAreaAndTheFirstTabShows()
    {
        if (NoDisplay()) return;
        var image = SmokeArtifacts.RunScene("DeviceInterfaceDemo", 60, "device-interface.png", (1280, 720));
        try
        {
            // Move starts past the 132 px inset; Pad reaches 432 px; Compress spans 66 to 234 px.
            SmokeArtifacts.AssertColor(Move, At(image, 140, 520), 8);
            SmokeArtifacts.AssertColor(Move, At(image, 420, 520), 8);
            SmokeArtifacts.AssertColor(Pad, At(image, 420, 573), 8);
            SmokeArtifacts.AssertColor(Compress, At(image, 225, 627), 8);
            Assert.NotEqual(Compress, At(image, 250, 627));
            SmokeArtifacts.AssertColor(HomeTab, At(image, 300, 390), 8);
            SmokeArtifacts.AssertColor(Backdrop, At(image, 640, 450), 3);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
