using System.Diagnostics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The game's <c>--stage mine_01</c> in the real window: the picture shows the cave's wall and open space, the pilot
/// resting on the start platform and the finish platform in its first charge colour.
/// </summary>
public sealed class StageSmokeTest(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-stage-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>The game's build beside this one: the test runs from &lt;repo&gt;/tests/Engine.Smoke.Tests/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    static string GameBuild()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Engine.Testing.TestPaths.InRepository("game", "bin", here.Parent!.Name, here.Name, "Vell.dll");
        Assert.True(File.Exists(dll), $"No game build at {dll}");
        return dll;
    }

    static (int Exit, string Output) Run(string dll, params string[] args)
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

    /// <summary>The pixel at a world point of the stage: the base scene's camera sits at the origin with 16 units above and below.</summary>
    static Raylib_cs.Color Pixel(Image image, float x, float y)
    {
        float perUnit = image.Height / 32f;
        return Raylib.GetImageColor(image, (int)(image.Width / 2f + x * perUnit), (int)(image.Height / 2f - y * perUnit));
    }

    static void Near(string what, (int R, int G, int B) expected, Raylib_cs.Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{what}: expected {expected}, got ({actual.R}, {actual.G}, {actual.B})");

    [Fact]
    public void TheFirstStageShowsItsCaveThePilotAndTheFinish()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "stage.png");
        var (exit, log) = Run(GameBuild(), "--stage", "mine_01", "--frames", "90", "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, log);
        Assert.Contains("90 frames run, 0 errors logged.", log);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "no screenshot: " + log);
            // From content: sprites/stages.sprites.json and the finish platform's gradient (templates/LevelObjects).
            Near("left wall", (0x3A, 0x33, 0x47), Pixel(image, -27.2f, 1.6f));
            Near("open cave", (0x15, 0x12, 0x21), Pixel(image, -10f, 7f));
            Near("finish platform", (0xF0, 0xC0, 0x20), Pixel(image, 20f, -12.4f));
            var pilot = Pixel(image, -14f, -11.2f);
            Assert.True(pilot.R > 180 && pilot.G > 120 && pilot.B < 120, $"the pilot on the start platform: got ({pilot.R}, {pilot.G}, {pilot.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
