using System.Text;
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
    bool richText, bold, italic, justified;
    int maxVisible = -1;
    Color32 defaultColor = new(255, 255, 255, 255);

    // Reused between rebuilds.
    readonly List<int> codepoints = new();
    readonly List<int> sources = new();
    readonly List<float> advances = new();
    readonly List<float> prefix = new();
    readonly List<(int Start, int End)> rawLines = new();
    readonly List<TextLine> lines = new();
    readonly List<TextGlyphQuad> quads = new();
    readonly List<CharStyle> styles = new();
    readonly List<bool> lineWrapped = new();
    readonly List<Color32> glyphColors = new();
    readonly List<float> glyphShears = new();
    readonly List<TextSpriteQuad> spriteQuads = new();
    readonly List<Sprite> spriteRefs = new();
    readonly RichTextParser parser = new();
    int characterCount;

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

    /// <summary>Reads the tags b, i, u, s, color, alpha, size, br, nobr and sprite; anything else shows as text.</summary>
    public bool RichText { get => richText; set => Set(ref richText, value); }

    /// <summary>Every character bold (drawn twice, a little apart) or italic (slanted).</summary>
    public bool Bold { get => bold; set => Set(ref bold, value); }
    public bool Italic { get => italic; set => Set(ref italic, value); }

    /// <summary>Wrapped lines, but the last of each paragraph, stretch their spaces to the box width.</summary>
    public bool Justified { get => justified; set => Set(ref justified, value); }

    /// <summary>Characters drawn from the start (after tags are parsed); -1 for all. Hidden ones keep their place.</summary>
    public int MaxVisibleCharacters { get => maxVisible; set => Set(ref maxVisible, value); }

    /// <summary>The colour of text outside colour tags.</summary>
    public Color32 DefaultColor { get => defaultColor; set => Set(ref defaultColor, value); }

    /// <summary>Looks up inline sprites by name; the generated sprites when not set.</summary>
    public Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>What errors about the text (a missing sprite) name.</summary>
    public EngineObject? LogContext { get; set; }

    /// <summary>Characters the text shows after tags are parsed: spaces, line breaks and inline sprites count.</summary>
    public int CharacterCount { get { Update(); return characterCount; } }

    /// <summary>Each glyph's colour, in the order of <see cref="Glyphs"/>.</summary>
    public IReadOnlyList<Color32> GlyphColors { get { Update(); return glyphColors; } }

    /// <summary>The slant of a glyph: x shift of its top per unit of height.</summary>
    public float GlyphShear(int glyph) => glyphShears[glyph];

    /// <summary>Inline sprites, placed like glyphs.</summary>
    public IReadOnlyList<TextSpriteQuad> Sprites { get { Update(); return spriteQuads; } }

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
        glyphColors.Clear();
        glyphShears.Clear();
        spriteQuads.Clear();
        preferredWidth = preferredHeight = 0;
        characterCount = 0;
        resolvedBox = box;
        if (font is null || !(size > 0) || !float.IsFinite(size)) return;

        int raster = Font.RasterSizeFor(size);
        float scale = Font.ScaleFor(size);
        Decode();
        characterCount = codepoints.Count;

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
            bool justify = justified && wrap && box.X > 0 && lineWrapped[li];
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
            float spaceExtra = 0;
            if (justify && !addEllipsis)
            {
                int spaces = 0;
                for (int i = start; i < end; i++) if (codepoints[i] == Space) spaces++;
                if (spaces > 0 && boxW > width) spaceExtra = (boxW - width) / spaces;
                if (spaceExtra > 0) width = boxW;
            }
            float x = horizontal switch { 0 => 0, 1 => (boxW - width) * 0.5f, _ => boxW - width };
            float top = boxH - topOffset - li * lineAdvance;
            int srcStart = start < codepoints.Count ? sources[start] : text.Length;
            int srcEnd = end > start ? SourceEnd(end - 1) : srcStart;
            lines.Add(new TextLine(srcStart, srcEnd - srcStart, x, top, top - ascent, width, addEllipsis));

            float pen = x;
            float baseline = top - ascent;
            int decoStart = -1;
            float decoPen = 0;
            for (int i = start; i < end; i++)
            {
                var st = styles[i];
                if (maxVisible < 0 || i < maxVisible) EmitChar(i, pen, baseline, li);
                float advance = advances[i] + characterSpacing + (codepoints[i] == Space ? spaceExtra : 0);
                // Underline and strike run over consecutive marked characters of one line.
                if ((st.Flags & (CharStyle.Underline | CharStyle.Strike)) != 0 && (maxVisible < 0 || i < maxVisible))
                {
                    if (decoStart < 0 || styles[decoStart].Flags != st.Flags || styles[decoStart].Color != st.Color) { FlushDecoration(decoStart, decoPen, pen, baseline, li); decoStart = i; decoPen = pen; }
                }
                else if (decoStart >= 0) { FlushDecoration(decoStart, decoPen, pen, baseline, li); decoStart = -1; }
                pen += advance;
            }
            if (decoStart >= 0) FlushDecoration(decoStart, decoPen, pen - characterSpacing, baseline, li);
            if (addEllipsis)
                foreach (int cp in ellipsis)
                {
                    EmitQuad(cp, raster, scale, pen, top, -1, li, defaultColor, 0);
                    pen += font.GetGlyph(cp, raster).Advance * scale + characterSpacing;
                }
        }
    }

    void EmitChar(int i, float pen, float baseline, int line)
    {
        var st = styles[i];
        if (st.Sprite >= 0)
        {
            var sprite = spriteRefs[st.Sprite];
            float h = font!.Ascent(st.Size);
            spriteQuads.Add(new TextSpriteQuad(new Rect(pen, baseline - font.Descent(st.Size) * 0.25f, advances[i], h), sprite, sources[i], line));
            return;
        }
        int raster = Font.RasterSizeFor(st.Size);
        float scale = Font.ScaleFor(st.Size);
        float top = baseline + font!.Ascent(st.Size);
        float shear = (st.Flags & CharStyle.Italic) != 0 ? 0.2f : 0;
        EmitQuad(codepoints[i], raster, scale, pen, top, sources[i], line, st.Color, shear);
        if ((st.Flags & CharStyle.Bold) != 0) EmitQuad(codepoints[i], raster, scale, pen + BoldOffset(st.Size), top, sources[i], line, st.Color, shear);
    }

    static float BoldOffset(float size) => MathF.Max(1f, size * 0.04f);

    /// <summary>A bar under (or through) characters, drawn from a solid texel of the font's full-block glyph.</summary>
    void FlushDecoration(int first, float from, float to, float baseline, int line)
    {
        if (first < 0 || to <= from) return;
        var st = styles[first];
        int raster = Font.RasterSizeFor(st.Size);
        int solid = font!.HasCharacter(0x2588) ? 0x2588 : '_';
        var g = font.GetGlyph(solid, raster);
        if (!g.HasInk) return;
        var page = font.Pages[g.Page];
        var uv = new Vector2((g.AtlasX + g.Width * 0.5f) / page.Width, (g.AtlasY + g.Height * 0.5f) / page.Height);
        float thickness = MathF.Max(1f, st.Size * 0.06f);
        if ((st.Flags & CharStyle.Underline) != 0)
        {
            quads.Add(new TextGlyphQuad(new Rect(from, baseline - font.Descent(st.Size) * 0.4f - thickness, to - from, thickness), uv, uv, g.Page, -1, line));
            glyphColors.Add(st.Color);
            glyphShears.Add(0);
        }
        if ((st.Flags & CharStyle.Strike) != 0)
        {
            quads.Add(new TextGlyphQuad(new Rect(from, baseline + font.Ascent(st.Size) * 0.3f, to - from, thickness), uv, uv, g.Page, -1, line));
            glyphColors.Add(st.Color);
            glyphShears.Add(0);
        }
    }

    int SourceEnd(int codepointIndex)
    {
        int s = sources[codepointIndex];
        return s + (char.IsHighSurrogate(text[s]) && s + 1 < text.Length ? 2 : 1);
    }

    void EmitQuad(int codepoint, int raster, float scale, float pen, float top, int source, int line, Color32 color, float shear)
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
        glyphColors.Add(color);
        glyphShears.Add(shear);
    }

    void Decode()
    {
        codepoints.Clear();
        sources.Clear();
        advances.Clear();
        prefix.Clear();
        styles.Clear();
        spriteRefs.Clear();
        prefix.Add(0);
        byte baseFlags = (byte)((bold ? CharStyle.Bold : 0) | (italic ? CharStyle.Italic : 0));
        parser.Begin(defaultColor, size, baseFlags);
        int index = 0;
        while (index < text.Length)
        {
            if (richText && text[index] == '<' && parser.TryTag(text, index, out int next, out bool lineBreak, out string? spriteName))
            {
                if (lineBreak) Add(NewLine, index, parser.Style);
                else if (spriteName is not null) AddSprite(spriteName, index);
                index = next;
                continue;
            }
            var rune = Rune.GetRuneAt(text, index);
            int at = index;
            index += rune.Utf16SequenceLength;
            if (rune.Value == '\r') continue;
            Add(rune.Value, at, parser.Style);
        }
    }

    void Add(int cp, int source, CharStyle st)
    {
        int raster = Font.RasterSizeFor(st.Size);
        float scale = Font.ScaleFor(st.Size);
        float adv = cp switch
        {
            NewLine => 0,
            Tab => font!.GetGlyph(Space, raster).Advance * scale * 4,
            _ => font!.GetGlyph(cp, raster).Advance * scale + ((st.Flags & CharStyle.Bold) != 0 ? BoldOffset(st.Size) : 0),
        };
        codepoints.Add(cp);
        sources.Add(source);
        advances.Add(adv);
        styles.Add(st);
        prefix.Add(prefix[^1] + adv);
    }

    HashSet<string>? reportedSprites;

    void AddSprite(string name, int source)
    {
        var sprite = SpriteResolver is { } resolve ? resolve(name) : GeneratedSprites.Find(name)?.Sprite;
        if (sprite == null || sprite.Rect.Height <= 0)
        {
            reportedSprites ??= new HashSet<string>(StringComparer.Ordinal);
            if (reportedSprites.Add(name))
                EngineLog.Error($"Text{(LogContext is null ? "" : $" '{LogContext.Name}'")}: inline sprite '{name}' is missing.", LogContext);
            return;
        }
        var st = parser.Style;
        st.Sprite = spriteRefs.Count;
        spriteRefs.Add(sprite);
        float h = font!.Ascent(st.Size);
        codepoints.Add(0xFFFC);
        sources.Add(source);
        float adv = h * sprite.Rect.Width / sprite.Rect.Height;
        advances.Add(adv);
        styles.Add(st);
        prefix.Add(prefix[^1] + adv);
    }

    /// <summary>Advance width of codepoints [s, e), spacing between them but not after the last.</summary>
    float Width(int s, int e) => e <= s ? 0 : prefix[e] - prefix[s] + characterSpacing * (e - s - 1);

    /// <summary>Greedy breaking: at newlines, then at the last space that keeps the line inside, else mid-word.</summary>
    void BreakLines(float maxWidth)
    {
        rawLines.Clear();
        lineWrapped.Clear();
        int n = codepoints.Count;
        int lineStart = 0;
        int lastBreak = -1;
        for (int i = 0; i <= n; i++)
        {
            if (i == n || codepoints[i] == NewLine)
            {
                rawLines.Add((lineStart, TrimEnd(lineStart, i)));
                lineWrapped.Add(false);
                lineStart = i + 1;
                lastBreak = -1;
                continue;
            }
            if (codepoints[i] is Space or Tab && (styles[i].Flags & CharStyle.NoBreak) == 0)
            {
                lastBreak = i;
                continue;
            }
            while (i > lineStart && Width(lineStart, i + 1) > maxWidth + 0.001f)
            {
                if (lastBreak > lineStart)
                {
                    rawLines.Add((lineStart, TrimEnd(lineStart, lastBreak)));
                    lineWrapped.Add(true);
                    lineStart = lastBreak;
                    while (lineStart < i && codepoints[lineStart] is Space or Tab) lineStart++;
                }
                else
                {
                    rawLines.Add((lineStart, i));
                    lineWrapped.Add(true);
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
