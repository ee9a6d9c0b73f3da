using Engine.InputSystem.Recording;
using Engine.Testing;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using InputEvent = Engine.InputSystem.Devices.InputEvent;
using MouseButton = Engine.InputSystem.Devices.MouseButton;

namespace Engine.Smoke.Tests;

/// <summary>
/// The game's touch display scene (<c>--scene TouchDisplay</c>) in its 1280 × 720 window, the mouse standing in for a
/// finger: pressed low on the left at (300, 200) from the bottom left and dragged by (60, 45), the steering stick sits
/// where the finger landed, its knob under the finger and its gauges following it (content:
/// scenes/TouchDisplay.scene.json, sprites/hud.sprites.json).
/// </summary>
public sealed class TouchDisplaySmokeTest(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-touch-smoke");

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void TheSteeringStickSitsUnderTheDraggingFinger()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "touch.png");
        string drag = Path.Combine(folder, "drag.rec");
        var content = Engine.Testing.TestPaths.InRepository("content");
        new InputRecording(InputRecording.HashActionFiles(content), 1f / 60f, 1, 40,
        [
            new RecordedInputEvent(5, InputEvent.MouseMove(300, 200)),
            new RecordedInputEvent(8, InputEvent.MouseDown(MouseButton.Left)),
            new RecordedInputEvent(14, InputEvent.MouseMove(330, 222)),
            new RecordedInputEvent(18, InputEvent.MouseMove(360, 245)),
        ], InputRecording.StartOf("TouchDisplay", [])).Save(drag);
        var (exit, log) = StageSmokeTest.Run(StageSmokeTest.GameBuild(), "--scene", "TouchDisplay", "--replay", drag, "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, log);
        Assert.Contains("40 frames run, 0 errors logged.", log);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width == 1280 && image.Height == 720, $"screenshot {image.Width} × {image.Height}: " + log);
            // Points from the bottom left, as the mouse's.
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, image.Height - 1 - y);
            void Check(string what, Raylib_cs.Color c, bool ok) => Assert.True(ok, $"{what}: ({c.R}, {c.G}, {c.B})");
            // The knob (#FFE04A) under the finger; the stick's ring (#4AC8FF, translucent) around where it landed.
            var knob = At(360, 245);
            Check("knob under the finger", knob, knob.R > 190 && knob.G > 160 && knob.B < 130);
            var ring = At(300 - 55, 200);
            Check("stick ring where the finger landed", ring, ring.B > 100 && ring.G > 70 && ring.R < 90);
            // The gauges follow the finger: power 45 / 144 fills the bar right of it from below (#6CE07A), the right
            // tilt 60 / 144 its bar below from the left (#F2C24D).
            var power = At(360 + 104, 245 - 55);
            Check("power gauge", power, power.G > 170 && power.R < 150 && power.B < 160);
            var tilt = At(360 + 4 + 8, 245 - 104);
            Check("right tilt gauge", tilt, tilt.R > 190 && tilt.G > 150 && tilt.B < 120);
            // Nothing left at the stick's resting place (canvas centre - (460, 200)).
            var rest = At(180, 160);
            Check("empty resting place", rest, rest.R < 40 && rest.G < 40 && rest.B < 60);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
