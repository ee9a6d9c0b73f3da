using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The framework menus' demo in a real (hidden) window: the main screen with its default button selected, and the
/// options screen with a question over the dimming mask, its OK button selected.
/// </summary>
public class FrameworkMenuSmokeTest(ITestOutputHelper output)
{
    // UIControls.Accent, the demo's backdrop, and the dialog template's panel (content/templates/DualButton.tpl.json).
    static readonly Color32 Accent = new(0xF2, 0xC2, 0x4D);
    static readonly Color32 Backdrop = new(0x0F, 0x12, 0x1F);
    static readonly Color32 DialogPanel = new(0x1E, 0x24, 0x36);

    bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
        return true;
    }

    /// <summary>A pixel at a point of the 1280 × 720 layout, whatever the window's size.</summary>
    static Color32 At(Image image, float x, float y)
    {
        var c = Raylib.GetImageColor(image, (int)(x / 1280f * image.Width), (int)(y / 720f * image.Height));
        return new Color32(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void TheMainScreenShowsItsSelectedDefaultButton()
    {
        if (NoDisplay()) return;
        var image = SmokeArtifacts.RunScene("FrameworkMenuDemo", 60, "framework-menu.png");
        try
        {
            SmokeArtifacts.AssertColor(Accent, At(image, 470, 300), 8);
            SmokeArtifacts.AssertColor(Backdrop, At(image, 8, 8), 3);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void AQuestionShowsOverTheDimmedOptionsScreen()
    {
        if (NoDisplay()) return;
        var image = SmokeArtifacts.RunScene("FrameworkMenuDemoDialog", 150, "framework-menu-dialog.png");
        try
        {
            SmokeArtifacts.AssertColor(Accent, At(image, 670, 440), 8);
            SmokeArtifacts.AssertColor(DialogPanel, At(image, 372, 300), 4);
            var corner = At(image, 8, 8);
            Assert.True(corner.R < 8 && corner.G < 8 && corner.B < 12, $"the mask dims the backdrop: {corner}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
