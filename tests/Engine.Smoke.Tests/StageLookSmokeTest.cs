using Engine.Testing;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The first stage of each world in the real window, 4 s after the start (a replay of no input): the picture is no
/// flat fill. No one colour covers more than a quarter of it, the open space around the walls shows the world's
/// layered background in many shades, and the lamps' lights stand out of it.
/// </summary>
public sealed class StageLookSmokeTest(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-look-smoke");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("mine_01")]
    [InlineData("jungle_01")]
    [InlineData("core_01")]
    [InlineData("kingdom_01")]
    public void AStageShowsALayeredLitBackgroundAndNoColourCoversAQuarter(string stage)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, stage + ".png");
        string idle = Path.Combine(folder, stage + ".rec");
        var content = TestPaths.InRepository("content");
        var start = Engine.InputSystem.Recording.InputRecording.StartOf("StageStart", new Dictionary<string, string> { ["stage"] = stage });
        new Engine.InputSystem.Recording.InputRecording(Engine.InputSystem.Recording.InputRecording.HashActionFiles(content), 1f / 60f, 1, 240, [], start).Save(idle);
        var (exit, log) = StageSmokeTest.Run(StageSmokeTest.GameBuild(), "--stage", stage, "--replay", idle, "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, log);
        Assert.Contains("240 frames run, 0 errors logged.", log);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "no screenshot: " + log);
            var counts = new Dictionary<int, int>();
            var shades = new HashSet<int>();
            var lumas = new List<int>();
            int total = 0;
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int key = c.R << 16 | c.G << 8 | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    shades.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                    lumas.Add((c.R * 299 + c.G * 587 + c.B * 114) / 1000);
                    total++;
                }
            var (top, most) = counts.MaxBy(p => p.Value);
            output.WriteLine($"{stage}: {counts.Count} colours, {shades.Count} shades, the commonest #{top:X6} on {100.0 * most / total:F1} %");
            Assert.True(most * 4 <= total, $"#{top:X6} covers {100.0 * most / total:F1} % of the {stage} picture");
            Assert.True(shades.Count >= 120, $"only {shades.Count} shades in the {stage} picture: the background looks flat");
            lumas.Sort();
            int median = lumas[lumas.Count / 2], bright = lumas[lumas.Count * 995 / 1000];
            Assert.True(bright >= median + 80, $"no light stands out in {stage}: median brightness {median}, the brightest half percent {bright}");
            // The edges of the picture lie outside the walls on every first stage: they must not be the camera's clear colour.
            int clear = SmokeArtifacts.Count(image, 0, 0, image.Width, image.Height / 10, c => c.R == 0x0A && c.G == 0x08 && c.B == 0x12);
            Assert.True(clear * 20 < image.Width * image.Height / 10, $"{clear} pixels of the {stage} picture's top show the void");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
