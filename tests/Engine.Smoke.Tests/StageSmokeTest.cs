using System.Diagnostics;
using Engine.Testing;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The game's <c>--stage mine_01</c> in the real window: once the camera's stage-start move from the start platform has
/// ended (3 s), the picture is centred on the pilot resting on the start platform, with the cave's wall and open
/// space around, and the display's jetpack panel over it. The run goes on a fixed clock (a replay of no input), so the 4 s are 240 frames.
/// </summary>
public sealed class StageSmokeTest(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-stage-smoke");

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>The game's build beside this one: the test runs from &lt;repo&gt;/tests/Engine.Smoke.Tests/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    internal static string GameBuild()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Engine.Testing.TestPaths.InRepository("game", "bin", here.Parent!.Name, here.Name, "Vell.dll");
        Assert.True(File.Exists(dll), $"No game build at {dll}");
        return dll;
    }

    /// <summary>Runs the game's executable; a run whose window could not be opened at all is tried once more.</summary>
    internal static (int Exit, string Output) Run(string dll, params string[] args)
    {
        var run = RunOnce(dll, args);
        if (!SmokeArtifacts.WindowRefused(run.Exit, run.Output)) return run;
        EngineLog.Warning($"The game's window did not open (exit {run.Exit}); trying once more. {run.Output}");
        Thread.Sleep(500);
        return RunOnce(dll, args);
    }

    static (int Exit, string Output) RunOnce(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(dll)!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(true);
            throw new TimeoutException("The game did not finish within 120 s.");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    /// <summary>The pilot's resting point on the start platform, which the camera centres on.</summary>
    const float PilotX = -14f, PilotY = -11.2f;

    /// <summary>The pixel at a world point of the stage: the camera sits on the pilot with 10 units above and below.</summary>
    static Raylib_cs.Color Pixel(Image image, float x, float y)
    {
        var (px, py) = At(image, x, y);
        return Raylib.GetImageColor(image, px, py);
    }

    static (int X, int Y) At(Image image, float x, float y)
    {
        float perUnit = image.Height / 20f;
        return ((int)(image.Width / 2f + (x - PilotX) * perUnit), (int)(image.Height / 2f - (y - PilotY) * perUnit));
    }

    /// <summary>The pixel at a point of the display's 1280 × 720 reference canvas, from the top left.</summary>
    static Raylib_cs.Color Screen(Image image, float x, float y) =>
        Raylib.GetImageColor(image, (int)(x * image.Width / 1280f), (int)(y * image.Height / 720f));

    static void Near(string what, (int R, int G, int B) expected, Raylib_cs.Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{what}: expected {expected}, got ({actual.R}, {actual.G}, {actual.B})");

    [Fact]
    public void TheFirstStageShowsItsCaveAndThePilotOnTheStartPlatform()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "stage.png");
        string idle = Path.Combine(folder, "idle.rec");
        var content = Engine.Testing.TestPaths.InRepository("content");
        var start = Engine.InputSystem.Recording.InputRecording.StartOf("StageStart", new Dictionary<string, string> { ["stage"] = "mine_01" });
        new Engine.InputSystem.Recording.InputRecording(Engine.InputSystem.Recording.InputRecording.HashActionFiles(content), 1f / 60f, 1, 240, [], start).Save(idle);
        var (exit, log) = Run(GameBuild(), "--stage", "mine_01", "--replay", idle, "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, log);
        Assert.Contains("240 frames run, 0 errors logged.", log);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "no screenshot: " + log);
            // The wall (content: sprites/minewall.sprites.json) is textured stone of the mine's hue, cooler than it is warm;
            // the open cave shows the world's background (templates/Backgrounds/Mine), darker than the wall's stone.
            var wall = Pixel(image, -27.2f, -8f);
            Assert.True(wall.B > wall.G && wall.R > wall.G && wall.B >= 0x20 && wall.B <= 0x80, $"left wall: got ({wall.R}, {wall.G}, {wall.B})");
            int wallShades = SmokeArtifacts.Distinct(image, At(image, -28.8f, -6f), At(image, -25.6f, -14f));
            Assert.True(wallShades >= 12, $"the left wall is drawn in {wallShades} colours: flat");
            var cave = Pixel(image, -10f, -6f);
            Assert.True(cave.R + cave.G + cave.B < wall.R + wall.G + wall.B + 60 && cave.B >= cave.G, $"open cave: got ({cave.R}, {cave.G}, {cave.B})");
            Near("start platform", (0x7C, 0x87, 0x96), Pixel(image, -16f, -12.4f));
            var pilot = Pixel(image, PilotX, PilotY);
            Assert.True(pilot.R > 180 && pilot.G > 120 && pilot.B < 120, $"the pilot on the start platform: got ({pilot.R}, {pilot.G}, {pilot.B})");
            // The display's jetpack panel (content: templates/ui/jetpack_basic.tpl.json on a 1280 × 720 reference):
            // the full fuel and armour bars at the top left and the pause button at the top right.
            Near("fuel bar", (0xF2, 0xB8, 0x4A), Screen(image, 152, 27));
            Near("armour bar", (0x58, 0xC8, 0xF0), Screen(image, 152, 61));
            Near("pause button", (0x3A, 0x4A, 0x7A), Screen(image, 1108, 15));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The second stage replaying the recorded flight into its spikes (tests/Vell.Tests/Recordings; it begins with the
    /// stage's energy-cell tutorial dismissed), run on past the recording: a second after the death the failed panel covers the stage with its title and its upgrade, menu and
    /// retry buttons.
    /// </summary>
    [Fact]
    public void ADeathInTheSecondStageShowsTheFailedPanelWithItsThreeButtons()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "failed.png");
        var recording = Engine.Testing.TestPaths.InRepository("tests", "Vell.Tests", "Recordings", "mine_02_spikes.rec");
        var (exit, log) = Run(GameBuild(), "--stage", "mine_02", "--replay", recording, "--frames", "960", "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, log);
        Assert.Matches(@"960 frames run, 0 errors logged, stage mine_02 died, armour 0 %, fuel \d+ %, time \d+\.\d s\.", log);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "no screenshot: " + log);
            // The failed panel of scenes/LevelBase.scene.json on the 1280 × 720 reference: its box, red title and buttons.
            Near("panel box", (0x1B, 0x22, 0x33), Screen(image, 400, 330));
            int title = SmokeArtifacts.Count(image, (int)(545 * image.Width / 1280f), (int)(250 * image.Height / 720f), (int)(735 * image.Width / 1280f),
                (int)(300 * image.Height / 720f), c => c.R > 200 && c.G < 100 && c.B < 100);
            Assert.True(title > 200, $"the red FAILED title: {title} red pixels");
            Near("upgrade button", (0x3A, 0x7A, 0x4A), Screen(image, 410, 430));
            Near("menu button", (0x3A, 0x4A, 0x7A), Screen(image, 580, 430));
            // Retry holds the selection, for keyboard and gamepad.
            Near("selected retry button", (0xF2, 0xC2, 0x4D), Screen(image, 750, 430));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
