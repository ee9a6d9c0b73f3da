using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>The interface demo menu in a real (hidden) window: the selected first button shows the accent colour, the others their face.</summary>
public class UIMenuSmokeTest(ITestOutputHelper output)
{
    // The showcase's tints (showcase/Engine/UIShowcase.cs and UIControls.Face) over white art, and the scene's backdrop.
    static readonly Color32 Accent = new(0xF2, 0xC2, 0x4D);
    static readonly Color32 Face = new(0x38, 0x45, 0x6B);
    static readonly Color32 Backdrop = new(0x0F, 0x12, 0x1F);

    [Fact]
    public void DemoMenuShowsTheSelectedButton()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        var image = SmokeArtifacts.RunScene("UIDemoMenu", 30, "ui-menu.png");
        try
        {
            // At 640 × 360 the 1280 × 720 layout is halved. Rows run from the top. Sample the buttons' left ends, clear of their text.
            Color32 At(int x, int y)
            {
                var c = Raylib.GetImageColor(image, x, y);
                return new Color32(c.R, c.G, c.B, c.A);
            }
            SmokeArtifacts.AssertColor(Accent, At(130, 89), 6);   // Play, selected
            SmokeArtifacts.AssertColor(Face, At(130, 124), 6);    // Options
            SmokeArtifacts.AssertColor(Backdrop, At(4, 4), 3);
            // The title's letters are drawn: light pixels on the backdrop across the title row.
            int light = SmokeArtifacts.Count(image, 200, 30, 440, 31, c => c.R > 150);
            Assert.True(light > 10, $"title row has {light} light pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
