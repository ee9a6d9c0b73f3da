using Engine.ContentSystem.Procedural;

namespace Engine.Rendering;

/// <summary>
/// Generated frames packed into a few pages at load, so sprites from many sheets share textures and batch.
/// Tallest frames go first and ties go by address, so the same sheets always give the same pages.
/// </summary>
public sealed class SpriteAtlas
{
    public const int DefaultPageSize = 1024;
    public const int DefaultPadding = 2;

    readonly List<PixelCanvas> pages = new();
    readonly List<AtlasSprite> sprites = new();
    readonly Dictionary<string, AtlasSprite> byAddress = new(StringComparer.Ordinal);

    SpriteAtlas() { }

    public IReadOnlyList<PixelCanvas> Pages => pages;

    /// <summary>Every packed frame, by address order.</summary>
    public IReadOnlyList<AtlasSprite> Sprites => sprites;

    public AtlasSprite? Find(string address) => byAddress.GetValueOrDefault(address);

    readonly List<Texture2D?> textures = new();

    /// <summary>A page as a point-filtered texture, made on first use (pixel art stays crisp).</summary>
    public Texture2D PageTexture(int page)
    {
        while (textures.Count < pages.Count) textures.Add(null);
        var t = textures[page];
        if (t == null)
        {
            var canvas = pages[page];
            t = Texture2D.Create(canvas.Width, canvas.Height, FilterMode.Point);
            t.SetPixels32(canvas.Pixels);
            t.Name = $"Sprite atlas page {page}";
            textures[page] = t;
        }
        return t!;
    }

    public static SpriteAtlas Pack(IEnumerable<SpriteSheetBuilder> sheets, int pageSize = DefaultPageSize, int padding = DefaultPadding)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        var atlas = new SpriteAtlas();
        var items = new List<(string Address, SpriteFrame Frame)>();
        var sheetNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sheet in sheets)
        {
            if (!sheetNames.Add(sheet.Name)) throw new ArgumentException($"two sprite sheets are named '{sheet.Name}'");
            foreach (var f in sheet.Frames) items.Add((sheet.Name + "/" + f.Name, f));
        }
        items.Sort((a, b) =>
        {
            int c = b.Frame.Canvas.Height.CompareTo(a.Frame.Canvas.Height);
            if (c == 0) c = b.Frame.Canvas.Width.CompareTo(a.Frame.Canvas.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Address, b.Address);
        });

        var packers = new List<ShelfPacker>();
        var placed = new List<AtlasSprite>();
        foreach (var (address, frame) in items)
        {
            int w = frame.Canvas.Width, h = frame.Canvas.Height;
            int page = -1, x = 0, y = 0;
            for (int p = 0; p < packers.Count && page < 0; p++)
                if (packers[p].TryPack(w, h, out x, out y)) page = p;
            if (page < 0)
            {
                // A frame larger than a page gets a page of its own size.
                int size = Math.Max(pageSize, Math.Max(w, h) + 2 * padding);
                var packer = new ShelfPacker(size, size, padding);
                packers.Add(packer);
                atlas.pages.Add(new PixelCanvas(size, size));
                page = packers.Count - 1;
                if (!packer.TryPack(w, h, out x, out y)) throw new InvalidOperationException($"sprite '{address}' does not fit an empty page");
            }
            // Copied, not composited: the page starts transparent and each rect is written once.
            var canvas = atlas.pages[page];
            for (int row = 0; row < h; row++)
                frame.Canvas.Pixels.Slice(row * w, w).CopyTo(canvas.Pixels.Slice((y + row) * canvas.Width + x, w));
            placed.Add(new AtlasSprite(atlas, address, frame, page, new RectInt(x, y, w, h)));
        }
        placed.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        foreach (var s in placed)
        {
            atlas.sprites.Add(s);
            atlas.byAddress[s.Address] = s;
        }
        return atlas;
    }
}
