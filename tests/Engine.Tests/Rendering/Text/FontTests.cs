/*
 * Pins font loading, glyph metrics and atlas pages against the real DejaVu files in the
 * repository's content folder. xUnit builds a new instance for every test case, so each one starts
 * with its own game and disposes it at the end. A typical test loads a font, asks GetGlyph for a
 * code point at a pixel size, then checks the returned metrics or follows the glyph's Page into
 * Pages. Pages come into being as glyphs are requested, so the order of GetGlyph calls and page
 * reads is part of what is tested.
 */
using Engine.ContentSystem;
using Engine.Testing;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class FontTests : IDisposable
{
    /// <summary>
    /// Not readonly, because FindLoadsFromTheContentFonts swaps in a game with another content
    /// root; Dispose releases whichever one is current.
    /// </summary>
    TestGame game = null!;

    public FontTests() => game = TestGame.Create();

    public void Dispose() => game.Dispose();

    // Values of DejaVu Sans at 32 px; a change here means every text layout in the game moves.
    [Theory]
    [InlineData('A', 18, 0, 4, 19, 21)]
    [InlineData('g', 17, 1, 9, 14, 22)]
    [InlineData(0x20AC, 17, 0, 4, 16, 22)]
    [InlineData(0x2026, 27, 3, 21, 22, 4)]
    public void GlyphMetricsAreKnownValues(int codepoint, int advance, int bearingX, int bearingY, int width, int height)
    {
        var g = TestFonts.Load("DejaVuSans").GetGlyph(codepoint, 32);
        // Compared as one tuple, so a failure shows all six numbers together. BearingY runs down
        // from the line top: for 'A' 4 + 21 = 25, exactly the ascent, so it stands on the
        // baseline, while 'g' reaches 9 + 22 = 31 and hangs 6 below it.
        Assert.Equal((codepoint, advance, bearingX, bearingY, width, height), (g.Codepoint, g.Advance, g.BearingX, g.BearingY, g.Width, g.Height));
        Assert.True(g.HasInk);
    }

    [Fact]
    public void VerticalMetricsAreKnownValues()
    {
        var font = TestFonts.Load("DejaVuSans");
        Assert.Equal(32f, font.LineHeight(32));
        Assert.Equal(25f, font.Ascent(32));
        // The last argument is a number of decimals. Ascent and descent give 31.48 together, so
        // the line height of 32 is not simply their sum.
        Assert.Equal(6.48, font.Descent(32), 2);
        Assert.Equal(16f, font.LineHeight(16));
    }

    [Fact]
    public void MetricsAndPagesAreTheSameOnEveryLoad()
    {
        const string sample = "Jetpack fuel: 87% — €1,50 ÄÖÜ äöü ß? {[()]}";
        var a = TestFonts.Load("DejaVuSans-Bold");
        var b = TestFonts.Load("DejaVuSans-Bold");
        // Both fonts get the same requests in the same order, since a glyph's place in its page is
        // part of the comparison along with its metrics.
        foreach (var size in new[] { 12, 20, 32, 48 })
            foreach (var rune in sample.EnumerateRunes())
                Assert.Equal(a.GetGlyph(rune.Value, size), b.GetGlyph(rune.Value, size));
        // The counts are checked first, so the loop can index both lists and no extra page in b
        // goes unseen.
        Assert.Equal(a.Pages.Count, b.Pages.Count);
        for (int i = 0; i < a.Pages.Count; i++) Assert.Equal(a.Pages[i].Alpha, b.Pages[i].Alpha);
    }

    // The page's own size, and one whose rows are no whole number of the fill's sixteen-texel steps.
    [Theory]
    [InlineData(null)]
    [InlineData(250)]
    public void ThePageTextureFollowsGlyphsAddedBetweenLooks(int? pageSize)
    {
        // Three looks: after the first row of glyphs, after more on that row, after a new row higher up.
        var font = Font.FromMemory("DejaVuSans", File.ReadAllBytes(Path.Combine(TestFonts.Folder, "DejaVuSans.ttf")), pageSize);
        // The first request opens the page; all later glyphs of this size must land on the same
        // one.
        int page = font.GetGlyph('A', 32).Page;
        var looks = new[] { "BCDEFGHIJK", "LMNOPQRSTUVWXYZ", "abcdefghijklmnopqrstuvwxyz0123456789" };
        foreach (var text in looks)
        {
            foreach (var c in text) Assert.Equal(page, font.GetGlyph(c, 32).Page);
            var p = font.Pages[page];
            // Read anew in each round, so the texture has to pick up glyphs added since the
            // previous read.
            var actual = p.Texture.GetPixels32();
            var expected = p.Alpha.Select(a => new Color32(255, 255, 255, a)).ToArray();
            Assert.Equal(expected, p.ToColors());
            // The coverage everywhere, and white wherever a glyph's edge is sampled (the texel or a neighbour inked).
            bool NearInk(int x, int y)
            {
                // Looks at the texel and its eight neighbours, skipping those outside the page.
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (x + dx >= 0 && x + dx < p.Width && y + dy >= 0 && y + dy < p.Height && p.Alpha[(y + dy) * p.Width + x + dx] > 0) return true;
                return false;
            }
            // Index i is column i % Width of row i / Width: at width 250, texel 503 is x 3, y 2.
            // Alpha must match everywhere, but colour counts only near ink, so a fully transparent
            // texel far from any glyph may hold another colour.
            int wrong = Enumerable.Range(0, expected.Length)
                .Count(i => actual[i].A != expected[i].A || (NearInk(i % p.Width, i / p.Width) && actual[i] != expected[i]));
            Assert.True(wrong == 0, $"{wrong} texels differ from the coverage after \"{text}\"");
        }
        // Proves that the last round really opened a new row; without it the third look would test
        // nothing beyond the second.
        Assert.True(font.GetGlyph('z', 32).AtlasY > font.GetGlyph('B', 32).AtlasY, "the glyphs took a second row");
    }

    [Fact]
    public void BoldIsWiderThanRegular()
    {
        var regular = TestFonts.Load("DejaVuSans").GetGlyph('W', 32);
        var bold = TestFonts.Load("DejaVuSans-Bold").GetGlyph('W', 32);
        Assert.True(bold.Advance > regular.Advance);
    }

    /// <summary>
    /// The cases fit rounding to the nearest step: 13.9 goes down to 12, while 14, halfway between
    /// 12 and 16, goes up. Sizes beyond the ends are held at 8 and 128.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(9.9f, 8)]
    [InlineData(14f, 16)]
    [InlineData(13.9f, 12)]
    [InlineData(32f, 32)]
    [InlineData(33.9f, 32)]
    [InlineData(500f, 128)]
    public void SizesRoundToTheStep(float size, int raster) => Assert.Equal(raster, Font.RasterSizeFor(size));

    [Fact]
    public void GlyphBitmapsLandUprightInTheirPage()
    {
        var font = TestFonts.Load("DejaVuSans");
        var g = font.GetGlyph('T', 32);
        var page = font.Pages[g.Page];
        // The bar of the T is at its top: the top rows (page rows grow upwards) hold far more ink than the bottom ones.
        int Ink(int row)
        {
            // Adds up the coverage of one page row across the glyph's width only, so neighbouring
            // glyphs do not count.
            int sum = 0;
            for (int x = g.AtlasX; x < g.AtlasX + g.Width; x++) sum += page.Alpha[row * page.Width + x];
            return sum;
        }
        // AtlasY is the glyph's lowest row, so its highest is AtlasY + Height - 1. The second and
        // third rows from the top must hit the bar and the two lowest the stem; a bitmap stored
        // upside down would swap the sums.
        int top = Ink(g.AtlasY + g.Height - 2) + Ink(g.AtlasY + g.Height - 3);
        int bottom = Ink(g.AtlasY) + Ink(g.AtlasY + 1);
        Assert.True(top > 3 * bottom, $"top {top}, bottom {bottom}");
    }

    [Fact]
    public void EachSizeKeepsToItsOwnPage()
    {
        // A text of one size then samples one texture, which is what one renderer draws with.
        var font = TestFonts.Load("DejaVuSans");
        var pageOfSize = new Dictionary<int, int>();
        foreach (var size in new[] { 16, 32, 128 })
        {
            // Covers code points 32 to 255. Glyphs without ink are left out because they take no
            // room in a page, and Assert.Single fails as soon as one size spills onto a second
            // page.
            var pages = Enumerable.Range(32, 224).Select(cp => font.GetGlyph(cp, size)).Where(g => g.HasInk).Select(g => g.Page).Distinct().ToArray();
            pageOfSize[size] = Assert.Single(pages);
        }
        Assert.Equal(3, pageOfSize.Values.Distinct().Count());
        Assert.Equal(2048, font.Pages[pageOfSize[128]].Width);
    }

    [Fact]
    public void SpaceHasAnAdvanceButNoAtlasRoom()
    {
        var g = TestFonts.Load("DejaVuSans").GetGlyph(' ', 32);
        Assert.False(g.HasInk);
        Assert.Equal(8, g.Advance);
    }

    [Fact]
    public void MissingCharactersDrawTheFallback()
    {
        var font = TestFonts.Load("DejaVuSans");
        Assert.False(font.HasCharacter(0x10FFF));
        // The glyph carries the code point of the fallback, not the one asked for, so a caller can
        // tell that a substitution took place.
        Assert.Equal('?', font.GetGlyph(0x10FFF, 32).Codepoint);
        Assert.True(font.HasCharacter('A'));
    }

    // Text layout asks this for the ellipsis and the full block; the answer must not rasterise a size nobody draws.
    [Theory]
    [InlineData('A', true)]
    [InlineData(0x2026, true)]
    [InlineData(0x2588, true)]
    [InlineData(0x10FFF, false)]
    public void AskingForACharacterPutsNoGlyphInAPage(int codepoint, bool has)
    {
        var font = TestFonts.Load("DejaVuSans");
        Assert.Equal(has, font.HasCharacter(codepoint));
        // Asked again because a repeated question must give the same answer and still leave Pages
        // empty.
        Assert.Equal(has, font.HasCharacter(codepoint));
        Assert.Empty(font.Pages);
        Assert.Equal(has ? codepoint : '?', font.GetGlyph(codepoint, 32).Codepoint);
        // GetGlyph is what opens a page, even for the missing character, whose '?' has to be
        // rasterised too.
        Assert.Single(font.Pages);
    }

    [Fact]
    public void FindLoadsFromTheContentFonts()
    {
        // The font is looked up by bare name under the content root, so the constructor's game
        // makes way for one rooted at the parent of the fonts folder.
        game.Dispose();
        game = TestGame.Create(new TestGameOptions { ContentRoot = Path.GetDirectoryName(TestFonts.Folder)! });
        var font = Font.Find("DejaVuSans");
        Assert.NotNull(font);
        // Find and Content.Load must share one instance, or glyph pages would be built twice. An
        // unknown name gives null, not an exception.
        Assert.Same(font, Font.Find("DejaVuSans"));
        Assert.Same(font, Content.Load<Font>("DejaVuSans"));
        Assert.Null(Font.Find("NoSuchFont"));
        Assert.True(File.Exists(Path.Combine(TestFonts.Folder, "LICENSE-DejaVu.txt")));
    }
}
