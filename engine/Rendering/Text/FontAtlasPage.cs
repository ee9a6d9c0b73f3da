namespace Engine.Rendering;

/// <summary>
/// A page of glyph coverage (one byte per pixel, rows from the bottom), filled as glyphs are first needed
/// and uploaded to a texture when its version changes.
/// </summary>
internal sealed class FontAtlasPage
{
    public const int DefaultSize = 512;

    readonly ShelfPacker packer;

    internal FontAtlasPage(int size)
    {
        Width = Height = size;
        Alpha = new byte[size * size];
        packer = new ShelfPacker(size, size, 1);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage 0..255, row-major from the bottom-left pixel.</summary>
    public byte[] Alpha { get; }

    /// <summary>Bumped whenever glyphs are added.</summary>
    public int Version { get; private set; }

    /// <summary>The page as white RGBA with the coverage in alpha, rows from the bottom.</summary>
    public Color32[] ToColors()
    {
        var colors = new Color32[Alpha.Length];
        FillColors(colors);
        return colors;
    }

    void FillColors(Span<Color32> colors)
    {
        for (int i = 0; i < Alpha.Length; i++) colors[i] = new Color32(255, 255, 255, Alpha[i]);
    }

    Texture2D? texture;
    Color32[]? staging;
    int textureVersion = -1;

    /// <summary>The page as a bilinear texture, refreshed when glyphs were added since the last look.</summary>
    public Texture2D Texture
    {
        get
        {
            if (texture == null)
            {
                texture = Texture2D.Create(Width, Height, FilterMode.Bilinear);
                texture.Name = "Font page";
                textureVersion = -1;
            }
            if (textureVersion != Version)
            {
                staging ??= new Color32[Alpha.Length];
                FillColors(staging);
                texture!.SetPixels32(staging);
                textureVersion = Version;
            }
            return texture!;
        }
    }

    /// <summary>Copies a top-down glyph bitmap in, flipped so it stands upright in the bottom-up page.</summary>
    internal bool TryAdd(ReadOnlySpan<byte> topDown, int w, int h, out int x, out int y)
    {
        if (!packer.TryPack(w, h, out x, out y)) return false;
        for (int row = 0; row < h; row++)
            topDown.Slice(row * w, w).CopyTo(Alpha.AsSpan((y + h - 1 - row) * Width + x, w));
        Version++;
        return true;
    }
}
