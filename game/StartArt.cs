/*
 * Builds the start scene's sprites pixel by pixel at run time, with no image files. Pilot turns
 * rows of characters into a texture through Palette, Moon tests each pixel against circles, and
 * Block makes a solid square that the caller scales. Nothing is cached: each call makes a new
 * texture and sprite, so a caller that needs one several times should keep it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The start scene's art, drawn in code: a pilot with a jetpack, stars, a moon and the ground.</summary>
public static class StartArt
{
    public static readonly Color32 Sky = new(11, 16, 38);
    public static readonly Color32 Suit = new(232, 112, 42);

    /// <summary>
    /// FromRows skips a character that has no entry, as it does the dots, so a new letter in the
    /// rows stays invisible until it is added here.
    /// </summary>
    static readonly Dictionary<char, Color32> Palette = new()
    {
        ['w'] = new Color32(216, 220, 230),
        ['v'] = new Color32(79, 211, 232),
        ['o'] = Suit,
        ['d'] = new Color32(176, 79, 28),
        ['g'] = new Color32(107, 114, 128),
        ['k'] = new Color32(43, 47, 58),
        ['y'] = new Color32(255, 210, 63),
        ['r'] = new Color32(255, 123, 28),
    };

    // Top row first; the pilot faces right with the jetpack on the back.
    static readonly string[] PilotRows =
    [
        "......wwww......",
        ".....wwwwww.....",
        "....wwwwvvvv....",
        "....wwwvvvvv....",
        "....wwwwvvvv....",
        ".....wwwwww.....",
        "......wwww......",
        "..gg..oooo......",
        ".gggg.ooooo.....",
        ".ggggooooooo....",
        ".ggggooooooo....",
        ".ggggoooooooo...",
        ".ggggoooooo.oo..",
        ".ggggoooooo.....",
        ".ggggdddddd.....",
        ".gggg.oooooo....",
        "..kk..ooo.ooo...",
        "..yy..ooo..ooo..",
        ".yrry.ooo...oo..",
        ".yrry.ooo...oo..",
        "..ry..kkk...kk..",
        "..yy..kkk...kkk.",
        "...y............",
        "................",
    ];

    public static Sprite Pilot() => FromRows("Pilot", PilotRows);

    /// <summary>A one-colour sprite one unit square, to be scaled to size.</summary>
    public static Sprite Block(string name, Color32 color) => Sprite.Create(Texture2D.CreateSolid(4, 4, color, name), 4);

    public static Sprite Moon()
    {
        const int size = 24;
        var t = Texture2D.Create(size, size);
        t.Name = "Moon";
        var light = new Color32(240, 234, 200);
        var shade = new Color32(200, 194, 160);
        var centre = new Vector2(size / 2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Half a pixel is added to measure from the pixel's middle. With the centre at
                // (12, 12) this keeps the disc symmetric; its radius is 11.5.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Vector2.Distance(p, centre) > size / 2f - 0.5f) continue;
                bool crater = Vector2.Distance(p, new Vector2(9, 14)) < 3 || Vector2.Distance(p, new Vector2(16, 8)) < 2;
                t.SetPixel(x, y, crater ? shade : light);
            }
        return Sprite.Create(t);
    }

    /// <summary>
    /// The first row sets the width, so the rows must be at least that long, or the indexer throws.
    /// </summary>
    static Sprite FromRows(string name, string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var t = Texture2D.Create(w, h);
        t.Name = name;
        // Rows are listed from the top but texture y counts from the bottom, hence the flip: of 24
        // rows, row 0 lands on y 23 and row 23 on y 0.
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
                if (Palette.TryGetValue(rows[row][x], out var c)) t.SetPixel(x, h - 1 - row, c);
        return Sprite.Create(t);
    }
}
