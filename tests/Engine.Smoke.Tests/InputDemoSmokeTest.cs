/*
 * Runs the InputDemo scene for 30 frames on recorded key events, then checks the screenshot the
 * run leaves behind. The run and the pixel checks meet only through the file at the shot path, so
 * the run has to end without errors before the picture is loaded, scanned and unloaded.
 */
using Engine.Hosting;
using Engine.InputSystem.Devices;
using Engine.InputSystem.Recording;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The input demo in a real (hidden) window, driven by a replay: D held for 20 frames moves the ship
/// 6 units/s × 1/3 s = 2 units (72 pixels) right of the centre, and the scheme label is drawn.
/// </summary>
public class InputDemoSmokeTest(ITestOutputHelper output)
{
    [Fact]
    public void AReplayMovesTheShipInTheWindowAndTheSchemeIsShown()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        string shot = Path.Combine(SmokeArtifacts.Folder(), "smoke-input-demo.png");
        // Without this, a picture left by an earlier run could be read when the current one writes
        // none.
        if (File.Exists(shot)) File.Delete(shot);
        var replay = new InputRecording("0", 1f / 60, 1, 30, new[]
        {
            new RecordedInputEvent(3, InputEvent.KeyDown(Key.D)),
            new RecordedInputEvent(23, InputEvent.KeyUp(Key.D)),
        });
        // The fixed clock ties the distance flown to the frame count, not to the machine's speed.
        // The key goes up at frame 23, before the 30 frames end.
        var result = SmokeArtifacts.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Input = InputMode.Devices,
            ReplayInput = replay,
            Screen = (640, 360),
            HiddenWindow = true,
            Frames = 30,
            ScreenshotPath = shot,
            StartScene = "InputDemo",
        });
        Assert.Equal(0, result.Errors);
        var image = Raylib.LoadImage(shot);
        try
        {
            // Outermost matching columns on the middle row (180 of 360); -1 means no match, ruled
            // out before the midpoint is used.
            int first = -1, last = -1;
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, 180);
                if (c.R > 200 && c.G > 120 && c.B < 110)
                {
                    if (first < 0) first = x;
                    last = x;
                }
            }
            output.WriteLine($"ship from column {first} to {last}");
            Assert.True(first >= 0, "no ship on the middle row");
            // Expected middle: 320 + 72 = 392, with 10 pixels of slack either way; an unmoved ship
            // would sit near 320.
            Assert.InRange((first + last) / 2, 382, 402);

            int label = 0;
            for (int y = 25; y < 60; y++)
                for (int x = 150; x < 490; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.G > 170 && c.R < 170 && c.B > 120) label++;
                }
            Assert.True(label > 50, $"only {label} label pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
