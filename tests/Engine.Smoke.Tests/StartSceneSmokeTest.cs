using Engine.Testing;
using Engine.Hosting;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>The engine's start scene in a real (hidden) window: the picture must show the sky and the pilot.</summary>
public class StartSceneSmokeTest(ITestOutputHelper output)
{
    // From content: the camera's background (scenes/Start.scene.json) and the pilot's suit (sprites/start.sprites.json).
    static readonly Color32 Sky = new(0x0B, 0x10, 0x26);
    static readonly Color32 Suit = new(0xE8, 0x70, 0x2A);

    [Fact]
    public void StartSceneDrawsSkyAndPilot()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // Only CI's xvfb-run provides a display; without one there is nothing to draw on.
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }

        string shot = Path.Combine(ArtifactsFolder(), "smoke.png");
        if (File.Exists(shot)) File.Delete(shot);
        var result = SmokeArtifacts.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Screen = (640, 360),
            HiddenWindow = true,
            Frames = 30,
            ScreenshotPath = shot,
            StartScene = "Start",
        });
        Assert.Equal(0, result.Errors);
        Assert.Equal(30, result.Frames);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((640, 360), (image.Width, image.Height));
            // Image rows run from the top; the corner shows the bare sky, the centre the pilot's suit.
            AssertColor(Sky, Raylib.GetImageColor(image, 0, 0));
            AssertColor(Sky, Raylib.GetImageColor(image, 639, 0));
            AssertColor(Suit, Raylib.GetImageColor(image, 320, 180));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsAnErrorAndTheFramesStillCount()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        var logged = new List<string>();
        var previous = EngineLog.Handler;
        EngineLog.Handler = (level, message, _) => { if (level == LogLevel.Error) logged.Add(message); };
        HostRunResult result;
        try
        {
            result = SmokeArtifacts.Run(new HostOptions
            {
                Graphics = GraphicsMode.Raylib,
                Audio = AudioMode.Null,
                Clock = ClockMode.Fixed,
                Screen = (320, 180),
                HiddenWindow = true,
                Frames = 5,
                StartScene = "Start",
                // A folder inside a file cannot be made.
                ScreenshotPath = "/proc/self/status/shots/x.png",
            });
        }
        finally
        {
            EngineLog.Handler = previous;
        }
        Assert.Equal(5, result.Frames);
        Assert.Equal(1, result.Errors);
        var line = Assert.Single(logged);
        Assert.Contains("The screenshot couldn't be written to /proc/self/status/shots/x.png", line);
        Assert.DoesNotContain("   at ", line);
    }

    static void AssertColor(Color32 expected, Raylib_cs.Color actual)
    {
        bool close = Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1 && Math.Abs(expected.B - actual.B) <= 1;
        Assert.True(close, $"Expected {expected}, got RGBA({actual.R}, {actual.G}, {actual.B}, {actual.A})");
    }

    /// <summary>artifacts/ at the repository root when the tests run from a checkout, else beside the tests.</summary>
    static string ArtifactsFolder() => Path.Combine(TestPaths.FindRepositoryRoot() ?? AppContext.BaseDirectory, "artifacts");
}
