using Engine.ContentSystem;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A TrueType font whose glyphs are rasterised on the CPU (Raylib's LoadFontData needs no window) at sizes
/// rounded to <see cref="SizeStep"/>, and packed into our own atlas pages. Because nothing comes from the
/// device, the metrics are the same headless and in the window. Glyphs are made the first time they are asked for.
/// </summary>
public sealed class Font : EngineObject
{
    public const int SizeStep = 4;
    public const int MinRasterSize = 8;
    public const int MaxRasterSize = 128;

    /// <summary>Drawn in place of a character the font does not have.</summary>
    public const int FallbackCodepoint = '?';

    readonly byte[] data;
    readonly FontFileInfo info;
    readonly Dictionary<long, Glyph> glyphs = new();
    readonly HashSet<long> missing = new();
    readonly HashSet<int> preloaded = new();
    readonly List<FontAtlasPage> pages = new();
    readonly List<int> pageRaster = new();
    readonly int? pageSize;

    Font(string name, byte[] ttf, int? pageSize)
    {
        Name = name;
        data = ttf;
        info = FontFileInfo.Read(name, ttf);
        this.pageSize = pageSize;
    }

    /// <summary>A font from TrueType bytes; pages are sized to the raster size unless <paramref name="pageSize"/> is given.</summary>
    public static Font FromMemory(string name, byte[] ttf, int? pageSize = null)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        return new Font(name, ttf, pageSize);
    }

    /// <summary>A TrueType file; one that cannot be read (a pipe, a device, too large) is a content error naming it.</summary>
    public static Font Load(string path) => FromMemory(Path.GetFileNameWithoutExtension(path), Content.ReadFileBytes(path, ContentName(path)));

    /// <summary>The file as the content root sees it ("fonts/DejaVuSans.ttf"); a file outside it as given.</summary>
    static string ContentName(string path)
    {
        var relative = Path.GetRelativePath(Content.Root, path);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative.Replace('\\', '/');
    }

    static readonly Dictionary<string, Font?> found = new(StringComparer.Ordinal);

    /// <summary>content/fonts/&lt;name&gt;.ttf ("DejaVuSans", "DejaVuSans-Bold"), loaded once; null when there is no such file.</summary>
    public static Font? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (found.TryGetValue(name, out var cached) && (cached is null || cached.IsAlive)) return cached;
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not a font name", nameof(name));
        var root = Content.Root;
        var path = Path.Combine(root, "fonts", name + ".ttf");
        var font = File.Exists(path) ? Load(path) : null;
        found[name] = font;
        return font;
    }

    internal static bool IsValidName(string name) => name.Length > 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0 && name is not ("." or "..");

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => found.Clear();

    internal IReadOnlyList<FontAtlasPage> Pages => pages;

    /// <summary>The size glyphs are rasterised at for a requested size: the nearest step, within limits.</summary>
    public static int RasterSizeFor(float size)
    {
        if (!(size > 0)) return MinRasterSize;
        int stepped = (int)MathF.Round(size / SizeStep, MidpointRounding.AwayFromZero) * SizeStep;
        return Math.Clamp(stepped, MinRasterSize, MaxRasterSize);
    }

    /// <summary>Raster pixels to layout units at a requested size.</summary>
    public static float ScaleFor(float size) => size / RasterSizeFor(size);

    /// <summary>From the line's top to the baseline, at a requested size.</summary>
    public float Ascent(float size) => AscentPixels(RasterSizeFor(size)) * ScaleFor(size);

    /// <summary>From the baseline down to the lowest descender, at a requested size (positive).</summary>
    public float Descent(float size)
    {
        int raster = RasterSizeFor(size);
        return -info.Descender * (raster / (float)(info.Ascender - info.Descender)) * ScaleFor(size);
    }

    /// <summary>From one baseline to the next at line spacing 1.</summary>
    public float LineHeight(float size)
    {
        int raster = RasterSizeFor(size);
        return (info.Ascender - info.Descender + info.LineGap) * (raster / (float)(info.Ascender - info.Descender)) * ScaleFor(size);
    }

    // The rasteriser places glyphs under a truncated ascent; the baseline must use the same number.
    int AscentPixels(int raster) => (int)(info.Ascender * (raster / (float)(info.Ascender - info.Descender)));

    readonly Dictionary<int, bool> hasCharacter = new();

    /// <summary>Whether the font draws the character; asked once per character, without putting glyphs in a page.</summary>
    public unsafe bool HasCharacter(int codepoint)
    {
        if (hasCharacter.TryGetValue(codepoint, out bool has)) return has;
        GlyphInfo* infos;
        fixed (byte* file = data)
            infos = Raylib.LoadFontData(file, data.Length, MinRasterSize, &codepoint, 1, FontType.Default);
        if (infos == null) throw new InvalidDataException($"font '{Name}' could not be rasterised");
        try
        {
            has = !IsMissing(infos[0]);
        }
        finally
        {
            Raylib.UnloadFontData(infos, 1);
        }
        hasCharacter[codepoint] = has;
        return has;
    }

    /// <summary>What the rasteriser gives for a character the font lacks: no advance and no bitmap.</summary>
    static bool IsMissing(in GlyphInfo gi) => gi.AdvanceX == 0 && (gi.Image.Width == 0 || gi.Image.Height == 0);

    /// <summary>The glyph at a raster size from <see cref="RasterSizeFor"/>; a missing character gives the fallback glyph.</summary>
    public Glyph GetGlyph(int codepoint, int rasterSize)
    {
        var g = Lookup(codepoint, rasterSize, out bool isMissing);
        if (!isMissing) return g;
        g = Lookup(FallbackCodepoint, rasterSize, out isMissing);
        return isMissing ? default : g;
    }

    Glyph Lookup(int codepoint, int raster, out bool isMissing)
    {
        if (raster < MinRasterSize || raster > MaxRasterSize)
            throw new ArgumentOutOfRangeException(nameof(raster), raster, "use Font.RasterSizeFor to pick a raster size");
        long key = ((long)raster << 32) | (uint)codepoint;
        if (glyphs.TryGetValue(key, out var g))
        {
            isMissing = false;
            return g;
        }
        if (!missing.Contains(key))
        {
            // The printable ASCII range goes in one call the first time a size is used; the rest as needed.
            if (preloaded.Add(raster)) Rasterize(raster, AsciiRange);
            if (!glyphs.ContainsKey(key) && !missing.Contains(key)) Rasterize(raster, new[] { codepoint });
            if (glyphs.TryGetValue(key, out g))
            {
                isMissing = false;
                return g;
            }
        }
        isMissing = true;
        return default;
    }

    static readonly int[] AsciiRange = Enumerable.Range(32, 95).ToArray();

    unsafe void Rasterize(int raster, int[] codepoints)
    {
        GlyphInfo* infos;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(file, data.Length, raster, cps, codepoints.Length, FontType.Default);
        if (infos == null) throw new InvalidDataException($"font '{Name}' could not be rasterised");
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var gi = infos[i];
                long key = ((long)raster << 32) | (uint)codepoints[i];
                int w = gi.Image.Width, h = gi.Image.Height;
                if (IsMissing(gi))
                {
                    missing.Add(key);
                    continue;
                }
                if (w > 0 && h > 0 && gi.Image.Format != PixelFormat.UncompressedGrayscale)
                    throw new InvalidDataException($"font '{Name}': unexpected glyph format {gi.Image.Format}");
                var bitmap = w > 0 && h > 0 && gi.Image.Data != null
                    ? new ReadOnlySpan<byte>(gi.Image.Data, w * h)
                    : ReadOnlySpan<byte>.Empty;
                glyphs[key] = Place(codepoints[i], raster, gi, bitmap, w, h);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>
    /// About room for Latin-1 at the raster size: 512 px square up to size 56, 1024 up to 112, then 2048 wide and
    /// 1024 high (Latin-1 at the largest size takes about 620 rows of 2048; a square page would upload twice the texels).
    /// </summary>
    static (int Width, int Height) PageSizeFor(int raster)
    {
        int side = FontAtlasPage.DefaultSize;
        while (side < raster * 9 && side < 2048) side *= 2;
        return (side, Math.Min(side, 1024));
    }

    Glyph Place(int codepoint, int raster, GlyphInfo gi, ReadOnlySpan<byte> bitmap, int w, int h)
    {
        // A space comes back as a blank bitmap; it needs an advance, not atlas room.
        if (bitmap.IndexOfAnyExcept((byte)0) < 0)
            return new Glyph(codepoint, raster, gi.AdvanceX, gi.OffsetX, gi.OffsetY, 0, 0, -1, 0, 0);
        // Each raster size keeps to its own pages, so a text of one size nearly always samples one texture.
        for (int p = 0; p < pages.Count; p++)
            if (pageRaster[p] == raster && pages[p].TryAdd(bitmap, w, h, out int x, out int y))
                return new Glyph(codepoint, raster, gi.AdvanceX, gi.OffsetX, gi.OffsetY, w, h, p, x, y);
        var (pageWidth, pageHeight) = pageSize is { } side ? (side, side) : PageSizeFor(raster);
        int least = Math.Max(w, h) + 2;
        var page = new FontAtlasPage(Math.Max(pageWidth, least), Math.Max(pageHeight, least));
        pages.Add(page);
        pageRaster.Add(raster);
        if (!page.TryAdd(bitmap, w, h, out int nx, out int ny))
            throw new InvalidOperationException($"font '{Name}': glyph {codepoint} does not fit an empty page");
        return new Glyph(codepoint, raster, gi.AdvanceX, gi.OffsetX, gi.OffsetY, w, h, pages.Count - 1, nx, ny);
    }
}
