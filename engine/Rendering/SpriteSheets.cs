/*
 * Reads sprite sheets from JSON on demand, draws a texture for each sprite and keeps the results
 * by sheet. RegisterWithContent hands Load and Exists to the content system; both split the
 * address and go through LoadSheet, which builds a whole sheet at once by way of Read and
 * ReadSprite. The static cache is shared by all lookups and emptied by Reset. A sheet enters it
 * only after every sprite in it was read, so a broken one is read again, and fails again, on the
 * next request.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Sprites declared in <c>content/sprites/**/*.sprites.json</c> and drawn at load, reached by "sheet/sprite"
/// (<c>{"asset": "start/pilot"}</c> in a scene). A sprite is a filled rectangle or circle of a given size, or
/// pixel rows (top row first) over a palette of single characters; '.' and ' ' are transparent.
/// <code>
/// { "type": "SpriteSheet", "name": "start", "pixelsPerUnit": 24, "sprites": [
///   { "name": "star", "size": [4, 4], "fill": "#E6E8FF" },
///   { "name": "moon", "size": [24, 24], "shape": "circle", "fill": "#F0EAC8" },
///   { "name": "flag", "palette": { "r": "#FF0000" }, "rows": ["rr..", "rrrr"], "pivot": [0, 0] } ] }
/// </code>
/// </summary>
public static class SpriteSheets
{
    const string Folder = "sprites";
    const string Extension = ".sprites.json";

    /// <summary>
    /// Keyed by the sheet's path below the folder, without extension, then by sprite name. Both
    /// compare ordinally, so case counts.
    /// </summary>
    static readonly Dictionary<string, Dictionary<string, Sprite>> sheets = new(StringComparer.Ordinal);

    /// <summary>The sprite at "sheet/sprite"; null when no such sheet file exists. A broken sheet throws a <see cref="ContentException"/>.</summary>
    public static Sprite? Load(string address)
    {
        // A malformed address gives null, just like a missing sheet file; only a bad sheet or an
        // unknown sprite name throws.
        if (!Split(address, out var sheet, out var sprite)) return null;
        var sprites = LoadSheet(sheet);
        if (sprites is null) return null;
        // The bool test is false for a destroyed sprite whose reference is still stored, while the
        // null test below sees only the reference. Together they tell a destroyed sprite from a
        // name the sheet never had.
        if (sprites.TryGetValue(sprite, out var found) && found) return found;
        if (found is not null)
        {
            // Someone destroyed it: read the sheet again rather than hand out a dead sprite.
            sheets.Remove(sheet);
            // The whole sheet is rebuilt, so its other sprites become new objects in the cache
            // too; holders of the earlier ones keep those.
            return LoadSheet(sheet)!.GetValueOrDefault(sprite);
        }
        throw new ContentException(FileOf(sheet), "$.sprites", $"no sprite named '{sprite}'{NameSuggestion.Hint(sprite, sprites.Keys)}");
    }

    /// <summary>
    /// Names are known only after parsing, so this may read and draw the whole sheet, which then
    /// stays cached. A sheet with a content error counts as absent here, whereas Load throws that
    /// error.
    /// </summary>
    public static bool Exists(string address) =>
        Split(address, out var sheet, out var sprite) && File.Exists(PathOf(sheet)) && (LoadSheetOrNull(sheet)?.ContainsKey(sprite) ?? false);

    static Dictionary<string, Sprite>? LoadSheetOrNull(string sheet)
    {
        try { return LoadSheet(sheet); }
        catch (ContentException) { return null; }
    }

    /// <summary>
    /// Cuts at the last slash, so "ui/icons/star" gives sheet "ui/icons" and sprite "star". An
    /// address with no slash, or with nothing before or after it, fails.
    /// </summary>
    static bool Split(string address, out string sheet, out string sprite)
    {
        int slash = address.LastIndexOf('/');
        sheet = slash > 0 ? address[..slash] : "";
        sprite = slash > 0 ? address[(slash + 1)..] : "";
        return sheet.Length > 0 && sprite.Length > 0 && !sheet.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>
    /// The path relative to the content root, with forward slashes, used in error messages; PathOf
    /// gives the one to open on disk.
    /// </summary>
    static string FileOf(string sheet) => $"{Folder}/{sheet}{Extension}";

    static string PathOf(string sheet) => Path.Combine(Content.Content.Index.Root, Folder, sheet + Extension);

    static Dictionary<string, Sprite>? LoadSheet(string sheet)
    {
        if (sheets.TryGetValue(sheet, out var cached)) return cached;
        var path = PathOf(sheet);
        // A missing file is not remembered, so a sheet added later is found on the next call.
        if (!File.Exists(path)) return null;
        var file = FileOf(sheet);
        using var doc = JsonSceneReader.Parse(File.ReadAllText(path), file);
        // The expected name is the last path segment: "ui/icons" must call itself "icons". The
        // document is disposed on return, so nothing built here may hold on to a JsonElement.
        var sprites = Read(doc.RootElement, new ReadContext(file, null), sheet[(sheet.LastIndexOf('/') + 1)..]);
        sheets[sheet] = sprites;
        return sprites;
    }

    static Dictionary<string, Sprite> Read(JsonElement root, ReadContext ctx, string expectedName)
    {
        var props = ValueCodec.Properties(root, ctx, "$", "a sprite sheet", "type", "name", "pixelsPerUnit", "pivot", "sprites");
        if (!props.TryGetValue("type", out var type) || ValueCodec.StringValue(type, ctx, "$.type") != "SpriteSheet")
            throw ctx.Error("$.type", "a sprite sheet needs \"type\": \"SpriteSheet\"");
        if (props.TryGetValue("name", out var name) && ValueCodec.StringValue(name, ctx, "$.name") != expectedName)
            throw ctx.Error("$.name", $"the sheet's name must match its file name '{expectedName}'");
        // This scale and the pivot below are defaults for the sheet; a sprite's own values replace
        // them.
        float ppu = props.TryGetValue("pixelsPerUnit", out var p) ? PositiveFloat(p, ctx, "$.pixelsPerUnit") : Sprite.DefaultPixelsPerUnit;
        var pivot = props.TryGetValue("pivot", out var pv) ? (Vector2)ValueCodec.Read(pv, typeof(Vector2), null, ctx, "$.pivot")! : new Vector2(0.5f);
        if (!props.TryGetValue("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            throw ctx.Error("$.sprites", "a sprite sheet needs a \"sprites\" array");

        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = JsonPathText.Index("$.sprites", i++);
            var sprite = ReadSprite(e, ctx, at, ppu, pivot, out var spriteName);
            if (!result.TryAdd(spriteName, sprite)) throw ctx.Error(at, $"a second sprite named '{spriteName}'");
        }
        return result;
    }

    static Sprite ReadSprite(JsonElement e, ReadContext ctx, string at, float sheetPpu, Vector2 sheetPivot, out string name)
    {
        var props = ValueCodec.Properties(e, ctx, at, "a sprite", "name", "size", "shape", "fill", "rows", "palette", "pivot", "pixelsPerUnit");
        name = props.TryGetValue("name", out var n) ? ValueCodec.StringValue(n, ctx, at + ".name") : throw ctx.Error(at, "a sprite needs a \"name\"");
        // A slash in the name would make the sprite unreachable, because Split would count the
        // part before it as sheet path.
        if (name.Length == 0 || name.Contains('/')) throw ctx.Error(at + ".name", "a sprite name is not empty and has no '/'");
        float ppu = props.TryGetValue("pixelsPerUnit", out var p) ? PositiveFloat(p, ctx, at + ".pixelsPerUnit") : sheetPpu;
        var pivot = props.TryGetValue("pivot", out var pv) ? (Vector2)ValueCodec.Read(pv, typeof(Vector2), null, ctx, at + ".pivot")! : sheetPivot;

        Texture2D texture;
        if (props.TryGetValue("rows", out var rows))
        {
            if (props.ContainsKey("size") || props.ContainsKey("shape") || props.ContainsKey("fill"))
                throw ctx.Error(at, "a sprite has either \"rows\" (with a \"palette\") or a \"size\" and \"fill\", not both");
            // Without a palette this passes a default JsonElement, whose kind is Undefined;
            // FromRows tests for that.
            texture = FromRows(rows, props.GetValueOrDefault("palette"), ctx, at);
        }
        else
        {
            if (!props.TryGetValue("size", out var s)) throw ctx.Error(at, "a sprite needs \"rows\" or a \"size\"");
            var size = (Vector2Int)ValueCodec.Read(s, typeof(Vector2Int), null, ctx, at + ".size")!;
            if (size.X <= 0 || size.Y <= 0 || size.X > 4096 || size.Y > 4096) throw ctx.Error(at + ".size", "each side is between 1 and 4096 pixels");
            var fill = props.TryGetValue("fill", out var f) ? ReadColor(f, ctx, at + ".fill") : new Color32(255, 255, 255);
            string shape = props.TryGetValue("shape", out var sh) ? ValueCodec.StringValue(sh, ctx, at + ".shape") : "rect";
            texture = shape switch
            {
                "rect" => Texture2D.CreateSolid(size.X, size.Y, fill),
                "circle" => Circle(size, fill),
                _ => throw ctx.Error(at + ".shape", $"unknown shape '{shape}'{NameSuggestion.Hint(shape, ["rect", "circle"])}"),
            };
        }
        // Must come before Sprite.Create, which copies the texture's name to the sprite.
        texture.Name = name;
        return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, ppu);
    }

    static Texture2D FromRows(JsonElement rows, JsonElement palette, ReadContext ctx, string at)
    {
        if (rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0) throw ctx.Error(at + ".rows", "expected an array of pixel rows");
        var colors = new Dictionary<char, Color32>();
        if (palette.ValueKind != JsonValueKind.Undefined)
        {
            // Palette keys are free, so the object's own names are passed as the accepted ones and
            // checked one by one in the loop.
            foreach (var (key, value) in ValueCodec.Properties(palette, ctx, at + ".palette", "a palette",
                         palette.ValueKind == JsonValueKind.Object ? palette.EnumerateObject().Select(x => x.Name).ToArray() : []))
            {
                var path = JsonPathText.Property(at + ".palette", key);
                // The drawing loop skips '.' and ' ' before it looks at the palette, so a colour
                // given for them would never show.
                if (key.Length != 1 || key is "." or " ") throw ctx.Error(path, "palette keys are single characters other than '.' and ' '");
                colors[key[0]] = ReadColor(value, ctx, path);
            }
        }
        var lines = new List<string>();
        int r = 0;
        foreach (var row in rows.EnumerateArray()) lines.Add(ValueCodec.StringValue(row, ctx, JsonPathText.Index(at + ".rows", r++)));
        // The first row sets the width that all the others must match.
        int w = lines[0].Length, h = lines.Count;
        if (w == 0) throw ctx.Error(at + ".rows[0]", "a row is at least one pixel wide");
        var t = Texture2D.Create(w, h);
        for (int y = 0; y < h; y++)
        {
            var line = lines[y];
            var path = JsonPathText.Index(at + ".rows", y);
            if (line.Length != w) throw ctx.Error(path, $"every row is {w} pixels wide, this one is {line.Length}");
            for (int x = 0; x < w; x++)
            {
                char c = line[x];
                // Skipped pixels keep what Texture2D.Create put there.
                if (c is '.' or ' ') continue;
                if (!colors.TryGetValue(c, out var color)) throw ctx.Error(path, $"'{c}' is not in the palette");
                // Rows run from the top but texture y from the bottom: with two rows, row 0 lands
                // at y = 1 and row 1 at y = 0.
                t.SetPixel(x, h - 1 - y, color);
            }
        }
        return t;
    }

    static Texture2D Circle(Vector2Int size, Color32 fill)
    {
        var t = Texture2D.Create(size.X, size.Y);
        var centre = new Vector2(size.X, size.Y) * 0.5f;
        for (int y = 0; y < size.Y; y++)
            for (int x = 0; x < size.X; x++)
            {
                // Pixel centres inside the inscribed ellipse.
                var d = (new Vector2(x + 0.5f, y + 0.5f) - centre) / centre;
                // For a 4 x 4 size the centre is 2, so pixel (0, 0) gives d = (-0.75, -0.75),
                // squared length 1.125, and stays unfilled; pixel (1, 0) gives 0.625 and is
                // filled. Unequal sides give an ellipse, as each axis is divided by its own half
                // size.
                if (d.LengthSquared() <= 1f) t.SetPixel(x, y, fill);
            }
        return t;
    }

    /// <summary>"#RRGGBB[AA]" or [r, g, b, a] in 0..1, like colours everywhere else in content.</summary>
    static Color32 ReadColor(JsonElement e, ReadContext ctx, string path) => (Color)ValueCodec.Read(e, typeof(Color), null, ctx, path)!;

    static float PositiveFloat(JsonElement e, ReadContext ctx, string path)
    {
        double v = ValueCodec.Number(e, ctx, path);
        // Written as a negated comparison so that NaN is refused too; v <= 0 would let it through.
        if (!(v > 0) || double.IsInfinity(v)) throw ctx.Error(path, "expected a positive number");
        return (float)v;
    }

    /// <summary>
    /// After this the next request reads the files again, so changed sheets are picked up.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    static void Reset() => sheets.Clear();

    /// <summary>
    /// Runs before the first scene so that sprite addresses in it can already be resolved.
    /// </summary>
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    static void RegisterWithContent() => Content.Content.RegisterLoader<Sprite>(Load, Exists);
}
