/*
 * Follows WorldText from component to draw call. Scene builds a camera and one label, loads them
 * and steps the game once; the tests then inspect the draws recorded by the null graphics device,
 * or the label's Bounds and Layout. Vertices and bounds are in world units, whereas the layout
 * below them works in font pixels.
 */
using Engine.Serialization;
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class WorldTextTests : IDisposable
{
    /// <summary>
    /// RecordDraws fills Device.LastFrame, which several tests read. Field initialisers run in
    /// order, so the game exists before the font is loaded.
    /// </summary>
    readonly TestGame game = TestGame.Create(new TestGameOptions { Screen = (1280, 720), RecordDraws = true });
    readonly Font font = TestFonts.Load("DejaVuSans");

    public void Dispose() => game.Dispose();

    static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    WorldText Scene(string text, Action<WorldText>? setup = null)
    {
        WorldText? label = null;
        var scene = SceneBuilder.Create("Text");
        scene.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 5);
        scene.Object("Label").Add<WorldText>(l =>
        {
            label = l;
            l.Font = font;
            l.Text = text;
            // Runs last, so a test can override the font or text set above.
            setup?.Invoke(l);
        });
        game.LoadScene(scene.Build());
        // The label is drawn during a step; before it there is no recorded frame to inspect.
        game.Step();
        return label!;
    }

    [Fact]
    public void DrawsOneQuadPerInkedGlyphFromTheFontPage()
    {
        var label = Scene("Hi there");
        var draw = Assert.Single(Device.LastFrame);
        // Seven inked glyphs, as the space draws nothing, at six vertices each make 42. They come
        // in one draw because glyphs of one size share a page.
        Assert.Equal(7 * 6, draw.Vertices.Length);
        var page = font.Pages[label.Layout.Glyphs[0].Page];
        Assert.Equal(page.Texture.DeviceHandle, draw.Texture);
        Assert.Equal(new Color32(255, 255, 255, page.Alpha[0]), page.Texture.GetPixel(0, 0));
    }

    // Size 10 at character size 1 is one unit per line; "A" is 18/32 of a line wide.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -0.28125f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -0.5625f, 0f)]
    public void TheAnchorPointSitsOnTheOrigin(TextAnchor anchor, float minX, float minY)
    {
        var label = Scene("A", t =>
        {
            t.FontSize = 32;
            t.CharacterSize = 10f / 32f;
            t.Anchor = anchor;
        });
        var b = label.Bounds;
        Assert.Equal(minX, b.Min.X, 4);
        Assert.Equal(minY, b.Min.Y, 4);
        // The bounds follow the advance, 18 / 32 = 0.5625, not the slightly wider ink. Centring
        // puts the left edge at half of that, -0.28125, and an upper anchor lets the line hang
        // down to -1.
        Assert.Equal(0.5625f, b.Size.X, 4);
        Assert.Equal(1f, b.Size.Y, 4);
    }

    [Fact]
    public void ColourAndTransformReachTheVertices()
    {
        var label = Scene("I", t =>
        {
            t.Color = Color.Red;
            t.Transform.Position = new Vector3(2, 1, 0);
        });
        var v = Device.LastFrame.Single().Vertices;
        Assert.All(v, x => Assert.Equal(new Color32(255, 0, 0), x.Color));
        Assert.All(v, x => Assert.InRange(x.Position.X, 2f, 3.2f));
        Assert.All(v, x => Assert.InRange(x.Position.Y, 1f - 3.2f, 1f));
        // Compared with no decimals, since the ink need not start exactly at the edge of the
        // bounds.
        Assert.Equal(label.Bounds.Min.X, v.Min(x => x.Position.X), 0);
    }

    [Fact]
    public void LinesAlignWithinTheBlock()
    {
        var label = Scene("AAAA\nA", t => t.Alignment = TextAlignment.Right);
        var lines = label.Layout.Lines;
        // Right-aligned lines differ in X but must share their right edge.
        Assert.Equal(lines[0].X + lines[0].Width, lines[1].X + lines[1].Width, 3);
    }

    [Fact]
    public void EmptyTextDrawsNothing()
    {
        Scene("");
        Assert.Empty(Device.LastFrame);
    }

    [Fact]
    public void AnUnchangedTextDrawsWithoutAllocating()
    {
        Scene("Fuel 87%");
        game.Step(3);
        // Looked up before counting starts, so only the text assignment and the Bounds read are
        // measured.
        var label = game.Find<WorldText>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            label.Text = "Fuel 87%";
            _ = label.Bounds;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
