using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Text drawn in the world at the object's transform. A line is FontSize × CharacterSize / 10 units high
/// (size 10 at character size 1 is one unit). The anchor is the point of the text block that sits on the
/// object's origin; the alignment lines the lines up within the block. The layout is rebuilt only when a
/// setting changes. Glyphs come from the font's page for the size, so one text is one texture.
/// </summary>
public sealed class WorldText : Renderer
{
    public const float UnitsPerFontPixel = 0.1f;

    /// <summary>The font used when none is set.</summary>
    public const string DefaultFontName = "DejaVuSans";

    [Serialize("Text")] string text = "";
    [Serialize("Font")] Font? font;
    [Serialize("FontSize")] float fontSize = 32f;
    [Serialize("CharacterSize")] float characterSize = 1f;
    [Serialize("Anchor")] TextAnchor anchor = TextAnchor.UpperLeft;
    [Serialize("Alignment")] TextAlignment alignment = TextAlignment.Left;
    [Serialize("Color")] Color color = Color.White;

    readonly TextLayout layout = new();
    int page = -1, pageGlyphs;
    bool warnedPages;

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>The font; DejaVu Sans from the content fonts when none is set.</summary>
    public Font? Font
    {
        get => font == null ? Rendering.Font.Find(DefaultFontName) : font;
        set => font = value;
    }

    public float FontSize { get => fontSize; set => fontSize = value; }
    public float CharacterSize { get => characterSize; set => characterSize = value; }
    public TextAnchor Anchor { get => anchor; set => anchor = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public Color Color { get => color; set => color = value; }

    /// <summary>The laid-out text, in font units (y up from the block's bottom-left).</summary>
    public TextLayout Layout
    {
        get
        {
            Refresh();
            return layout;
        }
    }

    void Refresh()
    {
        layout.Font = Font;
        layout.Text = text;
        layout.Size = fontSize;
        layout.Alignment = alignment switch
        {
            TextAlignment.Center => TextAnchor.UpperCenter,
            TextAlignment.Right => TextAnchor.UpperRight,
            _ => TextAnchor.UpperLeft,
        };
        if (!layout.Update()) return;

        // One renderer draws with one texture: take the page most glyphs are on (with one size, the only one).
        page = -1;
        pageGlyphs = 0;
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        page = glyphs[0].Page;
        bool several = false;
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i].Page == page) pageGlyphs++;
            else several = true;
        }
        if (several && !warnedPages)
        {
            warnedPages = true;
            EngineLog.Warning($"WorldText '{Name}': its glyphs span several font pages; only those on page {page} are drawn", this);
        }
    }

    /// <summary>Font units to the object's local space, with the anchor point at the origin.</summary>
    Matrix4x4 LocalMatrix()
    {
        var box = layout.ResolvedBox;
        int row = (int)anchor / 3, column = (int)anchor % 3;
        float ax = column switch { 0 => 0, 1 => box.X * 0.5f, _ => box.X };
        float ay = row switch { 0 => box.Y, 1 => box.Y * 0.5f, _ => 0 };
        float scale = characterSize * UnitsPerFontPixel;
        return Matrix4x4.CreateTranslation(-ax, -ay, 0) * Matrix4x4.CreateScale(scale, scale, 1);
    }

    public override Bounds Bounds
    {
        get
        {
            Refresh();
            var m = LocalMatrix() * Transform.LocalToWorldMatrix;
            var box = layout.ResolvedBox;
            var b = new Bounds(Vector3.Transform(Vector3.Zero, m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(box.X, 0, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(0, box.Y, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(box.X, box.Y, 0), m));
            return b;
        }
    }

    internal override int VertexCount
    {
        get
        {
            Refresh();
            return page < 0 ? 0 : pageGlyphs * 6;
        }
    }

    internal override Texture? MainTexture => Layout.Font!.Pages[page].Texture;

    /// <summary>Glyph pages hold coverage in alpha; the text shader tints it.</summary>
    protected override string DefaultShaderName => "UI/Text";

    internal override void WriteVertices(Span<Vertex> destination)
    {
        Refresh();
        var m = LocalMatrix() * Transform.LocalToWorldMatrix;
        Color32 tint = color;
        var glyphs = layout.Glyphs;
        int v = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Page != page) continue;
            var r = g.Position;
            var bl = new Vertex(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m), new Vector2(g.UvMin.X, g.UvMin.Y), tint);
            var br = new Vertex(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m), new Vector2(g.UvMax.X, g.UvMin.Y), tint);
            var tr = new Vertex(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m), new Vector2(g.UvMax.X, g.UvMax.Y), tint);
            var tl = new Vertex(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m), new Vector2(g.UvMin.X, g.UvMax.Y), tint);
            destination[v++] = bl;
            destination[v++] = br;
            destination[v++] = tr;
            destination[v++] = bl;
            destination[v++] = tr;
            destination[v++] = tl;
        }
    }
}
