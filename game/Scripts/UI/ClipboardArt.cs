/*
 * Paints a sheet of small interface sprites in code. Generate asks the builder for one named
 * canvas per frame and either draws on it with chained calls or passes it to a painter method
 * below. Coordinates are pixels with y growing upward, so row 0 is the bottom edge. The painters
 * share only the fixed palette, so one frame does not depend on another. Inside a painter the
 * order of calls matters: later calls paint over earlier ones, and details drawn after Shade and
 * Outline keep their exact colour.
 */
using Engine;
using Engine.ContentSystem.Procedural;

namespace Vell;

/// <summary>
/// The art of the results and pause clipboard and of the item cards, drawn at load: the board with its clip, the
/// paper sheets and their shadow, the tabs, the normal and hard-mode stars, the objective marks, the settings
/// controls and the pilot's four portraits; the card's rays and vignette.
/// </summary>
public static class ClipboardArt
{
    /// <summary>
    /// The palette goes by material: the plain name is the fill, Dark serves outlines and creases,
    /// Light serves highlights.
    /// </summary>
    static readonly Color32 Wood = new(0x8A, 0x5A, 0x30, 255), WoodDark = new(0x5A, 0x36, 0x18, 255), WoodLight = new(0xA8, 0x74, 0x42, 255);
    static readonly Color32 Paper = new(0xF6, 0xEE, 0xD6, 255), PaperEdge = new(0xD8, 0xC8, 0xA2, 255), Rule = new(0x9C, 0xB8, 0xD8, 255);
    static readonly Color32 Steel = new(0xC8, 0xCE, 0xD8, 255), SteelDark = new(0x6A, 0x72, 0x80, 255), SteelLight = new(0xF0, 0xF4, 0xFA, 255);
    static readonly Color32 Gold = new(0xFF, 0xD2, 0x3A, 255), GoldDark = new(0x9A, 0x60, 0x14, 255), GoldLight = new(0xFF, 0xF4, 0xB8, 255);
    static readonly Color32 Ember = new(0xFF, 0x5A, 0x2E, 255), EmberDark = new(0x7A, 0x14, 0x10, 255), EmberLight = new(0xFF, 0xD0, 0x70, 255);
    /// <summary>
    /// Alpha 60 of 255, about a quarter opaque, so the empty star place lets the paper show
    /// through.
    /// </summary>
    static readonly Color32 Slot = new(0x20, 0x18, 0x10, 60);
    static readonly Color32 Ink = new(0x2A, 0x22, 0x1C, 255);
    static readonly Color32 Helmet = new(0xF2, 0xC1, 0x4E, 255), HelmetDark = new(0x7A, 0x5A, 0x16, 255);
    static readonly Color32 Visor = new(0x4F, 0xD3, 0xE8, 255), VisorLight = new(0xC8, 0xF6, 0xFF, 255);
    static readonly Color32 Skin = new(0xE8, 0xB4, 0x8A, 255), SkinDark = new(0xB0, 0x7A, 0x56, 255);

    [SpriteGenerator("ui/clipboard")]
    public static void Generate(SpriteSheetBuilder b)
    {
        // The sizes given here must suit the painters: Board, Sheet, Clip, Check, Cross and
        // Portrait draw at fixed coordinates, so a resized frame needs its painter changed too.
        // Stars, vignette and ray read the canvas size instead.
        Board(b.Frame("board", 32, 32, border: new System.Numerics.Vector4(10, 10, 10, 10)));
        Sheet(b.Frame("paper", 24, 24, border: new System.Numerics.Vector4(6, 6, 6, 6)), Paper, PaperEdge);
        Sheet(b.Frame("shadowSheet", 24, 24, border: new System.Numerics.Vector4(6, 6, 6, 6)), new Color32(0xC6, 0xB8, 0x96, 255), new Color32(0xA0, 0x90, 0x6E, 255));
        // One painted row at the bottom of a 14-row frame; the empty rows above it set the line
        // spacing when the frame is repeated vertically.
        b.Frame("rule", 8, 14).Rect(0, 0, 8, 1, Rule);
        Clip(b.Frame("clip", 56, 22));
        // The rectangle is 28 high in a frame of 24, so the top 4 rows and most of the upper
        // rounding fall outside: the tab is round at the bottom and cut straight at the top.
        b.Frame("tab", 24, 24, border: new System.Numerics.Vector4(8, 4, 8, 8)).RoundRect(0, 0, 24, 28, 6, Paper).Outline(PaperEdge);
        Star(b.Frame("star", 20, 20), Gold, GoldDark, GoldLight);
        Star(b.Frame("starHard", 20, 20), Ember, EmberDark, EmberLight);
        StarShape(b.Frame("starSlot", 20, 20), Slot);
        Check(b.Frame("check", 14, 14));
        Cross(b.Frame("cross", 14, 14));
        b.Frame("box", 14, 14).RoundRect(0, 0, 14, 14, 3, new Color32(255, 255, 255, 255)).RoundRect(2, 2, 10, 10, 2, new Color32(0xE8, 0xE0, 0xC8, 255)).Outline(SteelDark);
        b.Frame("track", 16, 8, border: new System.Numerics.Vector4(4, 3, 4, 3)).RoundRect(0, 0, 16, 8, 3, new Color32(0x3A, 0x30, 0x26, 255));
        b.Frame("trackFill", 16, 8, border: new System.Numerics.Vector4(4, 3, 4, 3)).RoundRect(0, 0, 16, 8, 3, new Color32(255, 255, 255, 255));
        b.Frame("knob", 14, 14).Circle(7, 7, 6, Steel).Shade().Outline(SteelDark);
        b.Frame("badge", 12, 12).Circle(6, 6, 5, new Color32(0xFF, 0x3B, 0x30, 255)).Outline(new Color32(0xFF, 0xE0, 0xD8, 255));
        Portrait(b.Frame("portraitLow", 40, 40), Mood.Low);
        Portrait(b.Frame("portraitMid", 40, 40), Mood.Mid);
        Portrait(b.Frame("portraitHigh", 40, 40), Mood.High);
        Portrait(b.Frame("portraitPointing", 40, 40), Mood.Pointing);
        // The pivot is the middle of the bottom edge, the narrow foot of the wedge, so a rotated
        // ray turns about its foot.
        Ray(b.Frame("ray", 24, 96, pivot: new System.Numerics.Vector2(0.5f, 0f)));
        Vignette(b.Frame("vignette", 128, 72));
        b.Frame("cardGlow", 64, 64).Glow(new Color32(255, 255, 255, 200));
    }

    static void Board(PixelCanvas c)
    {
        c.RoundRect(0, 0, 32, 32, 7, Wood);
        // Six grain lines, at y 4, 9, 14, 19, 24 and 29. Those whose y divides by 3 (9 and 24)
        // rise by one pixel, which breaks up the regular pattern.
        for (int y = 4; y < 30; y += 5) c.Line(3, y, 28, y + (y % 3 == 0 ? 1 : 0), WoodLight);
        c.Line(6, 11, 24, 12, WoodDark);
        // Shading follows the grain so that it covers fill and lines alike; the outline comes last
        // and keeps its plain colour.
        c.Shade(30);
        c.Outline(WoodDark);
    }

    static void Sheet(PixelCanvas c, Color32 fill, Color32 edge)
    {
        c.Rect(0, 0, 24, 24, fill);
        c.Outline(edge);
        // A fold at the lower right corner.
        c.Polygon(new Vector2Int[] { new(18, 0), new(24, 0), new(24, 6) }, edge);
    }

    static void Clip(PixelCanvas c)
    {
        c.RoundRect(4, 0, 48, 14, 4, Steel);
        c.RoundRect(14, 8, 28, 14, 5, Steel);
        c.RoundRect(21, 12, 14, 6, 3, new Color32(0, 0, 0, 0));
        c.Shade(50);
        c.Outline(SteelDark);
        c.Line(8, 3, 47, 3, SteelLight);
        // The rivets at x 10 and 45 mirror each other about 27.5, the middle of the plate, which
        // covers columns 4 to 51.
        c.Circle(10, 7, 2, SteelDark);
        c.Circle(45, 7, 2, SteelDark);
    }

    static Vector2Int[] StarPoints(int size)
    {
        // Five points and five inner corners around the centre, the first point straight up.
        var points = new Vector2Int[10];
        // The half pixel taken from cy shifts the star down. For size 20 the centre is (10, 9.5),
        // the outer radius 10 and the inner radius 4.2.
        float cx = size / 2f, cy = size / 2f - 0.5f, outer = size / 2f, inner = size * 0.21f;
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Steps of 36 degrees counter-clockwise from straight up, even steps on the outer
            // radius and odd ones on the inner. For size 20, step 0 gives (10, 20), step 1 (8, 13)
            // and step 2 (0, 13).
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2Int((int)MathF.Round(cx + r * MathF.Cos(a)), (int)MathF.Round(cy + r * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>
    /// Takes the size from the width alone, so the frame has to be square.
    /// </summary>
    static void StarShape(PixelCanvas c, Color32 fill) => c.Polygon(StarPoints(c.Width), fill);

    static void Star(PixelCanvas c, Color32 fill, Color32 dark, Color32 light)
    {
        StarShape(c, fill);
        c.Shade(45);
        c.Outline(dark);
        // Three pixels on a rising diagonal up and left of the centre, at (7, 11), (8, 12) and (9,
        // 13) in a 20-pixel star, form the glint.
        c.Plot(c.Width / 2 - 2, c.Height / 2 + 2, light);
        c.Plot(c.Width / 2 - 1, c.Height / 2 + 3, light);
        c.Plot(c.Width / 2 - 3, c.Height / 2 + 1, light);
    }

    static void Check(PixelCanvas c)
    {
        var green = new Color32(0x2E, 0xA8, 0x48, 255);
        c.Polygon(new Vector2Int[] { new(1, 7), new(4, 10), new(6, 7), new(11, 13), new(14, 10), new(6, 1) }, green);
        c.Outline(new Color32(0x14, 0x5A, 0x22, 255));
    }

    static void Cross(PixelCanvas c)
    {
        var red = new Color32(0xD8, 0x3A, 0x30, 255);
        // Twelve corners in order round the edge, symmetric about (7, 7); listed out of order, the
        // edges would cross and the shape would break.
        c.Polygon(new Vector2Int[] { new(1, 3), new(3, 1), new(7, 5), new(11, 1), new(13, 3), new(9, 7), new(13, 11), new(11, 13), new(7, 9), new(3, 13), new(1, 11), new(5, 7) }, red);
        c.Outline(new Color32(0x6A, 0x14, 0x10, 255));
    }

    /// <summary>
    /// Picks the facial features only, the head being common to the four; a new value without a
    /// case in Portrait would give a face with no eyes or mouth.
    /// </summary>
    enum Mood { Low, Mid, High, Pointing }

    static void Portrait(PixelCanvas c, Mood mood)
    {
        // Shoulders, the helmet's dome with its rim, the face in the open helmet and the raised visor.
        c.RoundRect(6, 0, 28, 9, 4, HelmetDark);
        c.RoundRect(8, 0, 24, 7, 3, Helmet);
        c.Circle(20, 21, 15, Helmet);
        c.Shade(40);
        // Face and visor are painted after Shade, so they stay flat in colour while the helmet and
        // shoulders are shaded.
        c.RoundRect(11, 8, 18, 17, 6, Skin);
        c.RoundRect(9, 24, 22, 6, 3, Visor);
        c.Line(11, 28, 28, 28, VisorLight);
        c.Outline(HelmetDark);
        c.Line(12, 9, 27, 9, SkinDark);
        // Eyes and mouth.
        switch (mood)
        {
            case Mood.Low:
                c.Line(14, 19, 16, 18, Ink);
                c.Line(23, 18, 25, 19, Ink);
                c.Rect(15, 16, 1, 1, Ink).Rect(24, 16, 1, 1, Ink);
                c.Line(16, 11, 23, 11, Ink);
                c.Plot(15, 12, Ink);
                c.Plot(24, 12, Ink);
                c.Rect(28, 17, 2, 3, VisorLight);
                break;
            case Mood.Mid:
                c.Rect(15, 16, 2, 2, Ink).Rect(23, 16, 2, 2, Ink);
                c.Line(16, 12, 23, 12, Ink);
                c.Plot(15, 13, Ink);
                c.Plot(24, 13, Ink);
                break;
            case Mood.High:
                // Each eye is two short strokes that meet at the top, an arch as of eyes closed in
                // laughter.
                c.Line(14, 16, 15, 17, Ink).Line(16, 17, 17, 16, Ink);
                c.Line(22, 16, 23, 17, Ink).Line(24, 17, 25, 16, Ink);
                c.Polygon(new Vector2Int[] { new(14, 13), new(26, 13), new(23, 10), new(17, 10) }, Ink);
                c.Rect(17, 12, 6, 1, new Color32(255, 255, 255, 255));
                // Two sparks on each side, clear of the helmet: (5, 34) lies almost 20 pixels from
                // the dome's centre, whose radius is 15. Drawn after Outline, they get no dark
                // edge.
                c.Plot(5, 34, GoldLight);
                c.Plot(4, 35, Gold);
                c.Plot(35, 32, GoldLight);
                c.Plot(36, 33, Gold);
                break;
            case Mood.Pointing:
                c.Rect(15, 16, 2, 2, Ink).Rect(23, 16, 2, 2, Ink);
                c.Rect(18, 11, 4, 2, Ink);
                // An arm raised to the side, its glove pointing up.
                var arm = new PixelCanvas(14, 22);
                // The arm has a canvas of its own so that Outline runs round the arm alone and
                // separates it from the finished helmet it is stamped over.
                arm.RoundRect(1, 1, 5, 13, 2, new Color32(0x8A, 0x6A, 0x26, 255));
                arm.RoundRect(0, 12, 8, 7, 3, new Color32(0xEE, 0xEE, 0xF2, 255));
                arm.Rect(5, 16, 2, 6, new Color32(0xEE, 0xEE, 0xF2, 255));
                arm.Outline(new Color32(0x3A, 0x2A, 0x10, 255));
                c.Stamp(arm, 31, 2);
                break;
        }
    }

    // Clear over the middle, darkening toward the edges and corners (an ellipse over the whole frame).
    static void Vignette(PixelCanvas c)
    {
        float cx = (c.Width - 1) / 2f, cy = (c.Height - 1) / 2f;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                // Dividing by half the width and half the height makes the distance 1 near the
                // middle of each edge and about 1.4 in the corners, whatever the frame's
                // proportions.
                float dx = (x - cx) / (c.Width / 2f), dy = (y - cy) / (c.Height / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is 0 up to distance 0.45 and full from 1.3 on. In the 128 by 72 frame the
                // middle of the left edge gets t of about 0.64 and, squared, alpha 103; the
                // corners are clamped to 255.
                float t = Math.Clamp((d - 0.45f) / 0.85f, 0f, 1f);
                // The pixels are white and only alpha varies, so any darkening comes from the tint
                // the sprite is drawn with.
                c.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * t * t)));
            }
    }

    // A wedge widening from its foot, fading out toward its wide end.
    static void Ray(PixelCanvas c)
    {
        for (int y = 0; y < c.Height; y++)
        {
            // Multiplies before dividing, since 11 / 96 alone is 0 in whole numbers. In the 24 by
            // 96 frame, half goes from 1 at the foot to 11 at the top, so the ray widens from 2 to
            // 22 pixels and leaves one empty column on each side.
            int half = 1 + y * (c.Width / 2 - 1) / c.Height;
            // Falls from 220 in the bottom row to 2 in the top row of 96, so it fits a byte and
            // the wide end fades out without a hard edge.
            byte alpha = (byte)(220 * (c.Height - y) / c.Height);
            for (int x = c.Width / 2 - half; x < c.Width / 2 + half; x++) c.SetPixel(x, y, new Color32(255, 255, 255, alpha));
        }
    }
}
