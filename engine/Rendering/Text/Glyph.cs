namespace Engine.Rendering;

/// <summary>
/// One rasterised glyph at one raster size, in raster pixels. The bearing is from the pen position on
/// the line's top edge to the bitmap's top-left corner (y grows down the line); the atlas rect is in
/// page pixels from the bottom left, like every texture.
/// </summary>
public readonly struct Glyph
{
    internal Glyph(int codepoint, int rasterSize, int advance, int bearingX, int bearingY, int width, int height, int page, int atlasX, int atlasY)
    {
        Codepoint = codepoint;
        RasterSize = rasterSize;
        Advance = advance;
        BearingX = bearingX;
        BearingY = bearingY;
        Width = width;
        Height = height;
        Page = page;
        AtlasX = atlasX;
        AtlasY = atlasY;
    }

    public int Codepoint { get; }
    public int RasterSize { get; }
    public int Advance { get; }
    public int BearingX { get; }
    public int BearingY { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The atlas page holding the bitmap; -1 for a glyph with no ink, such as a space.</summary>
    public int Page { get; }

    public int AtlasX { get; }
    public int AtlasY { get; }

    public bool HasInk => Page >= 0;
}
