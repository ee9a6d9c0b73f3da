/*
 * Wraps System.Text.Json so that a failed check becomes a SoundFormatException carrying the file
 * name and a JSON path. A caller parses the text first, checks an object with Keys, then pulls
 * values out with the typed readers. Each reader takes the parent object, the key and the parent's
 * path, where an empty path means the root.
 */
using System.Text.Json;

namespace Engine.ContentSystem.Procedural;

/// <summary>Strict reading of the audio formats: unknown keys and wrong types are errors naming the file and path.</summary>
internal readonly struct SoundJson(string file)
{
    public string File => file;

    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new SoundFormatException(file, $"line {(ex.LineNumber ?? 0) + 1}: {ex.Message}", ex);
        }
    }

    public SoundFormatException Error(string at, string message) =>
        new(file, at.Length == 0 ? message : $"{at}: {message}");

    public void Object(JsonElement el, string at)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(at, "expected an object");
    }

    /// <summary>
    /// Duplicate keys pass this check, and TryGetProperty then finds the last of them.
    /// </summary>
    public void Keys(JsonElement obj, string at, params string[] allowed)
    {
        Object(obj, at);
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(Join(at, p.Name), $"unknown key (expected one of: {string.Join(", ", allowed)})");
    }

    public static string Join(string at, string key) => at.Length == 0 ? key : at + "." + key;

    public string String(JsonElement obj, string key, string at)
    {
        if (!obj.TryGetProperty(key, out var el)) throw Error(Join(at, key), "missing");
        if (el.ValueKind != JsonValueKind.String) throw Error(Join(at, key), "expected a string");
        return el.GetString()!;
    }

    /// <summary>
    /// The fallback comes back without a range check, and only when the key is absent: an explicit
    /// null is an error.
    /// </summary>
    public float Number(JsonElement obj, string key, string at, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!obj.TryGetProperty(key, out var el)) return fallback;
        if (el.ValueKind != JsonValueKind.Number) throw Error(Join(at, key), "expected a number");
        if (!el.TryGetDouble(out double v) || !double.IsFinite(v)) throw Error(Join(at, key), $"{el.GetRawText()} is not a finite number");
        // The range is tested on the double before narrowing, so 1e39 is refused even with the
        // default bounds instead of turning into infinity in the cast.
        if (v < min || v > max) throw Error(Join(at, key), $"{v} is outside {Format(min)} to {Format(max)}");
        return (float)v;
    }

    public int Int(JsonElement obj, string key, string at, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!obj.TryGetProperty(key, out var el)) return fallback;
        // TryGetInt32 fails on 1.5 and on values beyond 32 bits, so nothing is rounded or wrapped.
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int v)) throw Error(Join(at, key), "expected a whole number");
        if (v < min || v > max) throw Error(Join(at, key), $"{v} is outside {min} to {max}");
        return v;
    }

    public bool Bool(JsonElement obj, string key, string at, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var el)) return fallback;
        if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(Join(at, key), "expected true or false");
        return el.GetBoolean();
    }

    static string Format(float v) => v == float.MinValue ? "-inf" : v == float.MaxValue ? "inf" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
