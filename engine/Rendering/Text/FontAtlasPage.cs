using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Rendering;

/// <summary>
/// A page of glyph coverage (one byte per pixel, rows from the bottom), filled as glyphs are first needed;
/// its texture is refreshed in the rows that changed.
/// </summary>
internal sealed class FontAtlasPage
{
    public const int DefaultSize = 512;

    readonly ShelfPacker packer;

    internal FontAtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        Alpha = new byte[width * height];
        packer = new ShelfPacker(width, height, 1);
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
        FillRows(colors, 0, Height);
        return colors;
    }

    void FillRows(Span<Color32> colors, int firstRow, int endRow)
    {
        int start = firstRow * Width, end = endRow * Width;
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = start; i < end; i++) colors[i] = new Color32(255, 255, 255, Alpha[i]);
            return;
        }
        // R, G, B, A in memory: one little-endian word, the coverage in its top byte; sixteen texels a step.
        var alpha = Alpha.AsSpan(start, end - start);
        var texels = MemoryMarshal.Cast<Color32, uint>(colors.Slice(start, end - start));
        int n = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var white = Vector128.Create(0x00FFFFFFu);
            for (; n + 16 <= alpha.Length; n += 16)
            {
                var (low, high) = Vector128.Widen(Vector128.Create<byte>(alpha.Slice(n, 16)));
                var (a, b) = Vector128.Widen(low);
                var (c, d) = Vector128.Widen(high);
                (white | (a << 24)).CopyTo(texels.Slice(n));
                (white | (b << 24)).CopyTo(texels.Slice(n + 4));
                (white | (c << 24)).CopyTo(texels.Slice(n + 8));
                (white | (d << 24)).CopyTo(texels.Slice(n + 12));
            }
        }
        for (; n < alpha.Length; n++) texels[n] = 0x00FFFFFFu | ((uint)alpha[n] << 24);
    }

    Texture2D? texture;
    // Rows whose coverage changed since the texture was last refreshed: [dirtyLow, dirtyHigh), none when low >= high.
    int dirtyLow = int.MaxValue, dirtyHigh;

    /// <summary>
    /// The page as a bilinear texture, white with the coverage in alpha around every glyph; the rows that glyphs were
    /// added to since the last look are refreshed. Rows far from any glyph stay transparent black.
    /// </summary>
    public Texture2D Texture
    {
        get
        {
            if (texture == null)
            {
                texture = Texture2D.Create(Width, Height, FilterMode.Bilinear);
                texture.Name = "Font page";
            }
            if (dirtyLow < dirtyHigh)
            {
                FillRows(texture!.WritablePixels, dirtyLow, dirtyHigh);
                dirtyLow = int.MaxValue;
                dirtyHigh = 0;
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
        // A row more on each side: bilinear sampling at a glyph's edge reads its neighbours, which must be white
        // (the texture starts as transparent black, which would darken the edges).
        dirtyLow = Math.Max(0, Math.Min(dirtyLow, y - 1));
        dirtyHigh = Math.Min(Height, Math.Max(dirtyHigh, y + h + 1));
        return true;
    }
}
