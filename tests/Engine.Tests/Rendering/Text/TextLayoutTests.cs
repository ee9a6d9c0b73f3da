/*
 * Checks how TextLayout breaks, aligns, truncates, spaces and scales text, and how its glyphs map
 * back to source characters. Tests build a layout with the Layout helper, change further settings
 * where needed and then read Lines, Glyphs or the preferred size; reading is enough to get a
 * current result, without calling Update first. Positions are in pixels with y growing upwards, so
 * the first line has the highest Top. Many expected numbers rest on two metrics of the font at 32
 * px: 'A' advances by 18 and a line is 32 high.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class TextLayoutTests : IDisposable
{
    TestGame game = null!;

    // DejaVu Sans at 32 px, drawn 1:1. Wrapping cases give the box as the width of a piece of text, so the
    // table reads as text rather than as pixel counts.
    readonly Font font;

    public TextLayoutTests()
    {
        game = TestGame.Create();
        font = TestFonts.Load("DejaVuSans");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A width or height of 0 sets no limit on that side: the resolved box then takes the text's
    /// own size, as LinesAlignEachOnTheirOwn shows.
    /// </summary>
    TextLayout Layout(string text, float width = 0, float height = 0, bool wrap = false, TextOverflow overflow = TextOverflow.Overflow,
        TextAnchor alignment = TextAnchor.UpperLeft) =>
        new() { Font = font, Size = 32, Text = text, BoxSize = new Vector2(width, height), WordWrap = wrap, Overflow = overflow, Alignment = alignment };

    /// <summary>
    /// Measured without wrapping or a box, so this is the full advance width of the text on one
    /// line.
    /// </summary>
    float W(string s) => Layout(s).PreferredWidth;

    /// <summary>
    /// Cuts the lines out of the source by index, so spaces or newlines dropped at a break are
    /// missing here, and a wrong StartIndex or Length shows up as wrong text.
    /// </summary>
    string[] LineTexts(TextLayout layout) => layout.Lines.Select(l => layout.Text.Substring(l.StartIndex, l.Length)).ToArray();

    /// <summary>
    /// Expected lines are separated by '|'. Spaces at a break vanish, even two of them, and an
    /// empty source line stays as an empty line. A word is cut only when it is too long for a line
    /// of its own: "go unbreakable" first moves the word down, then splits it into "unbre", "akabl"
    /// and "e".
    /// </summary>
    [Theory]
    [InlineData("one two three", "one two|three", "one two")]
    [InlineData("one two three", "one|two|three", "three")]
    [InlineData("one  two", "one|two", "one t")]
    [InlineData("one\ntwo three", "one|two three", "two three")]
    [InlineData("one\n\ntwo", "one||two", "one")]
    [InlineData("unbreakable", "unbre|akabl|e", "unbre")]
    [InlineData("go unbreakable", "go|unbre|akabl|e", "unbre")]
    [InlineData("trailing   ", "trailing", "trailing")]
    public void WrapsAtSpacesThenMidWord(string text, string expectedLines, string widthOf)
    {
        // The box is just wide enough for the named piece, so anything longer must wrap.
        var layout = Layout(text, W(widthOf) + 0.5f, wrap: true);
        Assert.Equal(expectedLines.Split('|'), LineTexts(layout));
        // Trailing spaces must not count towards the width: "trailing" followed by three spaces
        // has to fit a box made for the bare word.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= W(widthOf) + 0.5f, $"line width {l.Width}"));
    }

    [Fact]
    public void WithoutWrapOnlyNewlinesBreak()
    {
        // The box is far narrower than the first line, yet with wrapping off and the default
        // overflow the text runs past the edge uncut.
        var layout = Layout("one two three\nfour", 50);
        Assert.Equal(new[] { "one two three", "four" }, LineTexts(layout));
        Assert.Equal(W("one two three"), layout.PreferredWidth);
        Assert.Equal(32 + 32, layout.PreferredHeight);
    }

    // 'A' is 18 wide on a 32-high line; the box is 100 × 100.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 41f, 100f)]
    [InlineData(TextAnchor.UpperRight, 82f, 100f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 66f)]
    [InlineData(TextAnchor.MiddleCenter, 41f, 66f)]
    [InlineData(TextAnchor.MiddleRight, 82f, 66f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 32f)]
    [InlineData(TextAnchor.LowerCenter, 41f, 32f)]
    [InlineData(TextAnchor.LowerRight, 82f, 32f)]
    public void AlignsInNineWays(TextAnchor anchor, float x, float top)
    {
        // Worked numbers: centred x is (100 - 18) / 2 = 41 and right-aligned x is 100 - 18 = 82.
        // The middle line top is 50 + 16 = 66, and a lower line has its top at its own height, 32.
        var layout = Layout("A", 100, 100, alignment: anchor);
        var line = Assert.Single(layout.Lines);
        Assert.Equal(x, line.X);
        Assert.Equal(top, line.Top);
        // The baseline lies one ascent, 25 at this size, under the line top.
        Assert.Equal(top - 25, line.Baseline);
        // The glyph hangs from the line top by its bearing (4) and is 19 × 21.
        var quad = Assert.Single(layout.Glyphs);
        // The rectangle starts at its bottom edge, hence top - 4 - 21. The quad is 19 wide
        // although the advance is 18, so alignment goes by the advance and the ink may reach past
        // the box.
        Assert.Equal(new Rect(x, top - 4 - 21, 19, 21), quad.Position);
        Assert.Equal(0, quad.CharIndex);
    }

    [Fact]
    public void LinesAlignEachOnTheirOwn()
    {
        var layout = Layout("AAAA\nA", alignment: TextAnchor.UpperRight);
        // With no box given, the widest line sets the width: 4 × 18 = 72, by two lines of 32. The
        // single 'A' then starts at 72 - 18 = 54.
        Assert.Equal(new Vector2(4 * 18, 64), layout.ResolvedBox);
        Assert.Equal(0f, layout.Lines[0].X);
        Assert.Equal(3 * 18f, layout.Lines[1].X);
    }

    [Fact]
    public void CharacterAndLineSpacingWiden()
    {
        var layout = Layout("AAA\nA");
        layout.CharacterSpacing = 5;
        layout.LineSpacing = 1.5f;
        // Spacing goes between characters, not after the last: 54 + 2 × 5 = 64. Line spacing
        // likewise stretches the step from line to line to 48 but leaves the last line at 32,
        // giving 80.
        Assert.Equal(3 * 18 + 2 * 5, layout.PreferredWidth);
        Assert.Equal(48 + 32, layout.PreferredHeight);
        Assert.Equal(new[] { 0f, 23f, 46f }, layout.Glyphs.Where(g => g.Line == 0).Select(g => g.Position.X));
        Assert.Equal(layout.Lines[0].Top - 48, layout.Lines[1].Top);
    }

    [Fact]
    public void TruncateDropsLinesBelowTheBox()
    {
        // Two lines take 64 of the 70 pixels; a third would need 96 and is dropped.
        var layout = Layout("one two three four", W("one two") + 1, 70, wrap: true, overflow: TextOverflow.Truncate);
        Assert.Equal(new[] { "one two", "three" }, LineTexts(layout));
        // The preferred height still counts the dropped line, so it tells how tall the box would
        // have to be.
        Assert.Equal(3 * 32, layout.PreferredHeight);
    }

    [Fact]
    public void TruncateWithoutWrapCutsAtTheRightEdge()
    {
        // No height is set, so only the right edge cuts, and it may do so in the middle of a word.
        var layout = Layout("one two", W("one t") + 1, overflow: TextOverflow.Truncate);
        Assert.Equal(new[] { "one t" }, LineTexts(layout));
    }

    [Fact]
    public void EllipsisEndsTheLastShownLine()
    {
        var wrapped = Layout("one two three four", W("one two") + 1, 70, wrap: true, overflow: TextOverflow.Ellipsis);
        Assert.Equal(2, wrapped.Lines.Count);
        Assert.True(wrapped.Lines[1].Ellipsis);
        Assert.False(wrapped.Lines[0].Ellipsis);
        // The ellipsis stands for no source character, so its glyph has the index -1; code that
        // maps glyphs back to the text must expect that.
        Assert.Equal(-1, wrapped.Glyphs[^1].CharIndex);

        float box = W("one t") + 1;
        var single = Layout("one two three", box, overflow: TextOverflow.Ellipsis);
        var line = Assert.Single(single.Lines);
        Assert.True(line.Ellipsis);
        // The width includes the ellipsis, so source characters have to give way until both fit.
        // The kept text is only required to be a prefix, as its exact length depends on the
        // advance of the ellipsis.
        Assert.True(line.Width <= box, $"{line.Width} > {box}");
        Assert.StartsWith(single.Text.Substring(line.StartIndex, line.Length), "one two three");
        // Text that fits the box is left alone.
        Assert.False(Layout("one", box, overflow: TextOverflow.Ellipsis).Lines[0].Ellipsis);
    }

    [Fact]
    public void PreferredSizeIgnoresTheBoxWidthButHeightWraps()
    {
        var layout = Layout("one two three", W("one two") + 1, wrap: true);
        // The width is that of the unwrapped text, while the height follows the wrapping in the
        // current box: two lines of 32.
        Assert.Equal(W("one two three"), layout.PreferredWidth);
        Assert.Equal(64, layout.PreferredHeight);
    }

    [Fact]
    public void SizeScalesFromTheRasterSize()
    {
        var at32 = Layout("A");
        var at33 = Layout("A");
        at33.Size = 33;
        Assert.Equal(32, Font.RasterSizeFor(33));
        // Size 33 uses the glyphs rastered at 32 and scales them by 33 / 32, so the 18 of 'A'
        // becomes 18.5625. The last argument is the number of decimals compared.
        Assert.Equal(at32.PreferredWidth * 33 / 32, at33.PreferredWidth, 3);
        Assert.Equal(33, at33.PreferredHeight, 3);
    }

    [Fact]
    public void RebuildsOnlyWhenASettingChanges()
    {
        var layout = Layout("A");
        Assert.True(layout.Update());
        Assert.False(layout.Update());
        // Assigning an equal text is no change, so the next Update must report that nothing was
        // rebuilt.
        layout.Text = "A";
        Assert.False(layout.Update());
        layout.Text = "B";
        Assert.True(layout.Update());
    }

    [Fact]
    public void AnUnchangedLayoutCostsNoAllocation()
    {
        var layout = Layout("Fuel 87%", 200, 50, wrap: true, alignment: TextAnchor.MiddleCenter);
        _ = layout.Glyphs;
        // One warm-up pass, so lazily made comparers and caches are not counted.
        layout.Text = "Fuel 87%";
        _ = layout.Glyphs.Count + layout.Lines.Count;
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            layout.Text = "Fuel 87%";
            count += layout.Glyphs.Count + layout.Lines.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Seven quads, as the space in "Fuel 87%" has no ink, plus one line in each of the 100
        // rounds.
        Assert.Equal(100 * (7 + 1), count);
    }

    [Fact]
    public void SurrogatePairsAndUvsMapToTheSource()
    {
        var layout = Layout("a\U0001F600b");
        // The emoji is not in the font: its two UTF-16 units draw one fallback glyph.
        Assert.Equal(new[] { 0, 1, 3 }, layout.Glyphs.Select(g => g.CharIndex));
        foreach (var g in layout.Glyphs)
        {
            Assert.InRange(g.UvMin.X, 0, 1);
            Assert.True(g.UvMax.X > g.UvMin.X && g.UvMax.Y > g.UvMin.Y);
        }
        // Length counts UTF-16 units, 1 + 2 + 1, so it can be passed straight to Substring.
        Assert.Equal(4, layout.Lines[0].Length);
    }
}
