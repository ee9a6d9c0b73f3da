using Engine.Testing;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// The game's <c>--scene PilotLook</c> in the real window: the pilot's bodies in a grid (content:
/// scenes/PilotLook.scene.json, the camera 5 units above and below the middle; rows of bodies at y 3.2, 0.2 and −2.8,
/// columns of poses 2.6 apart from x −6.5). Each body wears its own colour, the hit column is lighter, and the visor
/// turns to the side the pilot flies to.
/// </summary>
public sealed class PilotLookSmokeTest(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-pilot-look-smoke");

    public void Dispose()
    {
        folder.Dispose();
    }

    static readonly float[] Rows = [3.2f, 0.2f, -2.8f];

    static float ColumnX(int column) => -6.5f + column * 2.6f;

    static (int X, int Y) Pixel(Image image, float x, float y)
    {
        float perUnit = image.Height / 10f;
        return ((int)(image.Width / 2f + x * perUnit), (int)(image.Height / 2f - y * perUnit));
    }

    static Raylib_cs.Color At(Image image, float x, float y)
    {
        var (px, py) = Pixel(image, x, y);
        return Raylib.GetImageColor(image, px, py);
    }

    /// <summary>Visor-cyan pixels on the left and on the right half of a pilot's head.</summary>
    static (int Left, int Right) Visor(Image image, int column, int row)
    {
        float x = ColumnX(column), y = Rows[row];
        static bool Cyan(Raylib_cs.Color c) => c.B > c.R + 80 && c.G > c.R + 60;
        var (x0, y0) = Pixel(image, x - 0.7f, y + 0.85f);
        var (xm, _) = Pixel(image, x, y);
        var (x1, y1) = Pixel(image, x + 0.7f, y + 0.15f);
        return (SmokeArtifacts.Count(image, x0, y0, xm, y1, Cyan), SmokeArtifacts.Count(image, xm, y0, x1, y1, Cyan));
    }

    static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;

    [Fact]
    public void TheBodiesWearTheirColoursFlashWhenHitAndLookWhereTheyFly()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no DISPLAY. Run under xvfb-run to exercise the window.");
            return;
        }
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, "pilot-look.png");
        var (exit, log) = StageSmokeTest.Run(StageSmokeTest.GameBuild(), "--scene", "PilotLook", "--frames", "60", "--screenshot", shot, "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, log);
        Assert.Contains("60 frames run, 0 errors logged.", log);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "no screenshot: " + log);
            // The torsos at rest (content: sprites/pilot.sprites.json): gold for the basic armour, steel for the bulwark, red
            // for the bulwark's skin.
            var basic = At(image, ColumnX(0), Rows[0] - 0.05f);
            var bulwark = At(image, ColumnX(0), Rows[1] - 0.05f);
            var skin = At(image, ColumnX(0), Rows[2] - 0.05f);
            output.WriteLine($"basic {basic.R},{basic.G},{basic.B} bulwark {bulwark.R},{bulwark.G},{bulwark.B} skin {skin.R},{skin.G},{skin.B}");
            Assert.True(basic.R > 180 && basic.G > 150 && basic.B < 140, $"the basic armour's torso: ({basic.R}, {basic.G}, {basic.B})");
            Assert.True(bulwark.B > bulwark.R + 20 && bulwark.B > 140, $"the bulwark's torso: ({bulwark.R}, {bulwark.G}, {bulwark.B})");
            Assert.True(skin.R > skin.G + 60 && skin.R > skin.B + 60, $"the bulwark skin's torso: ({skin.R}, {skin.G}, {skin.B})");
            for (int row = 0; row < Rows.Length; row++)
            {
                var rest = At(image, ColumnX(0), Rows[row] - 0.05f);
                var hit = At(image, ColumnX(5), Rows[row] - 0.05f);
                Assert.True(Brightness(hit) > Brightness(rest) + 60, $"row {row}: the hit torso ({hit.R}, {hit.G}, {hit.B}) is lighter than at rest ({rest.R}, {rest.G}, {rest.B})");
                var front = Visor(image, 0, row);
                var right = Visor(image, 1, row);
                var left = Visor(image, 2, row);
                output.WriteLine($"row {row} visor front {front} flying right {right} flying left {left}");
                Assert.True(right.Right > 2 * right.Left, $"row {row}: flying right, the visor looks right: {right}");
                Assert.True(left.Left > 2 * left.Right, $"row {row}: flying left, the visor looks left: {left}");
                Assert.True(Math.Abs(front.Left - front.Right) * 4 < front.Left + front.Right, $"row {row}: at rest, the visor looks ahead: {front}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
