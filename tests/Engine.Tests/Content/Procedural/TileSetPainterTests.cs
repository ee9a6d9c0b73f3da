/*
 * Builds wall tile sets from a JSON style and checks the frames by name, size, pixels and hash.
 * Build turns the JSON into a sheet and Frame fetches one canvas from it, so each test draws its
 * own set and shares only constants. A wall frame's name carries its neighbour mask, the sum of
 * the bits of the solid neighbours, after reduction has dropped diagonals that make no visible
 * difference. Canvas y grows upwards, so y = 63 is the top row of a 64-pixel cell.
 */
using Engine.ContentSystem.Procedural;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Generated wall tile sets: a frame for every arrangement of neighbours that looks different, outlines on the
/// open sides and corners only, variants that meet their neighbours without a seam, ledges capped at free ends.
/// </summary>
public sealed class TileSetPainterTests
{
    /// <summary>
    /// The seed test replaces the text "seed": 5 in this string, so that spelling must stay exactly
    /// as it is. The variant count of 2 also enters the expected number of frames.
    /// </summary>
    const string Sheet = """
        { "type": "SpriteSheet", "name": "walls", "pixelsPerUnit": 20, "tileSet": {
          "body": "rock", "ledge": "wood", "seed": 5, "outline": "#010203", "rimDepth": 8, "variants": 2 } }
        """;

    /// <summary>
    /// Must equal the outline in the JSON above. The tests recognise outline pixels by this exact
    /// colour.
    /// </summary>
    static readonly Color32 Outline = new(1, 2, 3);

    static SpriteSheetBuilder Build(string json = Sheet) => SpriteSheetFile.Build("sprites/walls.sprites.json", json);

    /// <summary>
    /// A missing frame fails with its name instead of a null reference somewhere later in the test.
    /// </summary>
    static PixelCanvas Frame(SpriteSheetBuilder sheet, string name) => (sheet.Find(name) ?? throw new Xunit.Sdk.XunitException($"no frame {name}")).Canvas;

    // Neighbour bits in the rule tile's order: top-left, top, top-right, left, right, bottom-left, bottom, bottom-right.
    const int TL = 1, T = 2, TR = 4, L = 8, R = 16, BL = 32, B = 64, BR = 128;

    /// <summary>
    /// In the fifth row the mask is 1 + 2 + 16 = 19. Top-left needs both top and left, left is
    /// open, and so the bit drops out and 18 remains. In the last row bottom-right goes because
    /// bottom is open.
    /// </summary>
    [Theory]
    [InlineData(255, 255)]
    [InlineData(T | L | R | B, T | L | R | B)]
    [InlineData(TL | T | TR | L | R, TL | T | TR | L | R)]
    // A diagonal without both its sides solid looks the same as an open one.
    [InlineData(TL | TR | BL | BR, 0)]
    [InlineData(TL | T | R, T | R)]
    [InlineData(TR | T | R | BR, TR | T | R)]
    public void ADiagonalCountsOnlyWhereBothItsSidesAreSolid(int mask, int reduced) => Assert.Equal(reduced, TileSetPainter.Reduce(mask));

    [Fact]
    public void ASheetHoldsEveryJoiningArrangementItsVariantsAndLedges()
    {
        var sheet = Build();
        // A diagonal matters only between two solid sides. No side, one side or two opposite sides
        // give 1 + 4 + 2 cases, two adjacent sides 4 × 2, three sides 4 × 4 and all four 16, which
        // makes 47.
        Assert.Equal(47, TileSetPainter.Masks.Count);
        var names = sheet.Frames.Select(f => f.Name).ToList();
        // The walls, then 2 variants of the full cell, 4 ledges and 2 glints: 55 frames in all.
        Assert.Equal(47 + 2 + 4 + 2, names.Count);
        Assert.NotEqual(Frame(sheet, "glint_0").Hash(), Frame(sheet, "glint_1").Hash());
        Assert.All(TileSetPainter.Masks, m => Assert.Contains($"wall_{m}", names));
        Assert.Contains("wall_255_v1", names);
        // The prefix also matches the variants, so they must have the same size as the cells they
        // stand in for.
        Assert.All(sheet.Frames.Where(f => f.Name.StartsWith("wall_", StringComparison.Ordinal)), f => Assert.Equal((64, 64), (f.Canvas.Width, f.Canvas.Height)));
        Assert.All(Enumerable.Range(0, 4), l => Assert.Equal((64, 16), (Frame(sheet, $"ledge_{l}").Width, Frame(sheet, $"ledge_{l}").Height)));
        // Every pixel is drawn: a wall cell is solid to its corners.
        Assert.All(TileSetPainter.Masks, m => Assert.DoesNotContain(Frame(sheet, $"wall_{m}").Pixels.ToArray(), p => p.A != 255));
    }

    [Theory]
    // (mask, the sides that show the outline: top, left, right, bottom)
    [InlineData(0, true, true, true, true)]
    [InlineData(L | R | B | BL | BR, true, false, false, false)]
    [InlineData(T | L | TL, false, false, true, true)]
    [InlineData(255, false, false, false, false)]
    public void OpenSidesAreOutlinedAndJoinedSidesAreNot(int mask, bool top, bool left, bool right, bool bottom)
    {
        var wall = Frame(Build(), $"wall_{mask}");
        // Looks at pixels 8 to 55 of a side. The 8 at each end are left out because the adjoining
        // sides and the corners draw there.
        bool Outlined(Func<int, (int X, int Y)> along) => Enumerable.Range(8, 48).All(i => wall.GetPixel(along(i).X, along(i).Y) == Outline);
        // Stricter than the opposite of Outlined: a joined side may not show a single outline
        // pixel, whereas a negation would accept a partly outlined one.
        bool Clean(Func<int, (int X, int Y)> along) => Enumerable.Range(8, 48).All(i => wall.GetPixel(along(i).X, along(i).Y) != Outline);
        (Func<int, (int, int)> Along, bool Open)[] sides = [(i => (i, 63), top), (i => (0, i), left), (i => (63, i), right), (i => (i, 0), bottom)];
        foreach (var (along, open) in sides) Assert.True(open ? Outlined(along) : Clean(along), $"wall_{mask}: a side outlined {!open}");
    }

    [Fact]
    public void AnOpenDiagonalGivesAnInnerCornerThere()
    {
        var sheet = Build();
        // The mask is 255 - 1 = 254: everything is solid except the top-left diagonal. Only that
        // corner may show the outline, and the top side beside it must stay joined.
        var corner = Frame(sheet, $"wall_{255 & ~TL}");
        Assert.Equal(Outline, corner.GetPixel(0, 63));
        Assert.NotEqual(Outline, corner.GetPixel(63, 63));
        Assert.NotEqual(Outline, corner.GetPixel(0, 0));
        Assert.NotEqual(Outline, corner.GetPixel(20, 63));
    }

    [Fact]
    public void VariantsDifferInsideButMeetTheirNeighboursAsThePlainCellDoes()
    {
        var sheet = Build();
        var plain = Frame(sheet, "wall_255");
        foreach (var name in new[] { "wall_255_v0", "wall_255_v1" })
        {
            var variant = Frame(sheet, name);
            // The hashes must differ while the loops below find the borders equal, so the
            // difference has to lie inside the cell.
            Assert.NotEqual(plain.Hash(), variant.Hash());
            for (int i = 0; i < 64; i++)
                for (int k = 0; k < 4; k++)
                {
                    Assert.Equal(plain.GetPixel(i, k), variant.GetPixel(i, k));
                    Assert.Equal(plain.GetPixel(i, 63 - k), variant.GetPixel(i, 63 - k));
                    Assert.Equal(plain.GetPixel(k, i), variant.GetPixel(k, i));
                    Assert.Equal(plain.GetPixel(63 - k, i), variant.GetPixel(63 - k, i));
                }
        }
    }

    /// <summary>
    /// Bit 1 means the left end is joined and bit 2 the right end, so 0 has caps at both ends and 3
    /// has none.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void ALedgeIsCappedAtItsFreeEnds(int sides, bool leftCap, bool rightCap)
    {
        var ledge = Frame(Build(), $"ledge_{sides}");
        // Row 8 is halfway up the 16-pixel ledge, away from the outlines along its top and bottom,
        // so an outline pixel there can only be the end cap.
        Assert.Equal(leftCap, ledge.GetPixel(0, 8) == Outline);
        Assert.Equal(rightCap, ledge.GetPixel(63, 8) == Outline);
    }

    [Fact]
    public void TheSameStyleDrawsTheSamePixelsAndAnotherSeedOthers()
    {
        Assert.Equal(Frame(Build(), "wall_255").Hash(), Frame(Build(), "wall_255").Hash());
        Assert.NotEqual(Frame(Build(), "wall_255").Hash(), Frame(Build(Sheet.Replace("\"seed\": 5", "\"seed\": 6")), "wall_255").Hash());
    }
}
