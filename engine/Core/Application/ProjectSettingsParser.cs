/*
 * Turns a parsed project.json tree into a ProjectSettings by starting from the defaults and
 * overwriting just the settings whose keys are present. Read hands each top-level value to a typed
 * reader, and those readers rest on small primitives that check the JSON kind and extend the path
 * used in errors. Layer pairs to ignore are gathered in ignoredPairs during the walk and reach the
 * collision matrix only at its end. The list is not cleared, so an instance is meant for one Read,
 * as ProjectSettings.Parse uses it.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Reads the project.json tree into <see cref="ProjectSettings"/>; every failure names the file and the JSON path.</summary>
sealed class ProjectSettingsParser(string file)
{
    /// <summary>
    /// Filled by Physics2D and consumed at the end of Read; Path is kept so that an unknown layer
    /// is still reported at its own pair.
    /// </summary>
    readonly List<(string A, string B, string Path)> ignoredPairs = new();

    public ProjectSettings Read(JsonElement root)
    {
        var s = new ProjectSettings();
        foreach (var (name, value, path) in Properties(root, "$"))
        {
            switch (name)
            {
                case "product": s.Product = NonEmptyString(value, path); break;
                case "version": s.Version = NonEmptyString(value, path); break;
                case "platform": s.Platform = Platform(value, path); break;
                case "screen": s.ScreenSize = ScreenSize(value, path); break;
                case "startScene": s.StartScene = String(value, path); break;
                case "scenes": s.Scenes = Names(value, path); break;
                case "layers": s.Layers = Layers(value, path); break;
                case "tags": s.Tags = Tags(value, path); break;
                case "sortingLayers": s.SortingLayers = SortingLayers(value, path); break;
                case "physics2D": Physics2D(s, value, path); break;
                case "time": Time(s, value, path); break;
                // Quality clamps a level to 0..Count - 1, and Math.Clamp throws when the upper
                // bound is below the lower, so an empty list must not get through.
                case "quality": s.Quality = Names(value, path); if (s.Quality.Count == 0) throw Fail(path, "needs at least one quality level"); break;
                case "input": s.Input = String(value, path); break;
                case "mixers": s.Mixers = Names(value, path); break;
                default: throw Fail(path, "unknown setting");
            }
        }

        // Checked after the loop because the two keys may come in either order. An empty start
        // scene or an empty scene list skips the check.
        if (s.StartScene.Length > 0 && s.Scenes.Count > 0 && !s.Scenes.Contains(s.StartScene))
            throw Fail("$.startScene", $"\"{s.StartScene}\" is not in $.scenes");

        // Applied last so "ignore" may come before "layers" in the file.
        foreach (var (a, b, path) in ignoredPairs)
        {
            int la = s.LayerIndex(a), lb = s.LayerIndex(b);
            // LayerIndex returns -1 for an empty name too, so a pair cannot refer to an unnamed
            // slot. The checks must precede the shifts: 1u << -1 would select bit 31.
            if (la < 0) throw Fail(path, $"unknown layer \"{a}\"");
            if (lb < 0) throw Fail(path, $"unknown layer \"{b}\"");
            // Both mirrored bits are cleared to keep the matrix symmetric. For layers 4 and 5, row
            // 4 loses bit 5 (value 32) and row 5 loses bit 4 (value 16). A layer paired with
            // itself stops colliding with itself.
            s.CollisionMatrix[la] &= ~(1u << lb);
            s.CollisionMatrix[lb] &= ~(1u << la);
        }
        return s;
    }

    void Physics2D(ProjectSettings s, JsonElement element, string at)
    {
        foreach (var (name, value, path) in Properties(element, at))
        {
            switch (name)
            {
                case "gravity": s.Gravity = Vector(value, path); break;
                case "queriesHitTriggers": s.QueriesHitTriggers = Bool(value, path); break;
                case "queriesStartInColliders": s.QueriesStartInColliders = Bool(value, path); break;
                case "velocityIterations": s.VelocityIterations = PositiveInt(value, path); break;
                case "positionIterations": s.PositionIterations = PositiveInt(value, path); break;
                case "ignore":
                    int i = 0;
                    foreach (var pair in Array(value, path))
                    {
                        string pairPath = $"{path}[{i++}]";
                        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                            throw Fail(pairPath, "expected a pair of layer names");
                        ignoredPairs.Add((String(pair[0], pairPath + "[0]"), String(pair[1], pairPath + "[1]"), pairPath));
                    }
                    break;
                default: throw Fail(path, "unknown setting");
            }
        }
    }

    void Time(ProjectSettings s, JsonElement element, string at)
    {
        foreach (var (name, value, path) in Properties(element, at))
        {
            switch (name)
            {
                case "fixedDeltaTime": s.FixedDeltaTime = PositiveFloat(value, path); break;
                case "maximumDeltaTime": s.MaximumDeltaTime = PositiveFloat(value, path); break;
                default: throw Fail(path, "unknown setting");
            }
        }
    }

    string[] Layers(JsonElement element, string path)
    {
        var names = Strings(element, path);
        if (names.Count > ProjectSettings.LayerCount) throw Fail(path, $"has {names.Count} layers; at most {ProjectSettings.LayerCount}");
        if (names.Count == 0 || names[0] != "Default") throw Fail(path + "[0]", "layer 0 must be \"Default\"");
        // IndexOf finds the first occurrence, so a later repeat is the one reported: "Default",
        // "", "", "Default" fails at index 3. Empty names mark unused slots and may repeat.
        for (int i = 0; i < names.Count; i++)
            if (names[i].Length > 0 && names.IndexOf(names[i]) != i) throw Fail($"{path}[{i}]", $"duplicate layer \"{names[i]}\"");

        // The list replaces the default layers entirely. With three names given, slots 3 to 31
        // become "", so "UI" no longer sits at 5 unless the file puts it there.
        var layers = new string[ProjectSettings.LayerCount];
        // Qualified with System because the plain name Array means this class's own method here.
        System.Array.Fill(layers, "");
        names.CopyTo(layers);
        return layers;
    }

    List<string> Tags(JsonElement element, string path)
    {
        var tags = Names(element, path);
        if (tags.Count == 0 || tags[0] != "Untagged") throw Fail(path + "[0]", "the first tag must be \"Untagged\"");
        return tags;
    }

    List<string> SortingLayers(JsonElement element, string path)
    {
        var layers = Names(element, path);
        // "Default" may stand anywhere, since position is draw order, but it must exist:
        // SortingLayerOrder falls back to it for unknown ids.
        if (!layers.Contains("Default")) throw Fail(path, "must contain the \"Default\" sorting layer");
        return layers;
    }

    /// <summary>A list of unique, non-empty names.</summary>
    List<string> Names(JsonElement element, string path)
    {
        var names = Strings(element, path);
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].Length == 0) throw Fail($"{path}[{i}]", "empty name");
            if (names.IndexOf(names[i]) != i) throw Fail($"{path}[{i}]", $"duplicate name \"{names[i]}\"");
        }
        return names;
    }

    List<string> Strings(JsonElement element, string path)
    {
        var list = new List<string>();
        int i = 0;
        foreach (var item in Array(element, path)) list.Add(String(item, $"{path}[{i++}]"));
        return list;
    }

    PlatformKind Platform(JsonElement element, string path)
    {
        string text = String(element, path);
        // Comparing names instead of parsing the enum refuses numeric text such as "2", while case
        // is ignored, so "ios" gives IOS.
        foreach (PlatformKind kind in Enum.GetValues<PlatformKind>())
            if (string.Equals(kind.ToString(), text, StringComparison.OrdinalIgnoreCase)) return kind;
        throw Fail(path, $"unknown platform \"{text}\"; expected one of {string.Join(", ", Enum.GetNames<PlatformKind>())}");
    }

    Vector2Int ScreenSize(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2) throw Fail(path, "expected [width, height]");
        return new Vector2Int(PositiveInt(element[0], path + "[0]"), PositiveInt(element[1], path + "[1]"));
    }

    Vector2 Vector(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2) throw Fail(path, "expected [x, y]");
        return new Vector2(Float(element[0], path + "[0]"), Float(element[1], path + "[1]"));
    }

    /// <summary>
    /// An iterator, so its checks run while the caller loops: a repeated key fails only after the
    /// properties before it have been applied. The exception then leaves Read, and the half-filled
    /// settings are never returned.
    /// </summary>
    IEnumerable<(string Name, JsonElement Value, string Path)> Properties(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object, found {Kind(element)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            // EnumerateObject yields repeated keys as they stand, so without this set the last one
            // would silently win.
            if (!seen.Add(property.Name)) throw Fail(at, "appears twice");
            yield return (property.Name, property.Value, at);
        }
    }

    JsonElement.ArrayEnumerator Array(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw Fail(path, $"expected an array, found {Kind(element)}");

    string String(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail(path, $"expected a string, found {Kind(element)}");

    string NonEmptyString(JsonElement element, string path)
    {
        string text = String(element, path);
        return text.Length > 0 ? text : throw Fail(path, "must not be empty");
    }

    bool Bool(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, $"expected true or false, found {Kind(element)}"),
    };

    float Float(JsonElement element, string path)
    {
        // The finite check refuses numbers beyond the range of float, such as 1e60.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out float value) || !float.IsFinite(value))
            throw Fail(path, $"expected a number, found {Kind(element)}");
        return value;
    }

    float PositiveFloat(JsonElement element, string path)
    {
        float value = Float(element, path);
        // Tests the rounded float, so a tiny positive number such as 1e-60 becomes 0 and is
        // refused.
        return value > 0f ? value : throw Fail(path, $"must be greater than 0, found {value}");
    }

    int PositiveInt(JsonElement element, string path)
    {
        // TryGetInt32 is false for fractions and for values outside the int range, so 2.5 and
        // 3000000000 both fail here rather than being rounded or wrapped.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
            throw Fail(path, $"expected a whole number, found {Kind(element)}");
        return value > 0 ? value : throw Fail(path, $"must be greater than 0, found {value}");
    }

    /// <summary>
    /// Raw text shows a value as the file spells it, with its quotes and escapes.
    /// </summary>
    static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.String => $"the string {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// conditional and switch expressions. A zero width reads "content/project.json: $.screen[0]:
    /// must be greater than 0, found 0".
    /// </summary>
    FormatException Fail(string path, string message) => new($"{file}: {path}: {message}");
}
