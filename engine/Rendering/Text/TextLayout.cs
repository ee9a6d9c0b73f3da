using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Lays text out in a box: lines, word wrapping, nine-way alignment, spacing and overflow, producing
/// glyph quads. Shared by world text and UI labels. Settings mark it dirty; <see cref="Update"/> rebuilds
/// only then, so a label that does not change costs nothing per frame.
/// Units are the text size's: at size 32, a 32 px font line is 32 units high. Positions are y up from the
/// box's bottom-left corner; a box side of 0 means unbounded (the text's own extent).
/// </summary>
public sealed class TextLayout
{
    const int Space = ' ', Tab = '\t', NewLine = '\n', EllipsisCodepoint = 0x2026;

    Font? font;
    string text = "";
    float size = 32f, characterSpacing, lineSpacing = 1f;
    Vector2 box;
    TextAnchor alignment;
    TextOverflow overflow;
    bool wrap;
    bool dirty = true;

    // Reused between rebuilds.
    readonly List<int> codepoints = new();
    readonly List<int> sources = new();
    readonly List<float> advances = new();
    readonly List<float> prefix = new();
    readonly List<(int Start, int End)> rawLines = new();
    readonly List<TextLine> lines = new();
    readonly List<TextGlyphQuad> quads = new();

    public Font? Font { get => font; set => Set(ref font, value); }
    public string Text { get => text; set => Set(ref text, value ?? ""); }

    /// <summary>The font size in layout units (pixels when drawn 1:1).</summary>
    public float Size { get => size; set => Set(ref size, value); }

    /// <summary>Width and height of the box; 0 leaves that side unbounded.</summary>
    public Vector2 BoxSize { get => box; set => Set(ref box, value); }

    public TextAnchor Alignment { get => alignment; set => Set(ref alignment, value); }
    public bool WordWrap { get => wrap; set => Set(ref wrap, value); }
    public TextOverflow Overflow { get => overflow; set => Set(ref overflow, value); }

    /// <summary>Extra space between characters, in layout units.</summary>
    public float CharacterSpacing { get => characterSpacing; set => Set(ref characterSpacing, value); }

    /// <summary>Baseline-to-baseline distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    /// <summary>Marks the layout stale, e.g. after the font gained glyph pages.</summary>
    public void Invalidate() => dirty = true;

    public IReadOnlyList<TextLine> Lines { get { Update(); return lines; } }
    public IReadOnlyList<TextGlyphQuad> Glyphs { get { Update(); return quads; } }

    /// <summary>The widest line without wrapping.</summary>
    public float PreferredWidth { get { Update(); return preferredWidth; } }

    /// <summary>The height of every line at the box's wrapping width, before truncation.</summary>
    public float PreferredHeight { get { Update(); return preferredHeight; } }

    /// <summary>The box actually used: the given sides, with unbounded ones taken from the text.</summary>
    public Vector2 ResolvedBox { get { Update(); return resolvedBox; } }

    float preferredWidth, preferredHeight;
    Vector2 resolvedBox;

    /// <summary>Rebuilds when a setting changed; true when it did.</summary>
    public bool Update()
    {
        if (!dirty) return false;
        dirty = false;
        Build();
        return true;
    }

    void Build()
    {
        lines.Clear();
        quads.Clear();
        preferredWidth = preferredHeight = 0;
        resolvedBox = box;
        if (font is null || !(size > 0)) return;

        int raster = Font.RasterSizeFor(size);
        float scale = Font.ScaleFor(size);
        Decode(raster, scale);

        float maxWidth = box.X > 0 ? box.X : float.PositiveInfinity;
        float lineHeight = font.LineHeight(size);
        float lineAdvance = lineHeight * lineSpacing;

        BreakLines(float.PositiveInfinity);
        foreach (var (s, e) in rawLines) preferredWidth = MathF.Max(preferredWidth, Width(s, e));
        if (wrap && box.X > 0) BreakLines(maxWidth);
        preferredHeight = rawLines.Count > 0 ? (rawLines.Count - 1) * lineAdvance + lineHeight : 0;

        // Vertical overflow: whole lines below the box go.
        int shown = rawLines.Count;
        bool clipVertical = overflow != TextOverflow.Overflow && box.Y > 0;
        if (clipVertical)
            while (shown > 0 && (shown - 1) * lineAdvance + lineHeight > box.Y + 0.001f) shown--;
        bool cutBelow = shown < rawLines.Count;

        float boxW = box.X > 0 ? box.X : preferredWidth;
        float blockH = shown > 0 ? (shown - 1) * lineAdvance + lineHeight : 0;
        float boxH = box.Y > 0 ? box.Y : blockH;
        resolvedBox = new Vector2(boxW, boxH);

        int vertical = (int)alignment / 3, horizontal = (int)alignment % 3;
        float topOffset = vertical switch { 0 => 0, 1 => (boxH - blockH) * 0.5f, _ => boxH - blockH };
        float ascent = font.Ascent(size);

        var ellipsis = EllipsisGlyphs(raster, scale, out float ellipsisWidth);
        for (int li = 0; li < shown; li++)
        {
            var (start, end) = rawLines[li];
            bool addEllipsis = false;
            if (overflow != TextOverflow.Overflow && box.X > 0 && !wrap && Width(start, end) > maxWidth + 0.001f)
            {
                if (overflow == TextOverflow.Ellipsis) addEllipsis = true;
                else while (end > start && Width(start, end) > maxWidth + 0.001f) end--;
            }
            if (overflow == TextOverflow.Ellipsis && cutBelow && li == shown - 1) addEllipsis = true;
            if (addEllipsis)
                while (end > start && (Width(start, end) + characterSpacing + ellipsisWidth > maxWidth + 0.001f || codepoints[end - 1] is Space or Tab))
                    end--;

            float width = Width(start, end);
            if (addEllipsis) width += (end > start ? characterSpacing : 0) + ellipsisWidth;
            float x = horizontal switch { 0 => 0, 1 => (boxW - width) * 0.5f, _ => boxW - width };
            float top = boxH - topOffset - li * lineAdvance;
            int srcStart = start < codepoints.Count ? sources[start] : text.Length;
            int srcEnd = end > start ? SourceEnd(end - 1) : srcStart;
            lines.Add(new TextLine(srcStart, srcEnd - srcStart, x, top, top - ascent, width, addEllipsis));

            float pen = x;
            for (int i = start; i < end; i++)
            {
                EmitQuad(codepoints[i], raster, scale, pen, top, sources[i], li);
                pen += advances[i] + characterSpacing;
            }
            if (addEllipsis)
                foreach (int cp in ellipsis)
                {
                    EmitQuad(cp, raster, scale, pen, top, -1, li);
                    pen += font.GetGlyph(cp, raster).Advance * scale + characterSpacing;
                }
        }
    }

    int SourceEnd(int codepointIndex)
    {
        int s = sources[codepointIndex];
        return s + (char.IsHighSurrogate(text[s]) && s + 1 < text.Length ? 2 : 1);
    }

    void EmitQuad(int codepoint, int raster, float scale, float pen, float top, int source, int line)
    {
        if (codepoint is Space or Tab or NewLine) return;
        var g = font!.GetGlyph(codepoint, raster);
        if (!g.HasInk) return;
        var page = font.Pages[g.Page];
        float w = g.Width * scale, h = g.Height * scale;
        float x = pen + g.BearingX * scale;
        float y = top - g.BearingY * scale - h;
        var uvMin = new Vector2(g.AtlasX / (float)page.Width, g.AtlasY / (float)page.Height);
        var uvMax = new Vector2((g.AtlasX + g.Width) / (float)page.Width, (g.AtlasY + g.Height) / (float)page.Height);
        quads.Add(new TextGlyphQuad(new Rect(x, y, w, h), uvMin, uvMax, g.Page, source, line));
    }

    void Decode(int raster, float scale)
    {
        codepoints.Clear();
        sources.Clear();
        advances.Clear();
        prefix.Clear();
        prefix.Add(0);
        float spaceAdvance = font!.GetGlyph(Space, raster).Advance * scale;
        int index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int at = index;
            index += rune.Utf16SequenceLength;
            if (cp == '\r') continue;
            float adv = cp switch
            {
                NewLine => 0,
                Tab => spaceAdvance * 4,
                _ => font.GetGlyph(cp, raster).Advance * scale,
            };
            codepoints.Add(cp);
            sources.Add(at);
            advances.Add(adv);
            prefix.Add(prefix[^1] + adv);
        }
    }

    /// <summary>Advance width of codepoints [s, e), spacing between them but not after the last.</summary>
    float Width(int s, int e) => e <= s ? 0 : prefix[e] - prefix[s] + characterSpacing * (e - s - 1);

    /// <summary>Greedy breaking: at newlines, then at the last space that keeps the line inside, else mid-word.</summary>
    void BreakLines(float maxWidth)
    {
        rawLines.Clear();
        int n = codepoints.Count;
        int lineStart = 0;
        int lastBreak = -1;
        for (int i = 0; i <= n; i++)
        {
            if (i == n || codepoints[i] == NewLine)
            {
                rawLines.Add((lineStart, TrimEnd(lineStart, i)));
                lineStart = i + 1;
                lastBreak = -1;
                continue;
            }
            if (codepoints[i] is Space or Tab)
            {
                lastBreak = i;
                continue;
            }
            while (i > lineStart && Width(lineStart, i + 1) > maxWidth + 0.001f)
            {
                if (lastBreak > lineStart)
                {
                    rawLines.Add((lineStart, TrimEnd(lineStart, lastBreak)));
                    lineStart = lastBreak;
                    while (lineStart < i && codepoints[lineStart] is Space or Tab) lineStart++;
                }
                else
                {
                    rawLines.Add((lineStart, i));
                    lineStart = i;
                }
                lastBreak = -1;
            }
        }
    }

    int TrimEnd(int start, int end)
    {
        while (end > start && codepoints[end - 1] is Space or Tab) end--;
        return end;
    }

    static readonly int[] EllipsisChar = { EllipsisCodepoint };
    static readonly int[] ThreeDots = { '.', '.', '.' };

    int[] EllipsisGlyphs(int raster, float scale, out float width)
    {
        var glyphs = font!.HasCharacter(EllipsisCodepoint) ? EllipsisChar : ThreeDots;
        width = 0;
        for (int i = 0; i < glyphs.Length; i++)
            width += font.GetGlyph(glyphs[i], raster).Advance * scale + (i > 0 ? characterSpacing : 0);
        return glyphs;
    }
}
