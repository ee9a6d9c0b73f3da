using System.Diagnostics;
using Engine.Testing;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>The built game started as a process in a real window: plain start-up and the difficulty question, checked on screenshots.</summary>
public class GameWindowSmokeTest(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder data = TempFolder.Reserve("vell-window");

    public void Dispose()
    {
        data.Dispose();
        GC.SuppressFinalize(this);
    }

    bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
        return true;
    }

    /// <summary>Runs the game's executable with the arguments and a screenshot of its last frame; the loaded picture.</summary>
    async Task<Image> RunGame(string shotName, params string[] args)
    {
        var root = TestPaths.FindRepositoryRoot() ?? throw new InvalidOperationException("The tests run outside the repository.");
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Path.Combine(root, "game", "bin", here.Parent!.Name, here.Name, "Vell.dll");
        Assert.True(File.Exists(dll), $"No game build at {dll}");
        string shot = Path.Combine(SmokeArtifacts.Folder(), shotName);
        if (File.Exists(shot)) File.Delete(shot);

        var (exit, said) = await Start(dll, shot, args);
        if (SmokeArtifacts.WindowRefused(exit, said))
        {
            output.WriteLine($"The game's window did not open (exit {exit}); trying once more. {said}");
            await Task.Delay(500);
            (exit, said) = await Start(dll, shot, args);
        }
        output.WriteLine(said);
        Assert.True(exit == 0, $"exit {exit}: {said}");
        Assert.Contains("0 errors logged", said);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}");
        return Raylib.LoadImage(shot);
    }

    async Task<(int Exit, string Output)> Start(string dll, string shot, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(dll)!, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--data", data, "--screenshot", shot }.Concat(args)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90)))
        {
            try { await process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                process.Kill(true);
                throw new TimeoutException($"The game '{string.Join(' ', args)}' did not end within 90 s.");
            }
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    /// <summary>How many pixels of the rectangle (rows from the top) are within a few steps of the colour.</summary>
    static int Count(Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(Raylib.GetImageColor(image, x, y))) n++;
        return n;
    }

    static Func<Raylib_cs.Color, bool> Near(int r, int g, int b, int tolerance = 6) =>
        c => Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    static bool Light(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    [Fact]
    public async Task PlainStartUpPassesTheBootScreenIntoTheOpening()
    {
        if (NoDisplay()) return;
        // Boot screen at least 1.5 s, then the opening, where a new player's pilot walks up to the cliff's edge and waits
        // for the shot; the window is capped at 60 frames a second.
        var image = await RunGame("start-up.png", "--frames", "480");
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The opening's dusk in the upper right corner, its hint at the top, the cliff across the lower left.
            Assert.Equal(400, Count(image, 1260, 0, 1280, 20, Near(0x2A, 0x1B, 0x3D)));
            Assert.True(Count(image, 440, 40, 840, 100, Light) > 300, "no hint");
            Assert.True(Count(image, 100, 640, 500, 700, Near(0x4A, 0x3A, 0x2A, 24)) > 8000, "no cliff");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public async Task TheMainMenuShowsTheTabsTheWorldAndTheSelectedFirstStage()
    {
        if (NoDisplay()) return;
        var image = await RunGame("main-menu.png", "--scene", "MainMenu", "--frames", "200");
        try
        {
            // The tab names at the top, the shown world's golden name below them and the campaign's buttons at the bottom.
            Assert.True(Count(image, 330, 20, 910, 55, Light) > 300, "no tab names");
            Assert.True(Count(image, 590, 95, 690, 140, Near(0xFF, 0xD2, 0x4A, 30)) > 300, "no world name");
            Assert.True(Count(image, 380, 640, 620, 690, Near(0x3A, 0x4A, 0x7A, 12)) > 5000, "no achievements button");
            // The first stage's ring holds the selection, for keyboard and gamepad.
            Assert.True(Count(image, 280, 305, 385, 410, Near(0xF2, 0xC2, 0x4D, 12)) > 1200, "no selected first stage");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public async Task TheDifficultyQuestionShowsItsTitleMessageAndBothButtons()
    {
        if (NoDisplay()) return;
        var image = await RunGame("difficulty-question.png", "--scene", "DifficultyQuestion", "--frames", "60");
        try
        {
            // The dialog's panel at the centre, 560 × 300, and its two buttons.
            Assert.True(Count(image, 370, 215, 910, 230, Near(0x1E, 0x24, 0x36)) > 7000, "no dialog");
            Assert.True(Count(image, 425, 450, 615, 468, Near(0x3A, 0x4A, 0x7A)) > 2000, "no cancel button");
            // The confirm button holds the selection, for keyboard and gamepad.
            Assert.True(Count(image, 665, 450, 855, 468, Near(0xF2, 0xC2, 0x4D, 12)) > 2000, "no selected confirm button");
            // Each of the four texts puts light pixels in its own place: title, message, and both button titles.
            Assert.True(Count(image, 380, 235, 900, 275, Light) > 400, "no title text");
            Assert.True(Count(image, 380, 315, 900, 345, Light) > 300, "no message text");
            Assert.True(Count(image, 430, 420, 610, 460, Light) > 100, "no cancel title");
            Assert.True(Count(image, 670, 420, 850, 460, Light) > 100, "no confirm title");
            // Translated: the short words, not the long terms, which would reach the panel's left edge and wrap below the buttons.
            Assert.Equal(0, Count(image, 380, 235, 500, 275, Light));
            Assert.Equal(0, Count(image, 425, 474, 615, 484, Light));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public async Task TheLoadingScreenBriefsTheStageAndAsksForStart()
    {
        if (NoDisplay()) return;
        // The briefing slides in while the first stage loads, the capture fades, then the start prompt shows.
        var image = await RunGame("loading-briefing.png", "--scene", "LoadingBriefing", "--frames", "240");
        try
        {
            Assert.True(Count(image, 60, 150, 120, 185, Near(0xFF, 0xD2, 0x4A, 30)) > 50, "no stage number");
            Assert.True(Count(image, 110, 265, 400, 405, Light) > 600, "no objective lines");
            Assert.True(Count(image, 195, 475, 405, 520, Near(0xF2, 0xC2, 0x4D, 12)) > 4000, "no selected start button");
            Assert.True(Count(image, 430, 640, 850, 675, Light) > 500, "no start prompt");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
