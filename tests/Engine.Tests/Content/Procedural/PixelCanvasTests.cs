/*
 * Checks the procedural sprite pipeline from single pixels up to loaded sprites. Drawing tests
 * chain calls on a small canvas and compare it with text art, exact colours or a hash. Sheet tests
 * pass JSON to SpriteSheetFile.Build, which yields a builder holding named frames, drawn either
 * from declared shapes or by the generator method in this class. The last tests pack builders into
 * atlas pages, or write sheet files under the content root and look sprites up by address. xUnit
 * makes a new instance for each test, so the game and its content folder are not shared between
 * tests.
 */
using Engine.ContentSystem;
using System.Numerics;
using System.Reflection;
using Engine.ContentSystem.Procedural;
using Engine.Testing;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class PixelCanvasTests : IDisposable
{
    TestGame game = null!;

    /// <summary>
    /// Expected numbers below are worked out from these channels, such as 180 to 220 for noise of
    /// 20 on Red, so changing a colour means recomputing them. Clear has all channels zero, which
    /// is what an untouched pixel compares equal to.
    /// </summary>
    static readonly Color32 Red = new(200, 40, 40), Blue = new(20, 40, 200), Clear = default;

    readonly string root;

    public PixelCanvasTests()
    {
        // Starts with no content files; the tests that need sheets write their own before they
        // look anything up.
        game = TestGame.Create(new TestGameOptions { Content = new Dictionary<string, string>() });
        root = game.ContentRoot;
        // File.WriteAllText does not create missing folders, so this one must exist before a test
        // writes a sheet into it.
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>The canvas as rows from the top: '#' drawn, '.' empty.</summary>
    static string[] Art(PixelCanvas c)
    {
        // Canvas y grows upwards while text reads downwards, so row y goes to index Height - 1 -
        // y. On a canvas 4 high, y = 0 lands in rows[3].
        var rows = new string[c.Height];
        for (int y = 0; y < c.Height; y++)
        {
            var chars = new char[c.Width];
            // Only an alpha of zero counts as empty. A faint pixel still prints '#', so colours
            // and opacity need their own asserts.
            for (int x = 0; x < c.Width; x++) chars[x] = c.GetPixel(x, y).A == 0 ? '.' : '#';
            rows[c.Height - 1 - y] = new string(chars);
        }
        return rows;
    }

    [Fact]
    public void ShapesCoverTheExpectedPixels()
    {
        // Radius counts pixels out from the centre pixel: radius 1 fills a 3 × 3 block, corners
        // included, and an ellipse with a vertical radius of 0 is still one row high, here five
        // pixels wide.
        Assert.Equal(new[] { ".....", ".###.", "#####", ".###.", "....." }, Art(new PixelCanvas(5, 5).Circle(2, 2, 1, Red).Ellipse(2, 2, 2, 0, Red)));
        // At radius 2 the corner pixel is about 2.83 from the centre and stays out, while the one
        // at offset (2, 1) is about 2.24 away and is drawn.
        Assert.Equal(new[] { ".###.", "#####", "#####", "#####", ".###." }, Art(new PixelCanvas(5, 5).Circle(2, 2, 2, Red)));
        // Oval takes a box instead of a centre, so it can have an even width; Circle is centred on
        // a pixel and spans 2r + 1.
        Assert.Equal(new[] { ".##.", "####", "####", ".##." }, Art(new PixelCanvas(4, 4).Oval(0, 0, 4, 4, Red)));
        Assert.Equal(new[] { "......", ".####.", ".####.", "......" }, Art(new PixelCanvas(6, 4).Rect(1, 1, 4, 2, Red)));
        // A corner radius of 2 removes just one pixel from each corner.
        Assert.Equal(new[] { ".####.", "######", "######", ".####." }, Art(new PixelCanvas(6, 4).RoundRect(0, 0, 6, 4, 2, Red)));
        // Bottom-left origin: y = 0 is the last printed row.
        Assert.Equal(new[] { "...#", "..#.", ".#..", "#..." }, Art(new PixelCanvas(4, 4).Line(0, 0, 3, 3, Red)));
    }

    [Fact]
    public void PolygonsFillPixelsWhoseCentreIsInside()
    {
        // Vertices lie on pixel corners, not on pixel centres. Edges at 1 and 5 therefore enclose
        // the centres 1.5 to 4.5, which are pixels 1 to 4, and the square is four wide rather than
        // five.
        var square = new PixelCanvas(6, 6).Polygon(new[] { new Vector2Int(1, 1), new Vector2Int(5, 1), new Vector2Int(5, 5), new Vector2Int(1, 5) }, Red);
        Assert.Equal(new[] { "......", ".####.", ".####.", ".####.", ".####.", "......" }, Art(square));
        // The slanted edge is at x = 4.17 for the bottom row's centre line y = 0.5, taking centres
        // 0.5 to 3.5, so four pixels. At y = 2.5 it is at x = 0.83 and takes one.
        var triangle = new PixelCanvas(5, 3).Polygon(new[] { new Vector2Int(0, 0), new Vector2Int(5, 0), new Vector2Int(0, 3) }, Red);
        // The hypotenuse passes exactly through the centre of pixel (2, 1): edges are half-open, so it stays out.
        Assert.Equal(new[] { "#....", "##...", "####." }, Art(triangle));
    }

    [Fact]
    public void SameCallsGiveTheSamePixels()
    {
        // Each call draws on a new canvas, so equal hashes come from two separate runs. The pinned
        // value depends on every operation here, on its arguments and on the order: Shade and
        // MirrorX work on what the earlier calls left behind.
        static PixelCanvas Draw() => new PixelCanvas(32, 32)
            .RadialGradient(new Vector2Int(16, 16), 16, new Color32(255, 220, 120), new Color32(40, 20, 80))
            .Circle(12, 18, 7, Red)
            .Polygon(new[] { new Vector2Int(3, 2), new Vector2Int(29, 6), new Vector2Int(17, 27) }, new Color32(30, 160, 90, 160))
            .Line(0, 31, 31, 0, Blue)
            .Noise(7, 12)
            .Dither(Blue, 6, new RectInt(0, 0, 32, 8))
            .Shade()
            .MirrorX();
        var a = Draw();
        Assert.Equal(a.Hash(), Draw().Hash());
        // Pinned: a change means generated art changed on every machine.
        Assert.Equal(0x69C67E9F06AC889DUL, a.Hash());
    }

    [Fact]
    public void NoiseDependsOnTheSeed()
    {
        var a = new PixelCanvas(8, 8).Fill(Red).Noise(1, 20);
        var b = new PixelCanvas(8, 8).Fill(Red).Noise(2, 20);
        Assert.NotEqual(a.Hash(), b.Hash());
        // Red has R = 200 and the amount is 20, so noise may move the channel to 180 at the lowest
        // and 220 at the highest.
        Assert.All(a.Pixels.ToArray(), p => Assert.InRange(p.R, 180, 220));
        // Noise leaves empty pixels alone; otherwise it would put specks on the transparent
        // background around a sprite.
        Assert.Equal(Clear, new PixelCanvas(2, 2).Noise(1, 20).GetPixel(0, 0));
    }

    [Fact]
    public void OutlineRingsTheDrawingWithADarkerPixel()
    {
        // The ring grows from the four direct neighbours only. One drawn pixel gets a plus shape,
        // and its diagonal neighbours stay empty.
        var c = new PixelCanvas(5, 5).Rect(2, 2, 1, 1, Red).Outline();
        Assert.Equal(new[] { ".....", "..#..", ".###.", "..#..", "....." }, Art(c));
        Assert.Equal(PixelCanvas.Darker(Red), c.GetPixel(1, 2));
        // Spells out the darkening in numbers: 200 becomes 120 and 40 becomes 24, so each channel
        // keeps 60 percent. The assert before it would still pass if Darker itself changed.
        Assert.Equal(new Color32(120, 24, 24), c.GetPixel(2, 3));
        Assert.Equal(Red, c.GetPixel(2, 2));
        // A colour passed to Outline replaces the darkened one, while the ring keeps its shape
        // with open corners.
        var coloured = new PixelCanvas(3, 3).Rect(1, 1, 1, 1, Red).Outline(Blue);
        Assert.Equal(Blue, coloured.GetPixel(1, 0));
        Assert.Equal(Clear, coloured.GetPixel(0, 0));
    }

    [Fact]
    public void ShadeLightsTopLeftAndDarkensBottomRight()
    {
        // The square covers x and y from 1 to 3 with an empty pixel all round, so each side has an
        // open edge to shade. With an amount of 40, lit edges go from 100 to 140 and dark ones to
        // 60.
        var c = new PixelCanvas(5, 5).Rect(1, 1, 3, 3, new Color32(100, 100, 100)).Shade(40);
        Assert.Equal(140, c.GetPixel(1, 3).R); // top-left corner
        Assert.Equal(140, c.GetPixel(2, 3).R); // top edge
        Assert.Equal(140, c.GetPixel(1, 2).R); // left edge
        Assert.Equal(100, c.GetPixel(2, 2).R); // inside
        Assert.Equal(60, c.GetPixel(3, 2).R);  // right edge
        Assert.Equal(60, c.GetPixel(2, 1).R);  // bottom edge
    }

    [Fact]
    public void GradientsReachTheirEndColours()
    {
        var linear = new PixelCanvas(5, 1).LinearGradient(new Vector2Int(0, 0), new Vector2Int(4, 0), new Color32(0, 0, 0), new Color32(200, 100, 0));
        // The step is x / 4 of the way along the axis, so R = 200 × x / 4. Both end points get
        // their exact colours.
        Assert.Equal(new byte[] { 0, 50, 100, 150, 200 }, Enumerable.Range(0, 5).Select(x => linear.GetPixel(x, 0).R));
        // Radius 4 from (4, 4) ends exactly at (8, 4). The corner (0, 0) is about 5.66 away,
        // beyond the radius, and keeps the outer colour instead of running past it.
        var radial = new PixelCanvas(9, 9).RadialGradient(new Vector2Int(4, 4), 4, new Color32(255, 255, 255), new Color32(0, 0, 0));
        Assert.Equal(255, radial.GetPixel(4, 4).R);
        Assert.Equal(0, radial.GetPixel(8, 4).R);
        Assert.Equal(0, radial.GetPixel(0, 0).R);
        // Masked painting takes its colour from the gradient but keeps the alpha already there.
        // The half-clear pixel turns Red at 128, and the empty ones beside it stay empty.
        var masked = new PixelCanvas(3, 1).Rect(1, 0, 1, 1, new Color32(9, 9, 9, 128))
            .LinearGradient(new Vector2Int(0, 0), new Vector2Int(2, 0), Red, Red, masked: true);
        Assert.Equal(new Color32(Red.R, Red.G, Red.B, 128), masked.GetPixel(1, 0));
        Assert.Equal(Clear, masked.GetPixel(0, 0));
    }

    [Fact]
    public void StampCompositesAndMirrorAndPaletteRework()
    {
        var half = new Color32(0, 0, 255, 128);
        var c = new PixelCanvas(4, 1).Fill(new Color32(255, 0, 0)).Stamp(new PixelCanvas(1, 1).Fill(half), 1, 0);
        // Source-over blending with alpha 128: red keeps 255 × 127 / 255 = 127, blue adds 128, and
        // the opaque background keeps the result at alpha 255.
        Assert.Equal(new Color32(127, 0, 128, 255), c.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0), c.GetPixel(0, 0));

        // The left half is copied onto the right: x = 0 goes to 4 and x = 1 to 3. With an odd
        // width the middle column maps to itself, so it stays clear.
        var m = new PixelCanvas(5, 1).Rect(0, 0, 1, 1, Red).Rect(1, 0, 1, 1, Blue).MirrorX();
        Assert.Equal(new[] { Red, Blue, Clear, Blue, Red }, m.Pixels.ToArray());

        // Each drawn pixel takes the nearest palette colour. By squared channel differences (190,
        // 60, 50) is 600 from Red and 51800 from Blue. An empty pixel is not matched at all and
        // stays clear.
        var p = new PixelCanvas(2, 1).Rect(0, 0, 1, 1, new Color32(190, 60, 50)).Palette(new[] { Blue, Red });
        Assert.Equal(Red, p.GetPixel(0, 0));
        Assert.Equal(Clear, p.GetPixel(1, 0));
    }

    [Fact]
    public void NineSliceBordersMustFitTheFrame()
    {
        var b = new SpriteSheetBuilder("ui");
        b.Frame("panel", 24, 24, border: new Vector4(6, 6, 6, 6));
        // Opposite borders may meet exactly: 5 + 5 fills the width of 10. One pixel more is an
        // error, as the next cases show.
        b.Frame("bar", 10, 4, border: new Vector4(5, 0, 5, 0));
        Assert.Equal(new Vector4(6, 6, 6, 6), b.Find("panel")!.Border);
        Assert.Equal(24f, b.Find("panel")!.PixelsPerUnit);
        // X and Z share the width and Y and W the height. Here 6 + 5 = 11 does not fit in 10, and
        // in the next case 4 + 7 = 11 does not fit the height.
        Assert.Throws<ArgumentException>(() => b.Frame("wide", 10, 10, border: new Vector4(6, 0, 5, 0)));
        Assert.Throws<ArgumentException>(() => b.Frame("tall", 10, 10, border: new Vector4(0, 4, 0, 7)));
        // Borders must also be whole, non-negative pixel counts, so -1 and 1.5 are refused even
        // though they would fit.
        Assert.Throws<ArgumentException>(() => b.Frame("neg", 10, 10, border: new Vector4(-1, 0, 0, 0)));
        Assert.Throws<ArgumentException>(() => b.Frame("half", 10, 10, border: new Vector4(1.5f, 0, 0, 0)));
        // A frame name may be used once per builder. The second "panel" fails although its size
        // differs from the first.
        Assert.Throws<ArgumentException>(() => b.Frame("panel", 4, 4));
        // Sprite.Create keeps the same limit on its own, so a sprite made without a builder cannot
        // carry overlapping borders either.
        var texture = Texture2D.Create(10, 10);
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(0, 0, 10, 10), Vector2.Zero, 24, new Vector4(6, 0, 5, 0)));
        Assert.Equal(new Vector4(5, 0, 5, 0), Sprite.Create(texture, new Rect(0, 0, 10, 10), Vector2.Zero, 24, new Vector4(5, 0, 5, 0)).Border);
    }

    [Fact]
    public void DeclaredSheetBuildsItsShapes()
    {
        // The sheet's pivot applies to frames that give none, so panel gets (0, 0) while dot keeps
        // its own. An outline of true darkens the fill, and a string names the colour. The frame
        // bar gives neither shape nor fill and comes out as a white rectangle.
        var sheet = SpriteSheetFile.Build("sprites/ui.sprites.json", """
            { "type": "SpriteSheet", "name": "ui", "pivot": [0, 0], "sprites": [
              { "name": "panel", "size": [24, 24], "shape": "roundRect", "fill": "#1d2b53", "border": [6, 6, 6, 6] },
              { "name": "dot", "size": [6, 6], "shape": "circle", "fill": "#ff004d", "outline": true, "pivot": [0.5, 0.5] },
              { "name": "bar", "size": [8, 3], "outline": "#000000" } ] }
            """);
        Assert.Equal("ui", sheet.Name);
        Assert.Equal(new[] { "panel", "dot", "bar" }, sheet.Frames.Select(f => f.Name));
        var panel = sheet.Find("panel")!;
        Assert.Equal(new Vector4(6, 6, 6, 6), panel.Border);
        Assert.Equal(Vector2.Zero, panel.Pivot);
        Assert.Equal(new Color32(0x1d, 0x2b, 0x53), panel.Canvas.GetPixel(12, 12));
        // The rounded corner must be transparent, not painted in the fill colour.
        Assert.Equal(0, panel.Canvas.GetPixel(0, 0).A);
        // A 4 × 4 disc drawn one pixel in, then ringed by its outline.
        Assert.Equal(new[] { "..##..", ".####.", "######", "######", ".####.", "..##.." }, Art(sheet.Find("dot")!.Canvas));
        Assert.Equal(PixelCanvas.Darker(new Color32(0xff, 0x00, 0x4d)), sheet.Find("dot")!.Canvas.GetPixel(0, 2));
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet.Find("dot")!.Pivot);
        var bar = sheet.Find("bar")!.Canvas;
        // The outline takes rows 0 and 2 of the three, which leaves only row 1 for the fill.
        Assert.Equal(new Color32(0, 0, 0), bar.GetPixel(3, 0));
        Assert.Equal(new Color32(255, 255, 255), bar.GetPixel(3, 1));
    }

    [Fact]
    public void APolygonFillsItsPointsAndLayersAreDrawnInOrderEachWithItsOwnOutline()
    {
        // The base of figure has the shape none, so what it shows comes from its layers. The
        // second layer covers x 2 to 5 and y 1 to 4. Its outline needs one pixel on each side, so
        // the green fill shrinks to x 3 to 4 and y 2 to 3.
        var sheet = SpriteSheetFile.Build("sprites/parts.sprites.json", """
            { "type": "SpriteSheet", "name": "parts", "sprites": [
              { "name": "wedge", "size": [6, 4], "shape": "polygon", "points": [[0, 0], [6, 0], [0, 4]], "fill": "#FF0000" },
              { "name": "figure", "size": [8, 6], "shape": "none", "layers": [
                { "at": [0, 0], "size": [8, 6], "shape": "rect", "fill": "#0000FF" },
                { "at": [2, 1], "size": [4, 4], "shape": "rect", "fill": "#00FF00", "outline": "#000000" } ] } ] }
            """);
        // The slanted edge crosses the row centres at x = 5.25, 3.75, 2.25 and 0.75 from the
        // bottom up, which gives 5, 4, 2 and 1 pixels.
        Assert.Equal(new[] { "#.....", "##....", "####..", "#####." }, Art(sheet.Find("wedge")!.Canvas));
        var figure = sheet.Find("figure")!.Canvas;
        Assert.Equal(new Color32(0, 0, 255), figure.GetPixel(0, 0));
        // The second layer covers the first with its fill and the outline round it; its transparent corners leave the first.
        Assert.Equal(new Color32(0, 0, 0), figure.GetPixel(3, 1));
        Assert.Equal(new Color32(0, 255, 0), figure.GetPixel(3, 2));
        Assert.Equal(new Color32(0, 0, 255), figure.GetPixel(2, 1));
        // Lies one pixel to the right of the second layer's box, so the outline must not have
        // spread past the layer's own size.
        Assert.Equal(new Color32(0, 0, 255), figure.GetPixel(6, 2));
    }

    [Fact]
    public void SoftShapesFadeFromTheCentreAndTheFlareKeepsItsRays()
    {
        var sheet = SpriteSheetFile.Build("sprites/lights.sprites.json", """
            { "type": "SpriteSheet", "name": "lights", "sprites": [
              { "name": "glow", "size": [32, 32], "shape": "glow", "fill": "#80FF40" },
              { "name": "flare", "size": [32, 32], "shape": "flare" } ] }
            """);
        var glow = sheet.Find("glow")!.Canvas;
        Assert.Equal(new Color32(0x80, 0xFF, 0x40, 255), glow.GetPixel(16, 16));
        // Pixel (24, 16) is 8 from the centre of a glow that reaches 16, so its alpha should be
        // near half of 255. The range leaves room for the exact shape of the falloff.
        Assert.InRange(glow.GetPixel(24, 16).A, 100, 155);
        Assert.Equal(0, glow.GetPixel(0, 16).A);
        // The corner pixel is about 19.8 from the centre, beyond the reach of 16. The glow must be
        // gone before the frame's edge or it would show as a square.
        Assert.Equal(0, glow.GetPixel(2, 2).A);
        Assert.True(glow.GetPixel(20, 16).A > glow.GetPixel(26, 16).A);

        var flare = sheet.Find("flare")!.Canvas;
        Assert.Equal(255, flare.GetPixel(16, 16).A);
        // Past the core only the rays are drawn: on the axes, not beside them.
        Assert.InRange(flare.GetPixel(16, 28).A, 40, 120);
        Assert.InRange(flare.GetPixel(4, 16).A, 40, 120);
        // Same height as the lit ray pixel (16, 28) but four columns to the side, so the rays must
        // be narrow.
        Assert.Equal(0, flare.GetPixel(20, 28).A);
        Assert.Equal(0, flare.GetPixel(28, 28).A);
    }

    [Fact]
    public void APolygonFillsItsPointsAndNoiseVariesOnlyTheDrawnPixels()
    {
        var sheet = SpriteSheetFile.Build("sprites/shapes.sprites.json", """
            { "type": "SpriteSheet", "name": "shapes", "sprites": [
              { "name": "wedge", "size": [6, 4], "shape": "polygon", "points": [[0, 0], [6, 0], [0, 4]], "fill": "#FFFFFF" },
              { "name": "rough", "size": [8, 8], "shape": "circle", "fill": "#808080", "noise": [3, 20] } ] }
            """);
        Assert.Equal(new[] { "#.....", "##....", "####..", "#####." }, Art(sheet.Find("wedge")!.Canvas));
        // The noise pair is seed first, then amount: seed 3, and a change of at most 20 either way
        // from 0x80, which is 108 to 148.
        var rough = sheet.Find("rough")!.Canvas;
        Assert.Equal(0, rough.GetPixel(0, 0).A);
        var greys = new HashSet<byte>();
        // The middle 4 × 4 block lies wholly inside the disc, so none of its 16 pixels is an empty
        // corner that would fail the range check.
        for (int y = 2; y < 6; y++)
            for (int x = 2; x < 6; x++)
            {
                var c = rough.GetPixel(x, y);
                Assert.InRange(c.R, 0x80 - 20, 0x80 + 20);
                greys.Add(c.R);
            }
        Assert.True(greys.Count > 3, "the noise varies the pixels");
    }

    [Theory]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "shape": "polygon" } ] }""", "sprites[0].points: a polygon needs its points")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "shape": "polygon", "points": [[0, 0], [4, 0]] } ] }""", "sprites[0].points: expected at least three")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "shape": "polygon", "points": [[0, 0], [5, 0], [0, 4]] } ] }""", "sprites[0].points[1]: outside the 4 x 4 sprite")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "points": [[0, 0], [4, 0], [0, 4]] } ] }""", "sprites[0].points: only a polygon has points")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "noise": [1, -2] } ] }""", "sprites[0].noise: the amount must not be negative")]
    [InlineData("""{ "type": "Sheet", "name": "x", "sprites": [] }""", "type: expected \"SpriteSheet\"")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [] }""", "name: missing")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x" }""", "either \"generator\" or \"sprites\"")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [], "colour": 1 }""", "colour: unknown field")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "shape": "star" } ] }""", "sprites[0].shape: unknown shape \"star\"")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4] } ] }""", "sprites[0].size: expected 2 whole numbers")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [8, 4], "shape": "glow" } ] }""", "sprites[0].size: a glow needs a square size")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "fill": "red" } ] }""", "sprites[0].fill: expected a colour")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "border": [3, 0, 3, 0] } ] }""", "sprites[0]: sheet 'x', frame 'a': border")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "sizee": 1 } ] }""", "sprites[0].sizee: unknown field")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "generator": "nowhere/none" }""", "generator: no [SpriteGenerator(\"nowhere/none\")] method")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ }""", "line 1:")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "points": [[0, 0], [1, 0], [0, 1]] } ] }""", "sprites[0].points: only a polygon has points")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "shape": "polygon", "points": [[0, 0], [1, 0]] } ] }""", "sprites[0].points: expected at least three")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "layers": [ { "size": [2, 2] } ] } ] }""", "sprites[0].layers[0].at: missing")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [ { "name": "a", "size": [4, 4], "layers": [ { "at": [0, 0], "size": [2, 2], "name": "b" } ] } ] }""", "sprites[0].layers[0].name: unknown field")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "sprites": [], "tileSet": {} }""", "either \"generator\" or \"sprites\"")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "tileSet": { "body": "sand" } }""", "tileSet.body: unknown body \"sand\"")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "tileSet": { "ledge": "glass" } }""", "tileSet.ledge: unknown ledge \"glass\"")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "tileSet": { "size": 8 } }""", "tileSet.size: must be at least 16")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "tileSet": { "rim": "brown" } }""", "tileSet.rim: expected a colour")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "tileSet": { "variants": -1 } }""", "tileSet.variants: must be at least 0")]
    [InlineData("""{ "type": "SpriteSheet", "name": "x", "tileSet": { "edges": 1 } }""", "tileSet.edges: unknown field")]
    public void BrokenSheetsNameTheFileAndField(string json, string message)
    {
        var ex = Assert.Throws<SpriteSheetFormatException>(() => SpriteSheetFile.Build("sprites/bad.sprites.json", json));
        // The file comes first in the message, so an author with many sheets knows which one to
        // open.
        Assert.StartsWith("sprites/bad.sprites.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Found through its attribute path, not called by name. Two tests rely on the path and the
    /// frame names. The frame idle leaves its pivot to the sheet, and shoot_0 sets one, so both
    /// sources can be told apart.
    /// </summary>
    [SpriteGenerator("tests/turret")]
    static void Turret(SpriteSheetBuilder b)
    {
        b.Frame("idle", 12, 12).Circle(6, 6, 4, Red).Outline();
        b.Frame("shoot_0", 12, 12, pivot: new Vector2(0.5f, 0f)).Circle(6, 6, 5, Red);
    }

    [Fact]
    public void GeneratorBackedSheetRunsTheGenerator()
    {
        var sheet = SpriteSheetFile.Build("sprites/turret.sprites.json",
            """{ "type": "SpriteSheet", "name": "turret", "generator": "tests/turret", "pixelsPerUnit": 12, "pivot": [0.5, 0.25] }""");
        Assert.Equal(new[] { "idle", "shoot_0" }, sheet.Frames.Select(f => f.Name));
        // The sheet's JSON supplies the scale and the default pivot to a generator that mentions
        // neither. A pivot given in the generator wins, as the second frame shows.
        Assert.Equal(12f, sheet.Frames[0].PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.25f), sheet.Frames[0].Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), sheet.Frames[1].Pivot);
        Assert.Contains("tests/turret", SpriteGenerators.Paths);
    }

    /// <summary>
    /// Bodies are empty because only the signatures matter here. Neither method has the attribute,
    /// so they do not join the registered generators that other tests use.
    /// </summary>
    static void TakesNothing() { }
    static void TakesBuilder(SpriteSheetBuilder b) { }

    [Fact]
    public void GeneratorsMustHaveTheRightShapeAndUniquePaths()
    {
        // Both flags are needed: without NonPublic and Static, GetMethod returns null for these
        // private static helpers.
        var flags = BindingFlags.Static | BindingFlags.NonPublic;
        var wrong = typeof(PixelCanvasTests).GetMethod(nameof(TakesNothing), flags)!;
        var right = typeof(PixelCanvasTests).GetMethod(nameof(TakesBuilder), flags)!;
        // The pairs are handed straight to Collect, so the faulty declarations stay inside this
        // test.
        var signature = Assert.Throws<InvalidOperationException>(() => SpriteGenerators.Collect(new[] { (new SpriteGeneratorAttribute("a"), wrong) }));
        Assert.Contains("must be 'static void TakesNothing(SpriteSheetBuilder b)'", signature.Message);
        var twice = Assert.Throws<InvalidOperationException>(() =>
            SpriteGenerators.Collect(new[] { (new SpriteGeneratorAttribute("a"), right), (new SpriteGeneratorAttribute("a"), right) }));
        Assert.Contains("is on both", twice.Message);
    }

    [Fact]
    public void AtlasPacksEveryFrameWithoutOverlapTheSameWayEachTime()
    {
        // Builds both sheets anew on each call, so the second pack shares no canvas or builder
        // with the first.
        SpriteAtlas Pack()
        {
            var a = new SpriteSheetBuilder("a");
            var b = new SpriteSheetBuilder("b");
            for (int i = 0; i < 30; i++)
            {
                // Each frame has a colour of its own, and i × 8 reaches only 232, so the byte cast
                // does not wrap. A frame copied to the wrong place therefore shows up in the
                // corner checks.
                a.Frame("f" + i, 10 + i % 7, 8 + i % 5).Fill(new Color32((byte)(i * 8), 100, 50));
                b.Frame("g" + i, 20 - i % 9, 6 + i % 4).Fill(new Color32(50, (byte)(i * 8), 100));
            }
            return SpriteAtlas.Pack(new[] { a, b }, pageSize: 64, padding: 2);
        }
        var atlas = Pack();
        Assert.Equal(60, atlas.Sprites.Count);
        // One page cannot be enough. The frames take at least 30 × 80 + 30 × 72 = 4560 pixels
        // before padding, and a 64 × 64 page has 4096.
        Assert.True(atlas.Pages.Count > 1);
        foreach (var s in atlas.Sprites)
        {
            var page = atlas.Pages[s.Page];
            Assert.Equal(s.Frame.Canvas.GetPixel(0, 0), page.GetPixel(s.Rect.X, s.Rect.Y));
            // XMax and YMax lie one past the last pixel, hence the - 1. Checking two opposite
            // corners shows that the whole frame was copied at the right offset.
            Assert.Equal(s.Frame.Canvas.GetPixel(s.Rect.Width - 1, s.Rect.Height - 1), page.GetPixel(s.Rect.XMax - 1, s.Rect.YMax - 1));
            // Compares each pair on the same page. Equal rectangles on different pages are fine,
            // and a sprite must not be compared with itself.
            foreach (var o in atlas.Sprites)
                if (!ReferenceEquals(s, o) && s.Page == o.Page) Assert.False(s.Rect.Overlaps(o.Rect), $"{s.Address} overlaps {o.Address}");
        }
        // Addresses, pages and rectangles are compared in order, then the page pixels by hash, so
        // a change in packing order fails even if the pages look alike.
        var again = Pack();
        Assert.Equal(atlas.Sprites.Select(s => (s.Address, s.Page, s.Rect)), again.Sprites.Select(s => (s.Address, s.Page, s.Rect)));
        Assert.Equal(atlas.Pages.Select(p => p.Hash()), again.Pages.Select(p => p.Hash()));
    }

    [Fact]
    public void ContentSheetsLoadIntoOneAtlasByAddress()
    {
        File.WriteAllText(Path.Combine(root, "sprites", "ui.sprites.json"),
            """{ "type": "SpriteSheet", "name": "ui", "sprites": [ { "name": "panel", "size": [24, 24], "shape": "roundRect", "fill": "#1d2b53", "border": [6, 6, 6, 6] } ] }""");
        Directory.CreateDirectory(Path.Combine(root, "sprites", "enemies"));
        File.WriteAllText(Path.Combine(root, "sprites", "enemies", "turret.sprites.json"),
            """{ "type": "SpriteSheet", "name": "turret", "generator": "tests/turret" }""");
        // Nothing here calls Load, so the lookup itself has to bring in the files just written.
        // The address is the sheet name and the frame name.
        var panel = GeneratedSprites.Find("ui/panel");
        Assert.NotNull(panel);
        Assert.Equal(new Vector4(6, 6, 6, 6), panel!.Frame.Border);
        // The enemies folder plays no part in the address; only the sheet's name does.
        Assert.NotNull(GeneratedSprites.Find("turret/shoot_0"));
        Assert.Null(GeneratedSprites.Find("ui/missing"));
        Assert.Equal(new[] { "turret", "ui" }, GeneratedSprites.Sheets.Select(s => s.Name));

        // As a sprite: the page texture, the frame's rect, pivot, pixels per unit and border.
        var sprite = Content.Load<Sprite>("ui/panel");
        // Loading through Content must return the very object the atlas entry holds, not an equal
        // copy.
        Assert.Same(panel.Sprite, sprite);
        Assert.Equal(new Vector4(6, 6, 6, 6), sprite.Border);
        Assert.Equal(24f, sprite.PixelsPerUnit);
        // The sprite's rectangle is its place on the shared page, so a pixel of the frame is found
        // by adding the rectangle's X and Y, as the next assert does.
        Assert.Equal(new Rect(panel.Rect.X, panel.Rect.Y, 24, 24), sprite.Rect);
        Assert.Equal(panel.Frame.Canvas.GetPixel(12, 12), sprite.Texture!.GetPixel(panel.Rect.X + 12, panel.Rect.Y + 12));
        Assert.Equal(FilterMode.Point, sprite.Texture.FilterMode);
        Assert.Equal(new Vector2(0.5f, 0f), Content.Load<Sprite>("turret/shoot_0").Pivot);
    }

    [Fact]
    public void TwoSheetsWithOneNameAreAnError()
    {
        // Both sheets are valid and empty, so the shared name is the only thing that can fail.
        foreach (var file in new[] { "a.sprites.json", "b.sprites.json" })
            File.WriteAllText(Path.Combine(root, "sprites", file), """{ "type": "SpriteSheet", "name": "same", "sprites": [] }""");
        var ex = Assert.Throws<SpriteSheetFormatException>(() => GeneratedSprites.Load());
        // The later file in path order gets the blame and the earlier one is named as the holder.
        // The full text is compared, so that order is part of the rule.
        Assert.Equal("sprites/b.sprites.json: sheet name 'same' is also used by sprites/a.sprites.json", ex.Message);
    }
}
