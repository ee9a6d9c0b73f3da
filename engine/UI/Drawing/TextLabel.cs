using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layouts;

namespace Engine.UI.Drawing;

/// <summary>
/// Text in the rect, laid out by the shared <see cref="TextLayout"/> with the glyph metrics world text uses, one
/// canvas unit per font pixel. The layout is rebuilt only when a setting or the rect's size changes; drawing goes
/// one run per glyph page. A missing font is reported once, naming the label and the font.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    public const string DefaultFontName = "DejaVuSans";

    [Serialize("Text")] string text = "";
    [Serialize("Font")] Font? font;
    [Serialize("FontSize")] float fontSize = 24f;
    [Serialize("FontStyle")] FontStyle fontStyle;
    [Serialize("Alignment")] TextAnchor alignment = TextAnchor.UpperLeft;
    [Serialize("Justified")] bool justified;
    [Serialize("Wrapping")] bool wrapping = true;
    [Serialize("Overflow")] TextOverflow overflow;
    [Serialize("LineSpacing")] float lineSpacing = 1f;
    [Serialize("CharacterSpacing")] float characterSpacing;
    [Serialize("AutoSize")] bool autoSize;
    [Serialize("MinFontSize")] float minFontSize = 10f;
    [Serialize("MaxFontSize")] float maxFontSize = 72f;
    [Serialize("Margin")] Vector4 margin;
    [Serialize("RichText")] bool richText = true;
    [Serialize("MaxVisibleCharacters")] int maxVisibleCharacters = -1;

    readonly TextLayout layout = new();
    readonly List<int> pages = new();
    bool warnedFont;
    float fittedSize;

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>The font; DejaVu Sans from the content fonts when none is set.</summary>
    public Font? Font
    {
        get => font ? font : Rendering.Font.Find(DefaultFontName);
        set => font = value;
    }

    public float FontSize { get => fontSize; set => fontSize = value; }
    public FontStyle FontStyle { get => fontStyle; set => fontStyle = value; }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    /// <summary>Wrapped lines but the last of each paragraph stretch to the box width.</summary>
    public bool Justified { get => justified; set => justified = value; }

    public bool Wrapping { get => wrapping; set => wrapping = value; }
    public TextOverflow Overflow { get => overflow; set => overflow = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    public float CharacterSpacing { get => characterSpacing; set => characterSpacing = value; }

    /// <summary>Shrinks or grows the size between the limits to the largest that fits the rect.</summary>
    public bool AutoSize { get => autoSize; set => autoSize = value; }

    public float MinFontSize { get => minFontSize; set => minFontSize = value; }
    public float MaxFontSize { get => maxFontSize; set => maxFontSize = value; }

    /// <summary>Space kept free inside the rect: left, bottom, right, top.</summary>
    public Vector4 Margin { get => margin; set => margin = value; }

    public bool RichText { get => richText; set => richText = value; }

    /// <summary>Characters shown from the start (after tags are parsed); -1 shows all.</summary>
    public int MaxVisibleCharacters { get => maxVisibleCharacters; set => maxVisibleCharacters = value; }

    /// <summary>The characters the text shows, after tags are parsed (line breaks and spaces count).</summary>
    public int CharacterCount { get { Refresh(); return layout.CharacterCount; } }

    /// <summary>The size used after auto size.</summary>
    public float ResolvedFontSize { get { Refresh(); return fittedSize; } }

    /// <summary>Lays out the text as it stands and readies the textures of the glyph pages it uses, so that showing
    /// the label later rasterises and uploads nothing new (a label hidden until some moment in play, say).</summary>
    public void PrepareGlyphs()
    {
        PrepareMesh();
        for (int run = 0; run < pages.Count; run++) _ = RunTexture(run);
    }

    /// <summary>The widest line unwrapped, margins included.</summary>
    public float PreferredWidth { get { Refresh(); return layout.PreferredWidth + margin.X + margin.Z; } }

    /// <summary>The height of all lines at the rect's width, margins included.</summary>
    public float PreferredHeight { get { Refresh(); return layout.PreferredHeight + margin.Y + margin.W; } }

    public TextLayout Layout { get { Refresh(); return layout; } }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    protected override string DefaultMaterialName => "UI/Text";

    Vector2 Box()
    {
        var size = RectTransform.Rect.Size;
        return new Vector2(MathF.Max(0, size.X - margin.X - margin.Z), MathF.Max(0, size.Y - margin.Y - margin.W));
    }

    void Configure(float size, Vector2 box)
    {
        var f = Font;
        if (f == null && !warnedFont)
        {
            warnedFont = true;
            EngineLog.Error($"TextLabel '{Name}': font '{(font is null ? DefaultFontName : font.Name)}' is missing; the text is not drawn.", this);
        }
        layout.Font = f;
        layout.Text = text;
        layout.Size = size;
        // A zero side means unbounded to the layout; a collapsed rect must still wrap and clip, so it gets a hair.
        layout.BoxSize = new Vector2(MathF.Max(box.X, 0.001f), MathF.Max(box.Y, 0.001f));
        layout.Alignment = alignment;
        layout.Justified = justified;
        layout.WordWrap = wrapping;
        layout.Overflow = overflow;
        layout.LineSpacing = lineSpacing;
        layout.CharacterSpacing = characterSpacing;
        layout.RichText = richText;
        layout.Bold = (fontStyle & FontStyle.Bold) != 0;
        layout.Italic = (fontStyle & FontStyle.Italic) != 0;
        layout.MaxVisibleCharacters = maxVisibleCharacters;
        layout.DefaultColor = Color.White;
    }

    void Refresh()
    {
        var box = Box();
        if (!autoSize)
        {
            fittedSize = fontSize;
            Configure(fontSize, box);
            layout.Update();
            return;
        }
        // The largest size (on the font's raster steps' quarter) whose lines fit both sides of the box.
        float lo = MathF.Max(1f, MathF.Min(minFontSize, maxFontSize)), hi = MathF.Max(lo, maxFontSize);
        Configure(hi, box);
        if (!Fits(box))
        {
            for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
            {
                float mid = (lo + hi) * 0.5f;
                Configure(mid, box);
                if (Fits(box)) lo = mid; else hi = mid;
            }
            hi = lo;
            Configure(lo, box);
        }
        fittedSize = hi;
        layout.Update();
    }

    bool Fits(Vector2 box) => layout.PreferredHeight <= box.Y + 0.01f && (wrapping || layout.PreferredWidth <= box.X + 0.01f);

    internal override void PrepareMesh()
    {
        Refresh();
        pages.Clear();
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
            if (!pages.Contains(glyphs[i].Page)) pages.Add(glyphs[i].Page);
    }

    internal override int RunCount => pages.Count;

    internal override Texture? RunTexture(int run)
    {
        var f = layout.Font;
        return f is not null && run < pages.Count ? f.Pages[pages[run]].Texture : null;
    }

    internal override void Populate(int run, UIVertexBuffer buffer)
    {
        if (run >= pages.Count) return;
        int page = pages[run];
        var rect = RectTransform.Rect;
        var origin = rect.Min + new Vector2(margin.X, margin.Y);
        var tint = buffer.Color;
        var glyphs = layout.Glyphs;
        var colors = layout.GlyphColors;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Page != page) continue;
            var p = g.Position;
            var c = colors[i];
            var color = new Color32((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
            var bl = origin + new Vector2(p.XMin, p.YMin);
            var tr = origin + new Vector2(p.XMax, p.YMax);
            float shear = layout.GlyphShear(i) * p.Height;
            buffer.Quad(bl, new Vector2(tr.X, bl.Y), new Vector2(tr.X + shear, tr.Y), new Vector2(bl.X + shear, tr.Y),
                g.UvMin, new Vector2(g.UvMax.X, g.UvMin.Y), g.UvMax, new Vector2(g.UvMin.X, g.UvMax.Y), color);
        }
    }
}
