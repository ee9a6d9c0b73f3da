using Engine.Hosting;
using Engine.Testing;
using Raylib_cs;
using Xunit;

namespace Engine.Smoke.Tests;

/// <summary>Where the smoke tests put their pictures, and the colour check they share.</summary>
static class SmokeArtifacts
{
    /// <summary>artifacts/ at the repository root when the tests run from a checkout, else beside the tests.</summary>
    public static string Folder() => Path.Combine(TestPaths.FindRepositoryRoot() ?? AppContext.BaseDirectory, "artifacts");

    /// <summary>Writes bottom-first rows as a PNG.</summary>
    public static unsafe void Save(Color32[] pixels, int width, int height, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Black);
        try
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[(height - 1 - y) * width + x];
                    Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(c.R, c.G, c.B, (byte)255));
                }
            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static void AssertColor(Color32 expected, Color32 actual, int tolerance = 1)
    {
        bool close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"Expected {expected}, got {actual}");
    }

    const string NoWindow = "No window could be opened";

    /// <summary>
    /// <see cref="GameHost.Run"/>, tried once more when the window did not open at all: now and then, on a loaded
    /// machine, the virtual display refuses a connection. The refused try is logged as a warning, not an error.
    /// </summary>
    public static HostRunResult Run(HostOptions options)
    {
        string? refused = null;
        var previous = EngineLog.Handler;
        EngineLog.Handler = (level, message, context) =>
        {
            if (refused == null && level == LogLevel.Error && message.Contains(NoWindow, StringComparison.Ordinal)) refused = message;
            else previous(level, message, context);
        };
        HostRunResult result;
        try
        {
            result = GameHost.Run(options);
        }
        finally
        {
            EngineLog.Handler = previous;
        }
        if (refused == null) return result;
        EngineLog.Warning($"{refused} Trying once more.");
        Thread.Sleep(500);
        return GameHost.Run(options);
    }

    /// <summary>Whether a run of the game's executable ended because its window could not be opened at all.</summary>
    public static bool WindowRefused(int exitCode, string output) =>
        exitCode != 0 && (output.Contains(NoWindow, StringComparison.Ordinal) || output.Contains("Failed to open display", StringComparison.Ordinal));

    /// <summary>A hidden 640 × 360 window on a fixed clock without an audio device, starting on the scene, for some frames.</summary>
    public static HostOptions Window(string scene, int frames) => new()
    {
        Graphics = GraphicsMode.Raylib,
        Audio = AudioMode.Null,
        Clock = ClockMode.Fixed,
        Screen = (640, 360),
        HiddenWindow = true,
        Frames = frames,
        StartScene = scene,
    };

    /// <summary>
    /// Runs a scene in a hidden window, 640 × 360 unless a size is given (fixed clock, no audio device), for some frames,
    /// asserts that nothing logged an error, and returns the last frame's screenshot (saved in the artifacts folder);
    /// unload it when done.
    /// </summary>
    public static Image RunScene(string scene, int frames, string file, (int Width, int Height)? screen = null)
    {
        string shot = Path.Combine(Folder(), file);
        if (File.Exists(shot)) File.Delete(shot);
        var options = Window(scene, frames);
        options.Screen = screen ?? options.Screen;
        options.ScreenshotPath = shot;
        var result = Run(options);
        Assert.Equal(0, result.Errors);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}");
        return Raylib.LoadImage(shot);
    }

    /// <summary>Pixels in [x0, x1) × [y0, y1) (rows from the top) that match.</summary>
    public static int Count(Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(Raylib.GetImageColor(image, x, y))) n++;
        return n;
    }

    /// <summary>How many different colours the pixels between two corners (rows from the top) hold.</summary>
    public static int Distinct(Image image, (int X, int Y) a, (int X, int Y) b)
    {
        var seen = new HashSet<int>();
        for (int y = Math.Min(a.Y, b.Y); y < Math.Max(a.Y, b.Y); y++)
            for (int x = Math.Min(a.X, b.X); x < Math.Max(a.X, b.X); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }
}
