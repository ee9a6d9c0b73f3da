/*
 * Checks text layout at two levels: TextLayout used directly, with no canvas or frame, and
 * TextLabel placed on a canvas. Expected widths are not fixed numbers but are measured with the
 * same font through Plain, so the tests do not depend on exact glyph sizes. Rich builds the layout
 * under test at the same size of 32, which is what makes the two comparable. Tests that look at
 * drawn vertices or logged errors run Game.Step first, while the others read the layout's
 * properties straight away.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.UI;

public class TextLabelTests : UiFixture
{
    /// <summary>
    /// A width of 0 goes with wrap off, where the tests read natural sizes; tests that wrap pass a
    /// real width.
    /// </summary>
    TextLayout Rich(string text, float width = 0, bool wrap = false) =>
        new() { Font = TestFont, Size = 32, Text = text, RichText = true, BoxSize = new Vector2(width, 0), WordWrap = wrap };

    /// <summary>
    /// The yardstick for the other tests: the natural width of unwrapped text at size 32. Changing
    /// the size here without changing it in Rich would break the comparisons.
    /// </summary>
    static float Plain(string text) => new TextLayout { Font = TestFont, Size = 32, Text = text }.PreferredWidth;

    /// <summary>
    /// The count is of characters left after parsing: "one&lt;br&gt;two" gives 3 + 1 + 3 = 7, as a
    /// break counts as one. A tag with an unknown name or a bad value stays as text, so
    /// "&lt;color=nope&gt;x" gives 12 + 1 = 13, while a stray closing tag is dropped. The third
    /// value is plain text of equal width, or null where the width is not compared, for instance
    /// because bold or a size tag alters it.
    /// </summary>
    [Theory]
    [InlineData("plain", 5, "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", 11, null)]
    [InlineData("<color=#ff0000>red</color><alpha=#80>half", 7, "redhalf")]
    [InlineData("one<br>two", 7, null)]
    [InlineData("<u>under</u><s>x</s>", 6, "underx")]
    [InlineData("<size=150%>A</size>B", 2, null)]
    [InlineData("<unknown>x</unknown>", 20, "<unknown>x</unknown>")]
    [InlineData("<b>never closed", 12, null)]
    [InlineData("<i>never closed", 12, "never closed")]
    [InlineData("a < b > c", 9, "a < b > c")]
    [InlineData("<color=nope>x", 13, "<color=nope>x")]
    [InlineData("</b>stray", 5, "stray")]
    [InlineData("<size=-3>x", 10, "<size=-3>x")]
    public void TagsAreParsedAndTheRestIsText(string text, int count, string? sameWidthAs)
    {
        var layout = Rich(text);
        Assert.Equal(count, layout.CharacterCount);
        if (sameWidthAs is not null) Assert.Equal(Plain(sameWidthAs), layout.PreferredWidth, 3);
    }

    [Fact]
    public void StylesChangeColoursSizesAndAdvances()
    {
        var layout = Rich("<color=#ff0000>r</color><alpha=#80>a<size=64>B</size>");
        var colors = layout.GlyphColors;
        Assert.Equal(new Color32(255, 0, 0, 255), colors[0]);
        // Hexadecimal 80 is 128. The alpha tag is never closed and so applies to the rest of the
        // text.
        Assert.Equal(128, colors[1].A);
        // Doubled size, doubled advance.
        Assert.InRange(layout.PreferredWidth - Plain("ra"), 2 * Plain("B") - 1.5f, 2 * Plain("B") + 1.5f);
        // Glyph 2 is the B at size 64 and glyph 1 the a at size 32. The factor 1.5 leaves room for
        // rounding and for the different letter shapes.
        Assert.True(layout.Glyphs[2].Position.Height > layout.Glyphs[1].Position.Height * 1.5f);
        // Bold is wider than plain; underline adds a bar.
        Assert.True(Rich("<b>word</b>").PreferredWidth > Plain("word"));
        Assert.Equal(Rich("word").Glyphs.Count + 1, Rich("<u>word</u>").Glyphs.Count);
    }

    [Fact]
    public void NoBreakKeepsWordsTogetherAndBreakTagsBreak()
    {
        // The box fits "aa bb" with one unit to spare, so cc wraps to a second line.
        var wrapped = Rich("aa bb cc", Plain("aa bb") + 1, wrap: true);
        Assert.Equal(2, wrapped.Lines.Count);
        // This also gives two lines, but broken after aa. Spaces produce no glyphs, so glyph 2 is
        // the first b and glyph 5 the last c, and their equal height shows that the pair stayed
        // together.
        var kept = Rich("aa <nobr>bb cc</nobr>", Plain("aa bb") + 1, wrap: true);
        Assert.Equal(2, kept.Lines.Count);
        Assert.Equal(kept.Glyphs[2].Position.Y, kept.Glyphs[5].Position.Y, 1);
        Assert.Equal(3, Rich("a<br>b<br/>c").Lines.Count);
    }

    [Fact]
    public void MaxVisibleCharactersHidesTheRestInPlace()
    {
        var all = Rich("ab cd");
        var some = Rich("ab cd");
        // The limit counts characters, spaces included: three cover "ab ", which has only two
        // glyphs.
        some.MaxVisibleCharacters = 3;
        Assert.Equal(2, some.Glyphs.Count);
        // Hidden characters still take part in measuring, so text revealed bit by bit does not
        // shift as it grows.
        Assert.Equal(all.PreferredWidth, some.PreferredWidth);
        some.MaxVisibleCharacters = 4;
        Assert.Equal(all.Glyphs[2].Position, some.Glyphs[2].Position);
        some.MaxVisibleCharacters = 0;
        Assert.Empty(some.Glyphs);
    }

    [Fact]
    public void LabelSizesComeFromGlyphMetrics()
    {
        var canvas = NewCanvas();
        var rt = Box(canvas.Transform, "Label", Vector2.Zero, new(Plain("one two") + 1, 300));
        var label = With<TextLabel>(rt, l => { l.Font = TestFont; l.FontSize = 32; l.Text = "one two three"; l.Margin = new Vector4(2, 3, 4, 5); });
        // The margins take 2 + 4 = 6 of the width, which leaves "one two" plus one unit, so
        // "three" wraps.
        rt.SizeDelta = new Vector2(Plain("one two") + 7, 300);
        // The preferred width is that of the unwrapped text plus the horizontal margins, whatever
        // the box. The preferred height below does follow the wrapping: two lines plus 3 + 5 = 8.
        Assert.Equal(Plain("one two three") + 6, label.PreferredWidth, 3);
        float line = TestFont.LineHeight(32);
        Assert.Equal(line + line + 8, label.PreferredHeight, 3);
        Assert.Equal(13, label.CharacterCount);

        label.AutoSize = true;
        label.MinFontSize = 8;
        label.MaxFontSize = 64;
        // With wrapping on, the text could go onto more lines in the 300 high box instead of
        // shrinking to fit the width.
        label.Wrapping = false;
        // Inside the margins there is room for half the width measured at 32, so the resolved size
        // must come out near 16.
        rt.SizeDelta = new Vector2(Plain("one two three") * 0.5f + 6, 300);
        Assert.InRange(label.ResolvedFontSize, 15.5f, 16.5f);
        Assert.True(label.PreferredWidth <= rt.Rect.Width + 0.01f);
    }

    [Theory]
    // parent pivot, label pivot, alignment
    [InlineData(0f, 1f, 0f, 1f, TextAnchor.UpperLeft)]
    [InlineData(0f, 0f, 0f, 0f, TextAnchor.UpperLeft)]
    [InlineData(1f, 1f, 1f, 0f, TextAnchor.MiddleLeft)]
    [InlineData(0f, 1f, 0.5f, 0.5f, TextAnchor.LowerLeft)]
    [InlineData(0.5f, 0.5f, 0f, 1f, TextAnchor.LowerLeft)]
    [InlineData(1f, 1f, 0f, 1f, TextAnchor.MiddleLeft)]
    public void TextSitsInItsRectWhateverThePivots(float parentX, float parentY, float labelX, float labelY, TextAnchor alignment)
    {
        var canvas = NewCanvas();
        // The panel's pivot is pinned to the canvas centre, so each pivot moves the panel. The
        // label's position places its own pivot, so the offset is corrected for it: pivot (0.5,
        // 0.5) gives (20 + 100, -30 - 50) = (120, -80), and the edges stay put.
        var parent = Rect(canvas.Transform, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(parentX, parentY), Vector2.Zero, new(300, 200));
        // 200 × 100, its left edge 20 in from the panel's, its top 30 down from the panel's top.
        var rt = Rect(parent, "Label", new(0, 1), new(0, 1), new(labelX, labelY), new(20 + 200 * labelX, -30 - 100 * (1 - labelY)), new(200, 100));
        // H reaches up and g hangs below the baseline, so both ends of the line box are tested.
        With<TextLabel>(rt, l => { l.Font = TestFont; l.FontSize = 20; l.Text = "Hg"; l.Alignment = alignment; });
        Game.Step();
        // Pivot (1, 1) puts the panel's lower-left corner at (400 - 300, 300 - 200) = (100, 100).
        // The label's bottom is then 200 - 30 - 100 = 70 above it and its top 170.
        var panelMin = new Vector2(400, 300) - new Vector2(parentX, parentY) * new Vector2(300, 200);
        var (min, max) = Corners(rt);
        Assert.Equal((panelMin + new Vector2(20, 70), panelMin + new Vector2(220, 170)), (min, max));

        var glyphs = UiDraws().Single().Vertices;
        float top = glyphs.Max(v => v.Position.Y), bottom = glyphs.Min(v => v.Position.Y), left = glyphs.Min(v => v.Position.X);
        // The line hangs from the top edge, stands on the bottom edge, or is centred, in which
        // case its top is the box's middle plus half a line.
        float line = TestFont.LineHeight(20);
        // The line box (ascent over descent) is one line high; its glyphs lie inside it.
        float lineTop = alignment switch
        {
            TextAnchor.UpperLeft => max.Y,
            TextAnchor.MiddleLeft => (min.Y + max.Y + line) * 0.5f,
            _ => min.Y + line,
        };
        Assert.InRange(top, lineTop - line * 0.5f, lineTop + 0.01f);
        Assert.InRange(bottom, lineTop - line - 0.01f, lineTop - line * 0.5f);
        Assert.InRange(left, min.X - 0.01f, min.X + line * 0.5f);
    }

    [Fact]
    public void JustifiedLinesFillTheBox()
    {
        // The box is 20 wider than "aa b cc", and dd moves to the next line. Justifying stretches
        // the first line over those 20 units, while the last line keeps its natural width.
        var layout = new TextLayout { Font = TestFont, Size = 32, Text = "aa b cc dd", WordWrap = true, Justified = true, BoxSize = new Vector2(Plain("aa b cc") + 20, 0) };
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(Plain("aa b cc") + 20, layout.Lines[0].Width, 2);
        Assert.Equal(Plain("dd"), layout.Lines[1].Width, 2);
    }

    [Fact]
    public void MissingSpritesAndFontsAreNamed()
    {
        var canvas = NewCanvas();
        var label = With<TextLabel>(Box(canvas.Transform, "Label", Vector2.Zero, new(300, 50)), l => { l.Font = TestFont; l.Text = "coin <sprite name=\"ui/nothing\"> x"; });
        Game.ExpectLog(LogLevel.Error, "inline sprite 'ui/nothing' is missing");
        Game.Step(2);
        // The missing sprite adds no glyph but the spaces on both sides of its tag remain, hence
        // the two spaces. Only glyph counts are compared, so the label's different font size does
        // not matter.
        Assert.Equal(Rich("coin  x").Glyphs.Count, label.Layout.Glyphs.Count);

        // The tests' content has no fonts, so the default font cannot be found.
        With<TextLabel>(Box(canvas.Transform, "NoFont", Vector2.Zero, new(300, 50)), l => l.Text = "x");
        Game.ExpectLog(LogLevel.Error, "font 'DejaVuSans' is missing");
        Game.Step();
    }

    [Fact]
    public void InlineSpritesTakeRoomAndDrawWithTheirTexture()
    {
        // Twice as wide as high. Inline sprites are scaled to the font's ascent, so the quad's
        // width must be two ascents.
        var sprite = Sprite.Create(Texture2D.CreateSolid(8, 4, Color.White, "coin"));
        var layout = Rich("a<sprite name=coin>b");
        layout.SpriteResolver = n => n == "coin" ? sprite : null;
        layout.Invalidate();
        var quad = Assert.Single(layout.Sprites);
        Assert.Same(sprite, quad.Sprite);
        Assert.Equal(TestFont.Ascent(32) * 2, quad.Position.Width, 2);
        // The sprite tag counts as one character between a and b.
        Assert.Equal(3, layout.CharacterCount);
        Assert.Equal(Plain("ab") + quad.Position.Width, layout.PreferredWidth, 2);
    }
}
