/*
 * Turns the JSON text of a sprite sheet into a filled SpriteSheetBuilder. Build parses the text,
 * checks the top-level fields and then takes one of three routes: it has TileSetPainter paint a
 * tile set, runs a registered generator, or draws the listed shapes frame by frame through
 * AddShape and Shape. The small readers at the bottom check a value's JSON kind before reading it,
 * and carry the path of the field so that a failure can name it. Nothing is kept between calls;
 * the file name is passed along only for error messages. Rejected input surfaces as
 * SpriteSheetFormatException, and so do argument errors from the painter, a generator or the
 * builder.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Reads a <c>*.sprites.json</c> sheet: either a generator path or a list of simple shapes. Strict: unknown
/// fields and wrong types are errors naming the file and the field, e.g. "sprites[2].fill".
/// <code>
/// { "type": "SpriteSheet", "name": "turret", "generator": "enemies/turret", "pixelsPerUnit": 24, "pivot": [0.5,0.5] }
/// { "type": "SpriteSheet", "name": "ui", "sprites": [ { "name": "panel", "size": [24,24], "shape": "roundRect",
///   "fill": "#1d2b53", "border": [6,6,6,6] } ] }
/// </code>
/// A shape sprite also takes "radius" (roundRect corners), "outline" (true or a colour; drawn inside the size),
/// "shade" (light from the top left), "noise" ([seed, amount]: each drawn pixel brightened or darkened by up to
/// amount) and "pivot". Borders are [left, bottom, right, top] in pixels. The soft shapes "glow" (a disc fading out
/// from its centre) and "flare" (a smaller disc with four rays) are light cookies. A "polygon" fills its "points"
/// ([[x, y], ...] pixel corners from the bottom left, at least three, inside the size); "none" starts empty. Its
/// "layers" are further shapes, each drawn on its own (with its own outline, shade and noise) and placed "at" [x, y]
/// over the sprite, in order: a figure built from parts. A "tileSet" sheet is a generated set of joining wall
/// tiles and ledges (<see cref="TileSetPainter"/>), its look given by colours and a few numbers.
/// </summary>
internal static class SpriteSheetFile
{
    /// <summary>
    /// The key lists are matched exactly, case included. A new field has to be added here as well
    /// as read below, or CheckKeys rejects every sheet that uses it.
    /// </summary>
    static readonly string[] SheetKeys = { "type", "name", "generator", "pixelsPerUnit", "pivot", "sprites", "tileSet" };
    static readonly string[] TileSetKeys = { "body", "ledge", "size", "seed", "fill", "light", "dark", "outline", "rim", "rimDepth", "accent", "ledgeFill", "variants" };
    static readonly string[] SpriteKeys = { "name", "size", "shape", "fill", "radius", "outline", "shade", "noise", "pivot", "border", "points", "layers" };
    /// <summary>
    /// Layers have no "name", "pivot" or "border", since those belong to the whole frame, and no
    /// "layers", so nesting stops at one level.
    /// </summary>
    static readonly string[] LayerKeys = { "at", "size", "shape", "fill", "radius", "outline", "shade", "noise", "points" };
    /// <summary>
    /// Keep this in step with the switch in Shape: a name added only here would land in its default
    /// case and be drawn as an oval.
    /// </summary>
    static readonly string[] Shapes = { "rect", "roundRect", "circle", "ellipse", "glow", "flare", "polygon", "none" };

    /// <summary>Parses and builds the sheet, running its generator if it names one.</summary>
    public static SpriteSheetBuilder Build(string file, string json)
    {
        JsonDocument doc;
        try
        {
            // Comments are allowed in sheets, but trailing commas are still errors because the
            // options leave them at the parser's default.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new SpriteSheetFormatException(file, $"line {(ex.LineNumber ?? 0) + 1}: {ex.Message}", ex);
        }
        // Every JsonElement below reads from this document's memory, so all reading has to finish
        // before the block ends. The builder only receives strings, numbers and canvases, so it
        // can outlive the document.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Error(file, "", "a sheet is a JSON object");
            CheckKeys(file, "", root, SheetKeys);
            var type = String(file, root, "type", "");
            if (type != "SpriteSheet") throw Error(file, "type", $"expected \"SpriteSheet\", got \"{type}\"");
            var name = String(file, root, "name", "");
            if (name.Length == 0 || name.Contains('/')) throw Error(file, "name", "a sheet needs a name without '/'");
            float ppu = root.TryGetProperty("pixelsPerUnit", out var ppuEl) ? Number(file, "pixelsPerUnit", ppuEl) : SpriteSheetBuilder.DefaultPixelsPerUnit;
            // Checked before the constructor sees it, so that the message names the file and field
            // instead of being a bare ArgumentOutOfRangeException.
            if (!(ppu > 0)) throw Error(file, "pixelsPerUnit", "must be positive");
            Vector2? pivot = root.TryGetProperty("pivot", out var pv) ? Vector2Of(file, "pivot", pv) : null;

            bool hasGenerator = root.TryGetProperty("generator", out var genEl);
            bool hasSprites = root.TryGetProperty("sprites", out var spritesEl);
            bool hasTileSet = root.TryGetProperty("tileSet", out var tileSetEl);
            // Exactly one source is allowed: none gives a sum of 0, and "generator" together with
            // "sprites" gives 2, and both are refused.
            if ((hasGenerator ? 1 : 0) + (hasSprites ? 1 : 0) + (hasTileSet ? 1 : 0) != 1)
                throw Error(file, "", "a sheet has either \"generator\" or \"sprites\", or else a \"tileSet\"");

            var builder = new SpriteSheetBuilder(name, ppu, pivot);
            if (hasTileSet)
            {
                try
                {
                    TileSetPainter.Paint(builder, TileSet(file, tileSetEl));
                }
                catch (ArgumentException ex)
                {
                    // Only the painter's argument errors are wrapped here. Errors raised by
                    // TileSet are FormatExceptions, not ArgumentExceptions, so they pass this
                    // catch with their field path intact.
                    throw new SpriteSheetFormatException(file, $"tileSet: {ex.Message}", ex);
                }
                return builder;
            }
            if (hasGenerator)
            {
                var path = String(file, root, "generator", "");
                // Looked up first so that a wrong path is reported against the "generator" field
                // rather than as a failure of the run.
                if (!SpriteGenerators.Exists(path)) throw Error(file, "generator", $"no [SpriteGenerator(\"{path}\")] method");
                try
                {
                    SpriteGenerators.Run(path, builder);
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                {
                    // Exceptions of other kinds from a generator are not turned into format
                    // errors; they reach the caller unchanged.
                    throw new SpriteSheetFormatException(file, ex.Message, ex);
                }
                return builder;
            }

            if (spritesEl.ValueKind != JsonValueKind.Array) throw Error(file, "sprites", "expected an array");
            // The index exists only for error paths such as "sprites[2]". An empty array is
            // accepted and gives a sheet without frames.
            int i = 0;
            foreach (var s in spritesEl.EnumerateArray())
            {
                AddShape(file, $"sprites[{i}]", s, builder);
                i++;
            }
            return builder;
        }
    }

    /// <summary>
    /// Builds one frame in three steps: the sprite's own shape becomes the base canvas, the layers
    /// are stamped over it in array order, and the result goes to the builder. A later layer
    /// therefore covers an earlier one where they overlap.
    /// </summary>
    static void AddShape(string file, string at, JsonElement s, SpriteSheetBuilder builder)
    {
        if (s.ValueKind != JsonValueKind.Object) throw Error(file, at, "expected an object");
        CheckKeys(file, at + ".", s, SpriteKeys);
        var name = String(file, s, "name", at + ".");
        var canvas = Shape(file, at, s);
        Vector2? pivot = s.TryGetProperty("pivot", out var pEl) ? Vector2Of(file, at + ".pivot", pEl) : null;
        var border = Vector4.Zero;
        if (s.TryGetProperty("border", out var bEl))
        {
            var b = Ints(file, at + ".border", bEl, 4);
            // The array order [left, bottom, right, top] maps to X, Y, Z, W, which is how the
            // builder checks the fit: X + Z against the width and Y + W against the height. For
            // [6,6,6,6] on a 24 x 24 panel that is 12 against 24 both ways.
            border = new Vector4(b[0], b[1], b[2], b[3]);
        }
        if (s.TryGetProperty("layers", out var layersEl))
        {
            if (layersEl.ValueKind != JsonValueKind.Array) throw Error(file, at + ".layers", "expected an array");
            int i = 0;
            foreach (var layer in layersEl.EnumerateArray())
            {
                var lat = $"{at}.layers[{i++}]";
                if (layer.ValueKind != JsonValueKind.Object) throw Error(file, lat, "expected an object");
                CheckKeys(file, lat + ".", layer, LayerKeys);
                if (!layer.TryGetProperty("at", out var atEl)) throw Error(file, lat + ".at", "missing");
                var place = Ints(file, lat + ".at", atEl, 2);
                // The layer is finished on its own canvas before it is stamped, so its outline and
                // shade follow its own size and not the sprite's. The position is not
                // range-checked here.
                canvas.Stamp(Shape(file, lat, layer), place[0], place[1]);
            }
        }
        try
        {
            builder.Add(name, canvas, pivot, border);
        }
        catch (ArgumentException ex)
        {
            // The builder rejects empty or duplicate names, names with '/', and borders that do
            // not fit; this adds the file and the sprite's index to its message.
            throw new SpriteSheetFormatException(file, $"{at}: {ex.Message}", ex);
        }
    }

    /// <summary>One shape on a canvas of its size: filled, shaded, then outlined.</summary>
    static PixelCanvas Shape(string file, string at, JsonElement s)
    {
        if (!s.TryGetProperty("size", out var sizeEl)) throw Error(file, at + ".size", "missing");
        var size = Ints(file, at + ".size", sizeEl, 2);
        if (size[0] <= 0 || size[1] <= 0) throw Error(file, at + ".size", "must be positive");
        var shape = s.TryGetProperty("shape", out _) ? String(file, s, "shape", at + ".") : "rect";
        if (Array.IndexOf(Shapes, shape) < 0) throw Error(file, at + ".shape", $"unknown shape \"{shape}\" (rect, roundRect, circle, ellipse, glow, flare, polygon or none)");
        // The "or" parts belong to the pattern, so the size test applies to all three shapes and
        // not just to "flare".
        if (shape is "circle" or "glow" or "flare" && size[0] != size[1]) throw Error(file, at + ".size", $"a {shape} needs a square size");
        var fill = s.TryGetProperty("fill", out var fillEl) ? ColorOf(file, at + ".fill", fillEl) : new Color32(255, 255, 255);
        int radius = s.TryGetProperty("radius", out var rEl) ? Ints(file, at + ".radius", rEl, 1)[0] : 4;
        if (radius < 0) throw Error(file, at + ".radius", "must not be negative");
        // Tests for the field itself, not its value, because radius already holds the default 4
        // when the field is absent.
        if (shape != "roundRect" && s.TryGetProperty("radius", out _)) throw Error(file, at + ".radius", "only a roundRect has a radius");
        bool hasPoints = s.TryGetProperty("points", out var pointsEl);
        if (shape == "polygon" && !hasPoints) throw Error(file, at + ".points", "a polygon needs its points");
        if (shape != "polygon" && hasPoints) throw Error(file, at + ".points", "only a polygon has points");
        // Two variables because "outline" has three outcomes: false draws none, true draws one
        // with a null colour passed on to the canvas, and a colour string draws one in that
        // colour.
        Color32? outline = null;
        bool outlined = false;
        if (s.TryGetProperty("outline", out var oEl))
        {
            if (oEl.ValueKind is JsonValueKind.True or JsonValueKind.False) outlined = oEl.GetBoolean();
            else
            {
                outline = ColorOf(file, at + ".outline", oEl);
                outlined = true;
            }
        }
        bool shade = s.TryGetProperty("shade", out var shEl) && Bool(file, at + ".shade", shEl);
        int[]? noise = null;
        if (s.TryGetProperty("noise", out var nEl))
        {
            noise = Ints(file, at + ".noise", nEl, 2);
            if (noise[1] < 0) throw Error(file, at + ".noise", "the amount must not be negative");
        }

        var canvas = new PixelCanvas(size[0], size[1]);
        // An outlined shape is drawn one pixel smaller on each side to leave room for the outline:
        // a 16 x 16 rect is filled as 14 x 14 from (1, 1). A polygon is not inset because its
        // points are already given in full canvas coordinates.
        int inset = outlined && shape != "polygon" ? 1 : 0;
        int x = inset, y = inset, w = size[0] - 2 * inset, h = size[1] - 2 * inset;
        // With an outline, a side of 2 leaves 0 pixels to fill, so 3 is the smallest side that
        // passes.
        if (w <= 0 || h <= 0) throw Error(file, at + ".size", "too small for an outline");
        switch (shape)
        {
            case "rect": canvas.Rect(x, y, w, h, fill); break;
            case "roundRect": canvas.RoundRect(x, y, w, h, radius, fill); break;
            case "glow": canvas.Glow(fill); break;
            case "flare": canvas.Flare(fill); break;
            case "polygon": canvas.Polygon(Points(file, at + ".points", pointsEl, size[0], size[1]), fill); break;
            case "none": break;
            // Circle and ellipse both arrive here; a circle's size was checked to be square above,
            // so its oval is round.
            default: canvas.Oval(x, y, w, h, fill); break;
        }
        // The order matters: noise works on the shaded colours, and the outline comes last so that
        // neither of them changes its colour.
        if (shade) canvas.Shade();
        if (noise != null) canvas.Noise(noise[0], noise[1]);
        if (outlined) canvas.Outline(outline);
        return canvas;
    }

    /// <summary>A generated wall tile set's look; what it leaves out keeps the style's defaults.</summary>
    static TileSetStyle TileSet(string file, JsonElement el)
    {
        const string at = "tileSet.";
        if (el.ValueKind != JsonValueKind.Object) throw Error(file, "tileSet", "expected an object");
        CheckKeys(file, at, el, TileSetKeys);
        var style = new TileSetStyle();
        if (el.TryGetProperty("body", out _)) style.Body = String(file, el, "body", at);
        // The painter draws stones for any body other than "brick", and planks for any ledge other
        // than "metal", so a misspelt name would go unnoticed without these two checks.
        if (style.Body is not ("rock" or "brick")) throw Error(file, at + "body", $"unknown body \"{style.Body}\" (rock or brick)");
        if (el.TryGetProperty("ledge", out _)) style.Ledge = String(file, el, "ledge", at);
        if (style.Ledge is not ("wood" or "metal")) throw Error(file, at + "ledge", $"unknown ledge \"{style.Ledge}\" (wood or metal)");
        // Reads an optional whole number. The minimum is inclusive and applies only to a value
        // from the file; the fallback is returned unchecked.
        int Int(string key, int fallback, int min)
        {
            if (!el.TryGetProperty(key, out var v)) return fallback;
            int i = Ints(file, at + key, v, 1)[0];
            if (i < min) throw Error(file, at + key, $"must be at least {min}");
            return i;
        }
        Color32 Colour(string key, Color32 fallback) => el.TryGetProperty(key, out var v) ? ColorOf(file, at + key, v) : fallback;
        // The same lower limit as the one TileSetPainter.Paint enforces, so change both together.
        style.Size = Int("size", style.Size, 16);
        // The lowest int as minimum means that every seed is accepted, negative ones included.
        style.Seed = Int("seed", style.Seed, int.MinValue);
        // A depth of 0 turns the rim off, and 0 variants adds no extra interior frames.
        style.RimDepth = Int("rimDepth", style.RimDepth, 0);
        style.Variants = Int("variants", style.Variants, 0);
        style.Fill = Colour("fill", style.Fill);
        style.Light = Colour("light", style.Light);
        style.Dark = Colour("dark", style.Dark);
        style.Outline = Colour("outline", style.Outline);
        style.Rim = Colour("rim", style.Rim);
        style.Accent = Colour("accent", style.Accent);
        style.LedgeFill = Colour("ledgeFill", style.LedgeFill);
        return style;
    }

    static Vector2Int[] Points(string file, string at, JsonElement el, int width, int height)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() < 3) throw Error(file, at, "expected at least three [x, y] points");
        var points = new Vector2Int[el.GetArrayLength()];
        int i = 0;
        foreach (var p in el.EnumerateArray())
        {
            var xy = Ints(file, $"{at}[{i}]", p, 2);
            // The upper limits are inclusive because points are pixel corners: a sprite 24 pixels
            // wide has corners 0 to 24.
            if (xy[0] < 0 || xy[0] > width || xy[1] < 0 || xy[1] > height) throw Error(file, $"{at}[{i}]", $"outside the {width} x {height} sprite");
            points[i++] = new Vector2Int(xy[0], xy[1]);
        }
        return points;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler knows the path ends there. An empty path leaves just the message, for faults of the
    /// sheet as a whole.
    /// </summary>
    static SpriteSheetFormatException Error(string file, string at, string message) =>
        new(file, at.Length == 0 ? message : $"{at.TrimEnd('.')}: {message}");

    /// <summary>
    /// The prefix must already end in a dot, or be empty at the root, since the field name is
    /// appended directly. The element must be an object, which callers check first because
    /// enumerating anything else throws.
    /// </summary>
    static void CheckKeys(string file, string at, JsonElement obj, string[] allowed)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(file, at + p.Name, $"unknown field (known: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Reads a required string; callers test for optional fields before calling. Unlike the other
    /// readers it takes the parent element and a path prefix, and adds the key itself. An empty
    /// string is returned as it is.
    /// </summary>
    static string String(string file, JsonElement obj, string key, string at)
    {
        if (!obj.TryGetProperty(key, out var el)) throw Error(file, at + key, "missing");
        if (el.ValueKind != JsonValueKind.String) throw Error(file, at + key, "expected a string");
        return el.GetString()!;
    }

    static float Number(string file, string at, JsonElement el)
    {
        // The finite check is needed because a literal too large for a float, such as 1e999, can
        // be read successfully as infinity.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetSingle(out float f) || !float.IsFinite(f)) throw Error(file, at, "expected a number");
        return f;
    }

    static bool Bool(string file, string at, JsonElement el)
    {
        if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(file, at, "expected true or false");
        return el.GetBoolean();
    }

    /// <summary>
    /// A count of 1 expects a bare number, so "radius": 4 is valid and "radius": [4] is not; larger
    /// counts expect an array of exactly that length. Fractions such as 1.5 and values outside the
    /// int range are refused, not rounded.
    /// </summary>
    static int[] Ints(string file, string at, JsonElement el, int count)
    {
        if (count == 1)
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int single)) throw Error(file, at, "expected a whole number");
            return new[] { single };
        }
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != count) throw Error(file, at, $"expected {count} whole numbers");
        var result = new int[count];
        int i = 0;
        foreach (var v in el.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out result[i])) throw Error(file, at, $"expected {count} whole numbers");
            i++;
        }
        return result;
    }

    static Vector2 Vector2Of(string file, string at, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 2) throw Error(file, at, "expected [x, y]");
        return new Vector2(Number(file, at, el[0]), Number(file, at, el[1]));
    }

    static Color32 ColorOf(string file, string at, JsonElement el)
    {
        // The kind is tested first because GetString throws on a number or an object, which would
        // lose the field's path.
        if (el.ValueKind != JsonValueKind.String || !Color.TryParseHex(el.GetString(), out var c))
            throw Error(file, at, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }
}
