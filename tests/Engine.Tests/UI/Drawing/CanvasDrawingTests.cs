/*
 * Checks what UI canvases hand to the renderer: draw order, batching, clipping, image geometry and
 * canvas scaling. A test builds a canvas with helpers inherited from the fixture, runs Game.Step
 * so that the frame is drawn, and then reads the recorded draws through UiDraws. Expected
 * positions are pixels of an 800 × 600 screen, so a box at offset zero is centred on (400, 300).
 * Changes made to a component after a step show up in the draws only once another step has run.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests.UI;

public class CanvasDrawingTests : UiFixture
{
    /// <summary>
    /// Sums half the absolute cross product of each vertex triple, so winding does not matter but
    /// overlapping triangles count twice. A 200 × 100 quad gives 10000 + 10000. The loop condition
    /// skips an incomplete last triple, and an empty list gives 0.
    /// </summary>
    static float Area(IReadOnlyList<Vertex> v)
    {
        float area = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Fact]
    public void OverlayCanvasesDrawAfterCamerasBySortingOrderInHierarchyOrder()
    {
        var s = SceneBuilder.Create("Cam");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        s.Object("Sprite").Add<SpriteRenderer>(r => r.Sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "w")));
        Game.LoadScene(s.Build());
        var front = NewCanvas("Front", sortingOrder: 5);
        // Back is created after Front but has the lower sorting order, so creation order alone
        // would put the draws the wrong way round.
        var back = NewCanvas("Back", sortingOrder: -1);
        var red = Texture2D.CreateSolid(4, 4, Color.Red, "red");
        With<Image>(Box(front.Transform, "F", Vector2.Zero, new(10, 10)), i => i.Sprite = Sprite.Create(red));
        With<Image>(Box(back.Transform, "B1", Vector2.Zero, new(10, 10)));
        // The label follows B1 in the same canvas and needs the text shader, so hierarchy order
        // gives image, text, and then Front's image as a third draw.
        var label = With<TextLabel>(Box(back.Transform, "B2", Vector2.Zero, new(200, 40)), l => { l.Font = TestFont; l.Text = "Hi"; });
        Game.Step();

        var draws = Device.LastFrame;
        Assert.Equal("Sprites/Default", draws[0].Material!.Shader.Name);
        var ui = UiDraws();
        Assert.Equal(new[] { "UI/Default", "UI/Text", "UI/Default" }, ui.Select(d => d.Material!.Shader.Name));
        // Overlay space is screen pixels: the 10 × 10 box sits at the centre of 800 × 600.
        Assert.Equal(new Vector3(395, 295, 0), ui[0].Bounds.Min);
        Assert.Equal(new Vector3(405, 305, 0), ui[0].Bounds.Max);
        // Each glyph is a quad of two triangles without shared vertices, hence six vertices per
        // glyph.
        Assert.Equal(label.Layout.Glyphs.Count * 6, ui[1].Vertices.Length);
    }

    [Fact]
    public void GraphicsBatchByMaterialAndTextureAndTheGroupsFade()
    {
        var canvas = NewCanvas();
        var sprite = Sprite.Create(Texture2D.CreateSolid(4, 4, Color.White, "w"));
        var other = Sprite.Create(Texture2D.CreateSolid(4, 4, Color.White, "o"));
        var panel = Box(canvas.Transform, "Panel", Vector2.Zero, new(300, 300));
        var group = With<CanvasGroup>(panel, g => g.Alpha = 0.5f);
        // These three share a sprite and so merge into one draw of 3 × 6 = 18 vertices. "Other"
        // differs only in its texture, which is enough to start a second draw.
        for (int i = 0; i < 3; i++) With<Image>(Box(panel, "Same" + i, new(i * 20, 0), new(10, 10)), im => im.Sprite = sprite);
        With<Image>(Box(panel, "Other", Vector2.Zero, new(10, 10)), im => { im.Sprite = other; im.Color = new Color(1, 1, 1, 0.5f); });
        Game.Step();
        var ui = UiDraws();
        Assert.Equal(2, ui.Count);
        Assert.Equal(18, ui[0].Vertices.Length);
        // The group's alpha multiplies the vertex colour: 0.5 × 255 = 127.5 is stored as 128. For
        // "Other" the image's own 0.5 comes on top, and 0.25 × 255 = 63.75 is stored as 64.
        Assert.Equal(128, ui[0].Vertices[0].Color.A);
        Assert.Equal(64, ui[1].Vertices[0].Color.A);

        group.Alpha = 0;
        Game.Step();
        // A fully transparent group must produce no draws at all, not draws with zero alpha.
        Assert.Empty(UiDraws());
    }

    [Fact]
    public void MasksClipByScissorAndCullWhatIsOutside()
    {
        var canvas = NewCanvas();
        var viewport = Box(canvas.Transform, "Viewport", Vector2.Zero, new(100, 100));
        With<Image>(viewport);
        // With its graphic hidden the viewport's own image is not drawn, so the single draw below
        // can only come from "Inside".
        With<Mask>(viewport, m => m.ShowMaskGraphic = false);
        // Spans 15 to 65 vertically while the viewport ends at 50, so it sticks out by 15. It
        // still keeps its six whole vertices, because the cut is left to the scissor rectangle and
        // not made in the geometry.
        With<Image>(Box(viewport, "Inside", new(0, 40), new(50, 50)));
        // Spans 375 to 425, wholly above the viewport, so it is dropped before drawing.
        With<Image>(Box(viewport, "Outside", new(0, 400), new(50, 50)));
        Game.Step();
        var draw = Assert.Single(UiDraws());
        Assert.Equal(6, draw.Vertices.Length);
        Assert.Equal(new RectInt(350, 250, 100, 100), draw.Scissor);
    }

    /// <summary>
    /// Columns are method, origin, clockwise, fill amount and the expected share of the rectangle's
    /// area. The radial rows hold because the sweep follows the rectangle's proportions and not
    /// true angles: an eighth of a 200 × 100 box is the triangle from the centre to the middle of
    /// an edge and on to a corner, 100 × 50 / 2 = 2500, which is 0.125 of 20000.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float> Fills => new()
    {
        { FillMethod.Horizontal, 0, true, 0.25f, 0.25f },
        { FillMethod.Vertical, 1, true, 0.6f, 0.6f },
        { FillMethod.Radial360, 0, true, 0.25f, 0.25f },
        { FillMethod.Radial360, 2, false, 0.125f, 0.125f },
        { FillMethod.Radial360, 0, true, 1f, 1f },
        { FillMethod.Radial180, 0, true, 0.5f, 0.5f },
        { FillMethod.Radial90, 3, false, 0.5f, 0.5f },
        { FillMethod.Radial90, 0, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCoverTheirShare(FillMethod method, int origin, bool clockwise, float amount, float share)
    {
        var canvas = NewCanvas();
        With<Image>(Box(canvas.Transform, "Fill", Vector2.Zero, new(200, 100)), i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillClockwise = clockwise;
            i.FillAmount = amount;
        });
        Game.Step();
        var ui = UiDraws();
        // An amount of 0 may leave nothing to draw, so a missing draw counts as zero area instead
        // of failing on the index.
        float area = ui.Count == 0 ? 0 : Area(ui[0].Vertices);
        Assert.Equal(200 * 100 * share, area, 1f);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsItsWay()
    {
        var canvas = NewCanvas();
        var image = With<Image>(Box(canvas.Transform, "Fill", Vector2.Zero, new(100, 100)), i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            // FillClockwise is not set here, so the first half of the test also relies on
            // clockwise being the default.
            i.FillOrigin = 0;
            i.FillAmount = 0.25f;
        });
        Game.Step();
        // From the bottom, a clockwise quarter covers the lower-left quarter of the square.
        var b = UiDraws()[0].Bounds;
        Assert.Equal(new Vector3(350, 250, 0), b.Min);
        Assert.Equal(new Vector3(400, 300, 0), b.Max);
        image.FillClockwise = false;
        Game.Step();
        b = UiDraws()[0].Bounds;
        // Turning the other way mirrors the quarter across the vertical centre line at x = 400;
        // the height range stays 250 to 300.
        Assert.Equal(new Vector3(400, 250, 0), b.Min);
        Assert.Equal(new Vector3(450, 300, 0), b.Max);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndShrinkThemInSmallRects()
    {
        var canvas = NewCanvas();
        // Matches the sprite's 24 pixels per unit, so one texture pixel is one canvas unit and the
        // 6 pixel borders come out 6 units wide.
        canvas.ReferencePixelsPerUnit = 24;
        var tex = Texture2D.CreateSolid(24, 24, Color.White, "panel");
        var sprite = Sprite.Create(tex, new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 24, new Vector4(6, 6, 6, 6));
        var rt = Box(canvas.Transform, "Panel", Vector2.Zero, new(100, 50));
        var image = With<Image>(rt, i => { i.Sprite = sprite; i.Type = ImageType.Sliced; });
        Game.Step();
        var v = UiDraws()[0].Vertices;
        // Three columns by three rows of quads. Their edges lie at 350, 350 + 6, 450 - 6 and 450.
        Assert.Equal(9 * 6, v.Length);
        var xs = v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { 350, 356, 444, 450 }, xs);

        image.FillCenter = false;
        // A width of 8 cannot hold two borders of 6, so both are scaled down by 8/12 to 4 and meet
        // at x = 400. Two columns of three quads are left.
        rt.SizeDelta = new Vector2(8, 50);
        Game.Step();
        v = UiDraws()[0].Vertices;
        // The borders shrink to 4 + 4, so the middle column is empty: the left and right columns remain.
        Assert.Equal(6 * 6, v.Length);
        xs = v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { 396, 400, 404 }, xs);
    }

    [Fact]
    public void TiledImagesRepeatTheirSpriteAndStretchWhenTilesWouldBeCountless()
    {
        var canvas = NewCanvas();
        canvas.ReferencePixelsPerUnit = 24;
        // At 24 pixels per unit on both sides a tile is 10 units wide, so a width of 25 holds 2.5
        // of them.
        var sprite = Sprite.Create(Texture2D.CreateSolid(10, 10, Color.White, "tile"), 24);
        var rt = Box(canvas.Transform, "Tiles", Vector2.Zero, new(25, 10));
        var image = With<Image>(rt, i => { i.Sprite = sprite; i.Type = ImageType.Tiled; });
        Game.Step();
        // Two whole tiles and half of a third, its texture cut in half too.
        var v = UiDraws()[0].Vertices;
        Assert.Equal(3 * 6, v.Length);
        // Skipping 12 vertices passes over the two whole tiles, which relies on tiles being
        // emitted from left to right.
        Assert.Equal(0.5f, v.Skip(12).Max(p => p.Uv.X), 3);

        // A tiny pixels-per-unit multiplier would ask for millions of tiles: the image is drawn stretched instead.
        image.PixelsPerUnitMultiplier = 1000;
        rt.SizeDelta = new Vector2(2000, 2000);
        Game.Step();
        // Six vertices are a single quad over the whole rectangle.
        Assert.Equal(6, UiDraws()[0].Vertices.Length);
    }

    [Fact]
    public void CanvasScalerBlendsWidthAndHeight()
    {
        var canvas = NewCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ByScreenSize;
        scaler.ReferenceResolution = new Vector2(400, 600);
        // The width ratio is 800 / 400 = 2 and the height ratio 600 / 600 = 1. The default match
        // takes the width alone, and a match of 1 the height alone.
        Assert.Equal(2f, scaler.FactorFor(800, 600, 96), 4);
        scaler.Match = 1;
        Assert.Equal(1f, scaler.FactorFor(800, 600, 96), 4);
        scaler.Match = 0.5f;
        // Halfway is the geometric mean, √(2 × 1) ≈ 1.414, not the average of 1.5.
        Assert.Equal(MathF.Sqrt(2), scaler.FactorFor(800, 600, 96), 4);
        // A screen without size falls back to a factor of 1, as a ratio of zero would be useless
        // to divide by.
        Assert.Equal(1f, scaler.FactorFor(0, 0, 96));
        Game.Step();
        // The step applies the factor to the canvas, whose rectangle then measures the screen in
        // scaled units: 800 / 1.414 ≈ 565.7 wide.
        Assert.Equal(MathF.Sqrt(2), canvas.ScaleFactor, 4);
        Assert.Equal(800 / MathF.Sqrt(2), canvas.RectTransform.Rect.Width, 2);
        scaler.Mode = CanvasScaleMode.Physical;
        Assert.Equal(2f, scaler.FactorFor(800, 600, 192), 4);
    }

    [Fact]
    public void AZeroSizeScreenCollapsesTheCanvasWithoutFaults()
    {
        var canvas = NewCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ByScreenSize;
        // Anchored to all four corners with a size delta of -20, so its size is the parent's less
        // 20 on each axis.
        var child = Rect(canvas.Transform, "Stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));
        With<TextLabel>(child, l => { l.Font = TestFont; l.Text = "minimised"; });
        Game.Step();
        scaler.Apply(canvas);
        canvas.FitToScreen(0, 0);
        Assert.Equal(Vector2.Zero, canvas.RectTransform.Rect.Size);
        // Zero less 20 is kept as a negative size and not clamped, so layout and text code must
        // cope with negative rectangles.
        Assert.Equal(new Vector2(-20, -20), child.Rect.Size);
        Game.Step();
        // IsFinite rejects both NaN and infinity, which a division by the zero size could leave
        // behind in the transform.
        Assert.True(float.IsFinite(child.Position.X));
    }
}
