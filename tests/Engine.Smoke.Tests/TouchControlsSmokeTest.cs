/*
 * Replays scripted mouse events into the TouchControls scene and judges the result by pixel
 * colours in the screenshot. Each test checks for a display first, then hands its events to the
 * shared runner, which plays 30 frames on a fixed clock and returns the loaded picture. The test
 * owns that picture and unloads it in a finally block. Event heights count from the bottom of the
 * window but image rows from the top, so a height y is read at row 360 - y.
 */
using Engine.Hosting;
using Engine.InputSystem.Devices;
using Engine.InputSystem.Recording;
using Raylib_cs;
using MouseButton = Engine.InputSystem.Devices.MouseButton;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The touch controls demo in a real (hidden) 640 × 360 window, the mouse standing in for one finger: held inside the
/// touch area 100 px right of its pivot (320, 261) the knob follows it; a quick upward flick turns the area green.
/// </summary>
public class TouchControlsSmokeTest(ITestOutputHelper output)
{
    static Image Run(string name, RecordedInputEvent[] events)
    {
        string shot = Path.Combine(SmokeArtifacts.Folder(), name);
        // A picture left by an earlier run must not pass for this one's.
        if (File.Exists(shot)) File.Delete(shot);
        var result = SmokeArtifacts.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Input = InputMode.Devices,
            ReplayInput = new InputRecording("0", 1f / 60, 1, 30, events),
            Screen = (640, 360),
            HiddenWindow = true,
            Frames = 30,
            ScreenshotPath = shot,
            StartScene = "TouchControls",
        });
        Assert.Equal(0, result.Errors);
        return Raylib.LoadImage(shot);
    }

    /// <summary>
    /// Without a display the caller returns early, so the test counts as passed, with only this
    /// line in its output.
    /// </summary>
    static bool Display(ITestOutputHelper output)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
        return false;
    }

    /// <summary>
    /// The button goes down at x 380 and is not released, so the drag to 420 is still held when the
    /// run ends.
    /// </summary>
    [Fact]
    public void TheAreaKnobFollowsTheMouse()
    {
        if (!Display(output)) return;
        var image = Run("smoke-touch-follow.png",
        [
            new RecordedInputEvent(2, InputEvent.MouseMove(380, 261)),
            new RecordedInputEvent(3, InputEvent.MouseDown(MouseButton.Left)),
            new RecordedInputEvent(10, InputEvent.MouseMove(420, 261)),
        ]);
        try
        {
            // Row 99 from the top is y 261 from the bottom.
            int first = -1, last = -1;
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, 99);
                if (c.R > 200 && c.G > 180 && c.B < 120)
                {
                    // Only the outermost matches count: columns 400 to 440 would give the middle
                    // 420, the mouse's last x.
                    if (first < 0) first = x;
                    last = x;
                }
            }
            output.WriteLine($"knob from column {first} to {last}");
            Assert.True(first >= 0, "no knob on the area's middle row");
            Assert.InRange((first + last) / 2, 414, 426);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The flick rises 90 px and is released three frames after the press, at frame 21, so the
    /// green must still show when the run ends.
    /// </summary>
    [Fact]
    public void AnUpwardFlickTurnsTheAreaGreen()
    {
        if (!Display(output)) return;
        var image = Run("smoke-touch-flick.png",
        [
            new RecordedInputEvent(2, InputEvent.MouseMove(250, 210)),
            new RecordedInputEvent(18, InputEvent.MouseDown(MouseButton.Left)),
            new RecordedInputEvent(20, InputEvent.MouseMove(250, 300)),
            new RecordedInputEvent(21, InputEvent.MouseUp(MouseButton.Left)),
        ]);
        try
        {
            // Inside the area, away from the knob: the swipe colour #7FE0A0.
            var c = Raylib.GetImageColor(image, 210, 80);
            output.WriteLine($"area colour {c.R} {c.G} {c.B}");
            // The swipe colour is (127, 224, 160), inside each of these bounds with room for
            // blending.
            Assert.True(c.G > 190 && c.R < 160 && c.B > 120 && c.B < 190, $"area colour {c.R} {c.G} {c.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
