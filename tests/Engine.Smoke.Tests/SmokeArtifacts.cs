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
}
