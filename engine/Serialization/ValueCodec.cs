/*
 * Converts a parsed JSON element into a value of a requested .NET type by testing that type in a
 * fixed order and handing the element to the matching reader. Container and object readers call
 * Read again for their contents and extend the path text as they descend, so an error points at
 * the exact spot. SetFields passes each field's current value down, which lets nested objects be
 * merged, while arrays, lists and dictionaries are built anew. The class holds no state of its
 * own: ReadContext makes the errors and carries the Scope that resolves ids, and Content,
 * SceneCatalog, ProjectSettings and TypeRegistry are consulted as static lookups.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.ContentSystem;

namespace Engine.Serialization;

/// <summary>
/// Turns JSON values into field values for every serializable type. Vectors are arrays, rotations euler
/// degrees, colours hex strings or arrays, enums names ("A|B" for flags), layer masks name arrays or ints,
/// references {"ref"}, {"asset"}, {"template"} or null; scene events go to <see cref="SceneEventReader"/>. Anything it
/// cannot place is an error naming the path.
/// </summary>
internal static class ValueCodec
{
    /// <summary>Reads a value outside any scene (no ids): for asset-like data and tests.</summary>
    public static object? Read(JsonElement json, Type type, string fileForErrors = "(value)") =>
        Read(json, type, null, new ReadContext(fileForErrors, null), "$");

    /// <summary>
    /// The order of the tests matters, since several types would also satisfy a later, broader one.
    /// The existing value is used only when the type reaches ReadObject; the other readers ignore
    /// it and build their result from the JSON alone.
    /// </summary>
    internal static object? Read(JsonElement e, Type type, object? existing, ReadContext ctx, string path)
    {
        // Events and engine objects are routed before the null test below, so their own readers
        // decide what null means; ReadReference turns it into a null reference.
        if (typeof(SceneEventBase).IsAssignableFrom(type)) return SceneEventReader.Read(e, type, ctx, path);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, ctx, path);
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and Nullable<T>. For a plain struct or number it is an
            // error, because returning null would leave the caller with nothing to store in the
            // field.
            if (!type.IsValueType || underlying is not null) return null;
            throw ctx.Error(path, $"null is not a {InertObjects.TypeName(type)}");
        }
        // The existing value is not passed on here, so a nullable struct starts from a new
        // instance and the fields its JSON leaves out do not keep their former values.
        if (underlying is not null) return Read(e, underlying, null, ctx, path);
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(ctx, path, "a string", e);
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(ctx, path, "true or false", e),
            };
        }
        if (type == typeof(float)) return Single(e, ctx, path);
        if (type == typeof(double)) return Number(e, ctx, path);
        if (type == typeof(decimal)) return e.ValueKind == JsonValueKind.Number ? e.GetDecimal() : throw Expected(ctx, path, "a number", e);
        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a symbol that needs a surrogate pair has length 2 and
            // is refused, as is the empty string.
            var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected(ctx, path, "a one-character string", e);
            return s.Length == 1 ? s[0] : throw ctx.Error(path, $"expected a one-character string, got \"{s}\"");
        }
        // IsPrimitive is also true for bool, char, float and double, so this has to follow their
        // tests. What remains is the integer types and the native-sized ones, which Integer
        // refuses.
        if (type.IsPrimitive) return Integer(e, type, ctx, path);
        if (type.IsEnum) return ReadEnum(e, type, ctx, path);
        if (type == typeof(Vector2)) { var f = Floats(e, ctx, path, 2, 2); return new Vector2(f[0], f[1]); }
        // Two numbers are enough and leave z at 0: [3, 4] becomes (3, 4, 0). Vector3Int follows
        // the same rule.
        if (type == typeof(Vector3)) { var f = Floats(e, ctx, path, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
        if (type == typeof(Vector4)) { var f = Floats(e, ctx, path, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e, ctx, path);
        if (type == typeof(Color)) return ReadColor(e, ctx, path);
        if (type == typeof(Color32)) return ReadColor32(e, ctx, path);
        if (type == typeof(Vector2Int)) { var v = Ints(e, ctx, path, 2, 2); return new Vector2Int(v[0], v[1]); }
        if (type == typeof(Vector3Int)) { var v = Ints(e, ctx, path, 2, 3); return new Vector3Int(v[0], v[1], v.Length > 2 ? v[2] : 0); }
        // Only the array form is taken here. Any other JSON for a Rect or RectInt falls through to
        // the tests below, where it is read by field names if FieldModel counts the type as
        // serializable.
        if (type == typeof(Rect) && e.ValueKind == JsonValueKind.Array) { var f = Floats(e, ctx, path, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(RectInt) && e.ValueKind == JsonValueKind.Array) { var v = Ints(e, ctx, path, 4, 4); return new RectInt(v[0], v[1], v[2], v[3]); }
        if (type == typeof(LayerMask)) return ReadLayerMask(e, ctx, path);
        if (type == typeof(AnimationCurve)) return ReadCurve(e, ctx, path);
        if (type == typeof(Gradient)) return ReadGradient(e, ctx, path);
        if (type == typeof(SceneRef)) return ReadSceneRef(e, ctx, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ContentRef<>)) return ReadContentRef(e, type, ctx, path);
        if (type.IsArray) return ReadArray(e, type.GetElementType()!, ctx, path);
        if (FieldModel.IsKeyedDictionary(type)) return ReadDictionary(e, type, ctx, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, ctx, path);
        // This general case comes after the types with a notation of their own, so that a colour
        // or a curve is not read field by field. It is the one branch that passes the existing
        // value on.
        if (FieldModel.IsSerializableType(type)) return ReadObject(e, type, existing, ctx, path);
        throw ctx.Error(path, $"{InertObjects.TypeName(type)} is not a serializable type");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional or switch expression and the compiler still sees that the path ends there.
    /// </summary>
    internal static ContentException Expected(ReadContext ctx, string path, string what, JsonElement got) =>
        ctx.Error(path, $"expected {what}, got {Describe(got)}");

    /// <summary>
    /// Numbers and booleans are quoted as raw text, so the message shows what was typed, such as
    /// 1e400, and not a parsed or rounded form.
    /// </summary>
    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    // ---- numbers --------------------------------------------------------------------------------

    /// <summary>A finite number: one too large for a double, and the strings "NaN" and "Infinity", are refused.</summary>
    internal static double Number(JsonElement e, ReadContext ctx, string path)
    {
        // TryGetDouble can succeed and still yield infinity for a literal such as 1e400, so its
        // result alone is not enough and IsFinite is tested as well.
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetDouble(out double value) && double.IsFinite(value) ? value : throw ctx.Error(path, $"{e.GetRawText()} is not a finite number");
        // Both outcomes for a string are errors. These three spellings are picked out so the
        // message says the value is not finite instead of saying a number was expected.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is "Infinity" or "-Infinity" or "NaN")
            throw ctx.Error(path, $"{e.GetRawText()} is not a finite number");
        throw Expected(ctx, path, "a number", e);
    }

    /// <summary>A finite float: a number beyond its range (which would become infinity) is refused.</summary>
    internal static float Single(JsonElement e, ReadContext ctx, string path)
    {
        // The cast does not throw on overflow. 1e39 is a finite double and passes Number, but
        // turns into infinity as a float, which the next test catches.
        float value = (float)Number(e, ctx, path);
        return float.IsFinite(value) ? value : throw ctx.Error(path, $"{e.GetRawText()} is out of range for a float (at most about 3.4e38)");
    }

    /// <summary>A curve key [t, v] or [t, v, in, out]; a tangent may be "Infinity" or "-Infinity" for a step.</summary>
    internal static Keyframe ReadKey(JsonElement e, ReadContext ctx, string path)
    {
        // Time and value must be finite because they go through Single; only the two tangents go
        // through Tangent, which lets the infinities in.
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, ArrayOf(2, 4, "numbers"), e);
        int n = e.GetArrayLength();
        if (n is < 2 or > 4) throw ctx.Error(path, $"expected {ArrayOf(2, 4, "numbers")}, got {n}");
        // Three entries pass the range test above, yet an in tangent without an out tangent has no
        // meaning here. [0, 1] gives a key without explicit tangents, and [0, 1, 0, "Infinity"]
        // one with a flat entry and a step on leaving.
        if (n == 3) throw ctx.Error(path, "a key is [t, v] or [t, v, in, out]");
        float t = Single(e[0], ctx, JsonPathText.Index(path, 0)), v = Single(e[1], ctx, JsonPathText.Index(path, 1));
        return n == 2 ? new Keyframe(t, v) : new Keyframe(t, v, Tangent(e[2], ctx, JsonPathText.Index(path, 2)), Tangent(e[3], ctx, JsonPathText.Index(path, 3)));
    }

    /// <summary>
    /// The two strings are matched exactly, including case. Anything else goes to Single, so "NaN"
    /// or another string fails there with its usual message.
    /// </summary>
    static float Tangent(JsonElement e, ReadContext ctx, string path) => e.ValueKind == JsonValueKind.String && e.GetString() is "Infinity" or "-Infinity"
        ? (e.GetString() == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity)
        : Single(e, ctx, path);

    /// <summary>
    /// Returns the number boxed as exactly the requested type, which callers rely on when they
    /// unbox it with a cast such as (int).
    /// </summary>
    static object Integer(JsonElement e, Type type, ReadContext ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, path, $"an integer ({InertObjects.TypeName(type)})", e);
        try
        {
            // A ulong is read on its own because values above long.MaxValue do not fit the long
            // used for the other types. The exception thrown here is caught below and becomes the
            // out-of-range error.
            if (type == typeof(ulong)) return e.TryGetUInt64(out var u) ? u : throw new OverflowException();
            // The literal itself must be written as an integer: 1.5 is refused, and so are 1.0 and
            // 1e2, although their values are whole.
            if (!e.TryGetInt64(out long v)) throw ctx.Error(path, $"expected an integer ({InertObjects.TypeName(type)}), got {e.GetRawText()}");
            // ChangeType checks the range instead of wrapping. For a byte field, 300 is read as a
            // long first, then raises OverflowException here and is reported as out of range.
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw ctx.Error(path, $"{e.GetRawText()} is out of range for {InertObjects.TypeName(type)}");
        }
        catch (InvalidCastException)
        {
            // Reached by primitives that Convert does not support, such as IntPtr.
            throw ctx.Error(path, $"{InertObjects.TypeName(type)} cannot be read from JSON");
        }
    }

    /// <summary>
    /// The result is as long as the JSON array, not padded to max, so a caller that allows a range
    /// must check Length before it uses an optional last entry.
    /// </summary>
    internal static float[] Floats(JsonElement e, ReadContext ctx, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, ArrayOf(min, max, "numbers"), e);
        int n = e.GetArrayLength();
        if (n < min || n > max) throw ctx.Error(path, $"expected {ArrayOf(min, max, "numbers")}, got {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = Single(item, ctx, JsonPathText.Index(path, i));
            i++;
        }
        return result;
    }

    /// <summary>
    /// The integer counterpart of Floats with the same length rules. Entries go through Integer, so
    /// a fraction or a value outside the int range fails with the index of that entry in its path.
    /// </summary>
    static int[] Ints(JsonElement e, ReadContext ctx, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, ArrayOf(min, max, "integers"), e);
        int n = e.GetArrayLength();
        if (n < min || n > max) throw ctx.Error(path, $"expected {ArrayOf(min, max, "integers")}, got {n}");
        var result = new int[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = (int)Integer(item, typeof(int), ctx, JsonPathText.Index(path, i));
            i++;
        }
        return result;
    }

    static string ArrayOf(int min, int max, string what) => min == max ? $"an array of {min} {what}" : $"an array of {min} to {max} {what}";

    /// <summary>Euler degrees: a number (about z) or [x, y, z].</summary>
    internal static Quaternion ReadRotation(JsonElement e, ReadContext ctx, string path)
    {
        // A bare number is the short form for 2D use: 90 gives the same rotation as [0, 0, 90].
        // The array form needs all three angles.
        if (e.ValueKind == JsonValueKind.Number) return Quat.Euler(0, 0, Single(e, ctx, path));
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "euler degrees (a number or [x, y, z])", e);
        var f = Floats(e, ctx, path, 3, 3);
        return Quat.Euler(f[0], f[1], f[2]);
    }

    // ---- enums, masks, colours ------------------------------------------------------------------

    static object ReadEnum(JsonElement e, Type type, ReadContext ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, path, $"a {InertObjects.TypeName(type)} name", e);
        var text = e.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only flags enums are split, and blanks around the bar are dropped, so "A | B" equals
        // "A|B". A trailing bar leaves an empty part, which the name check below refuses.
        var parts = flags ? text.Split('|', StringSplitOptions.TrimEntries) : new[] { text };
        var names = Enum.GetNames(type);
        // Names are compared exactly, including case, before anything is parsed. Enum.Parse alone
        // would also accept numeric text such as "3" or a comma-separated list, so this check is
        // what keeps the format to declared names.
        foreach (var part in parts)
            if (Array.IndexOf(names, part) < 0)
                throw ctx.Error(path, $"unknown {InertObjects.TypeName(type)} '{part}'{NameSuggestion.Hint(part, names)}");
        if (!flags) return Enum.Parse(type, text);
        // The conversion depends on the underlying type because each one overflows on the other's
        // values: ToUInt64 throws on a negative member, and ToInt64 throws on a ulong member above
        // long.MaxValue.
        bool unsigned64 = Type.GetTypeCode(Enum.GetUnderlyingType(type)) == TypeCode.UInt64;
        ulong bits = 0;
        foreach (var part in parts)
        {
            var v = Enum.Parse(type, part);
            // Signed flags (a negative "All") keep their bit pattern.
            bits |= unsigned64 ? Convert.ToUInt64(v, CultureInfo.InvariantCulture) : unchecked((ulong)Convert.ToInt64(v, CultureInfo.InvariantCulture));
        }
        // ToObject keeps just the low bits that the underlying type holds. A member of -1 in an
        // int enum became 64 set bits above and turns back into -1 here.
        return Enum.ToObject(type, bits);
    }

    /// <summary>
    /// An integer is taken as the bits themselves. Names are combined with OR, so their order and
    /// repeats make no difference: layers with indices 3 and 5 give 8 | 32 = 40, and an empty array
    /// gives 0.
    /// </summary>
    static LayerMask ReadLayerMask(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Number) return new LayerMask((int)Integer(e, typeof(int), ctx, path));
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "an array of layer names or an integer", e);
        int mask = 0, i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var p = JsonPathText.Index(path, i++);
            if (item.ValueKind != JsonValueKind.String) throw Expected(ctx, p, "a layer name", item);
            mask |= 1 << LayerIndex(item.GetString()!, ctx, p);
        }
        return new LayerMask(mask);
    }

    internal static int LayerIndex(string name, ReadContext ctx, string path)
    {
        int layer = ProjectSettings.Current.LayerIndex(name);
        // The negative result must not reach the caller. ReadLayerMask shifts by this index, and
        // C# uses only the low five bits of the count, so 1 << -1 would quietly set bit 31.
        if (layer < 0) throw ctx.Error(path, $"unknown layer '{name}'{NameSuggestion.Hint(name, ProjectSettings.Current.Layers)}");
        return layer;
    }

    /// <summary>
    /// Follows the same convention as LayerIndex: a negative lookup result becomes an error with a
    /// suggestion, so callers get an index of 0 or more.
    /// </summary>
    internal static int TagIndex(string name, ReadContext ctx, string path)
    {
        int tag = ProjectSettings.Current.TagIndex(name);
        if (tag < 0) throw ctx.Error(path, $"unknown tag '{name}'{NameSuggestion.Hint(name, ProjectSettings.Current.Tags)}");
        return tag;
    }

    static Color ReadColor(JsonElement e, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // ParseHex returns null for text it cannot read, and the error is raised here because
            // this is where the path is known.
            return ParseHex(s) ?? throw ctx.Error(path, $"'{s}' is not a colour (use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
        }
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])", e);
        var f = Floats(e, ctx, path, 3, 4);
        // Alpha defaults to 1 when three numbers are given. The components are floats and are not
        // limited to 0..1 here, unlike the byte range that ReadColor32 enforces.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    static Color32 ReadColor32(JsonElement e, ReadContext ctx, string path)
    {
        // Strings share the hex notation of Color and are converted to Color32 on return. Arrays
        // differ: here they hold integers from 0 to 255, so [255, 128, 0] is opaque orange, while
        // a Color would take [1, 0.5, 0].
        if (e.ValueKind == JsonValueKind.String) return ReadColor(e, ctx, path);
        var v = Ints(e, ctx, path, 3, 4);
        // The range is checked before the casts below, since casting an int to byte can drop the
        // high bits and turn 256 into 0 without an error.
        for (int i = 0; i < v.Length; i++)
            if (v[i] is < 0 or > 255) throw ctx.Error(JsonPathText.Index(path, i), $"{v[i]} is out of range 0..255");
        return new Color32((byte)v[0], (byte)v[1], (byte)v[2], v.Length > 3 ? (byte)v[3] : (byte)255);
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA".</summary>
    static Color? ParseHex(string s)
    {
        // The lengths 4 and 5 include the '#'. Each digit is doubled, so "#F80" becomes "#FF8800"
        // and "#F80C" becomes "#FF8800CC". Text of another length goes to TryParseHex as it
        // stands.
        if (s.Length is 4 or 5 && s[0] == '#')
        {
            var wide = new System.Text.StringBuilder("#");
            for (int i = 1; i < s.Length; i++) wide.Append(s[i]).Append(s[i]);
            s = wide.ToString();
        }
        return Color.TryParseHex(s, out var c) ? c : null;
    }

    // ---- curves, gradients ----------------------------------------------------------------------

    static AnimationCurve ReadCurve(JsonElement e, ReadContext ctx, string path)
    {
        // The three keys are optional. An empty object gives a curve as its parameterless
        // constructor makes it, and a missing "pre" or "post" leaves that wrap mode as
        // constructed.
        var props = Properties(e, ctx, path, "a curve {\"keys\": [[t, v], ...]}", "keys", "pre", "post");
        var curve = new AnimationCurve();
        if (props.TryGetValue("keys", out var keysEl))
        {
            var keysPath = JsonPathText.Property(path, "keys");
            if (keysEl.ValueKind != JsonValueKind.Array) throw Expected(ctx, keysPath, "an array of keys", keysEl);
            var keys = new List<Keyframe>();
            int i = 0;
            foreach (var k in keysEl.EnumerateArray()) keys.Add(ReadKey(k, ctx, JsonPathText.Index(keysPath, i++)));
            curve = new AnimationCurve(keys.ToArray());
        }
        // The wrap modes are set after the keys because reading "keys" replaces the curve object;
        // set earlier, they would be lost with the first one.
        if (props.TryGetValue("pre", out var pre)) curve.PreWrap = (CurveWrap)ReadEnum(pre, typeof(CurveWrap), ctx, JsonPathText.Property(path, "pre"));
        if (props.TryGetValue("post", out var post)) curve.PostWrap = (CurveWrap)ReadEnum(post, typeof(CurveWrap), ctx, JsonPathText.Property(path, "post"));
        return curve;
    }

    static Gradient ReadGradient(JsonElement e, ReadContext ctx, string path)
    {
        var props = Properties(e, ctx, path, "a gradient {\"colors\": [[t, colour], ...], \"alphas\": [[t, a], ...]}", "colors", "alphas", "mode");
        var gradient = new Gradient();
        // Both key sets start from those of a new gradient because SetKeys takes the two together.
        // JSON that lists only "colors" therefore keeps the default alphas, and the other way
        // round.
        var colors = gradient.ColorKeys;
        var alphas = gradient.AlphaKeys;
        if (props.TryGetValue("colors", out var cEl))
        {
            var cPath = JsonPathText.Property(path, "colors");
            colors = Pairs(cEl, ctx, cPath, (t, v, p) => new GradientColorKey(ReadColor(v, ctx, p), t));
        }
        if (props.TryGetValue("alphas", out var aEl))
        {
            var aPath = JsonPathText.Property(path, "alphas");
            alphas = Pairs(aEl, ctx, aPath, (t, v, p) => new GradientAlphaKey(Single(v, ctx, p), t));
        }
        gradient.SetKeys(colors, alphas);
        if (props.TryGetValue("mode", out var mode)) gradient.Mode = (GradientMode)ReadEnum(mode, typeof(GradientMode), ctx, JsonPathText.Property(path, "mode"));
        return gradient;
    }

    /// <summary>[[time, value], ...] pairs.</summary>
    static T[] Pairs<T>(JsonElement e, ReadContext ctx, string path, Func<float, JsonElement, string, T> make)
    {
        // The time is read here, and the value is left to the callback, which gets the raw element
        // together with its path. Pairs keep their file order, and an empty array gives an empty
        // result.
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "an array of [time, value] pairs", e);
        var result = new List<T>();
        int i = 0;
        foreach (var pair in e.EnumerateArray())
        {
            var p = JsonPathText.Index(path, i++);
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw Expected(ctx, p, "a [time, value] pair", pair);
            float t = Single(pair[0], ctx, JsonPathText.Index(p, 0));
            result.Add(make(t, pair[1], JsonPathText.Index(p, 1)));
        }
        return result.ToArray();
    }

    // ---- content values -------------------------------------------------------------------------

    static SceneRef ReadSceneRef(JsonElement e, ReadContext ctx, string path)
    {
        string name;
        // "Name" and {"scene": "Name"} mean the same. Both lead to the check below, and the
        // resulting SceneRef is built from the name alone.
        if (e.ValueKind == JsonValueKind.String) name = e.GetString()!;
        else
        {
            var props = Properties(e, ctx, path, "a scene {\"scene\": name}", "scene");
            if (!props.TryGetValue("scene", out var s) || s.ValueKind != JsonValueKind.String)
                throw ctx.Error(path, "expected {\"scene\": name}");
            name = s.GetString()!;
        }
        // While Content.Peeking is set, the name is only looked up in the index; otherwise
        // SceneCatalog has to resolve it. An unknown name is an error either way.
        bool known = Content.Peeking ? Content.IsIndexedScene(name) : SceneCatalog.Resolve(name) is not null;
        if (!known)
            throw ctx.Error(path, $"unknown scene '{name}'{NameSuggestion.Hint(name, Content.SceneNames())}");
        return new SceneRef(name);
    }

    static object ReadContentRef(JsonElement e, Type type, ReadContext ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(ctx, path, "a content address", e);
        var address = e.GetString()!;
        // Addresses can be checked only once Content is initialized. Before that, any string is
        // accepted, so a wrong address is not reported at this point.
        if (Content.IsInitialized && !Content.Exists(address))
            throw ctx.Error(path, $"unknown content '{address}'{NameSuggestion.Hint(address, Content.Addresses())}");
        // The closed ContentRef<T> is known only at run time, so it is created by reflection and
        // needs a constructor that accepts the address string.
        return Activator.CreateInstance(type, address)!;
    }

    internal static object? ReadReference(JsonElement e, Type type, ReadContext ctx, string path)
    {
        // Needed here because Read sends engine object types to this method before its own null
        // test.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(ctx, path, $"a reference to a {InertObjects.TypeName(type)} ({{\"ref\": id}}, {{\"asset\": name}}, {{\"template\": address}} or null)", e);
        // The first key found in the order ref, asset, template picks the form. The chosen branch
        // then calls Properties with only its own keys allowed, so {"ref": "a", "asset": "b"}
        // fails on "asset" as an unknown key.
        if (e.TryGetProperty("ref", out _)) return ReadIdReference(e, type, ctx, path);
        if (e.TryGetProperty("asset", out _))
        {
            var props = Properties(e, ctx, path, "an asset reference", "asset");
            var name = StringValue(props["asset"], ctx, JsonPathText.Property(path, "asset"));
            return Content.LoadForField(type, name, ctx, JsonPathText.Property(path, "asset"));
        }
        if (e.TryGetProperty("template", out _))
        {
            var props = Properties(e, ctx, path, "a template reference", "template");
            var p = JsonPathText.Property(path, "template");
            // While peeking, the template is not loaded and the field reads as null, so a null
            // result in that mode does not show that the JSON held null. The address is not
            // examined either.
            if (Content.Peeking) return null;
            var root = Content.LoadTemplateData(StringValue(props["template"], ctx, p), ctx, p).Root;
            // A field typed as GameObject, or as a base type of it, receives the root itself. Any
            // other type is looked up as a component on the root.
            if (type.IsAssignableFrom(typeof(GameObject))) return root;
            return root.GetComponent(type) ?? throw ctx.Error(p, $"the template's root has no {InertObjects.TypeName(type)}");
        }
        throw ctx.Error(path, $"expected a reference to a {InertObjects.TypeName(type)} ({{\"ref\": id}}, {{\"asset\": name}}, {{\"template\": address}} or null)");
    }

    static object ReadIdReference(JsonElement e, Type type, ReadContext ctx, string path)
    {
        var props = Properties(e, ctx, path, "a reference", "ref", "component", "index");
        var refPath = JsonPathText.Property(path, "ref");
        // Ids have meaning only within a Scope. The public Read creates its context without one,
        // so a "ref" in a value read that way ends here.
        if (ctx.Scope is null) throw ctx.Error(refPath, "references by id work only in scenes and templates");
        var id = StringValue(props["ref"], ctx, refPath);
        var go = ctx.Scope.Resolve(id) ?? throw ctx.Error(refPath, $"unknown id '{id}'{NameSuggestion.Hint(id, ctx.Scope.Ids.Keys)}");

        Type? wanted = null;
        if (props.TryGetValue("component", out var compEl))
        {
            var cPath = JsonPathText.Property(path, "component");
            var typeName = StringValue(compEl, ctx, cPath);
            wanted = ResolveType(typeName, typeof(Component), ctx, cPath);
            // The named component must be assignable to the field's type, so "component" can
            // narrow a broad field but cannot get round its type.
            if (!type.IsAssignableFrom(wanted)) throw ctx.Error(cPath, $"a {InertObjects.TypeName(wanted)} does not fit a field of type {InertObjects.TypeName(type)}");
        }
        int? index = null;
        if (props.TryGetValue("index", out var indexEl)) index = (int)Integer(indexEl, typeof(int), ctx, JsonPathText.Property(path, "index"));

        // Without "component" the field's type decides: an object field takes the object itself,
        // and a component field searches for its own type.
        if (wanted is null)
        {
            if (type.IsAssignableFrom(typeof(GameObject)))
            {
                // An index counts among components, so it would have nothing to count when the
                // object itself is the answer.
                if (index is not null) throw ctx.Error(JsonPathText.Property(path, "index"), "\"index\" needs \"component\" when the field takes an object");
                return go;
            }
            if (!typeof(Component).IsAssignableFrom(type))
                throw ctx.Error(refPath, $"a reference by id cannot give a {InertObjects.TypeName(type)}; use {{\"asset\": name}}");
            wanted = type;
        }
        // Derived types count as matches, and the order of ComponentList is what "index" refers
        // to. Adding or moving a matching component on the object can therefore change what a
        // stored index points to.
        var matches = go.ComponentList.Where(c => wanted.IsInstanceOfType(c)).ToList();
        if (matches.Count == 0) throw ctx.Error(refPath, $"'{id}' has no {InertObjects.TypeName(wanted)}");
        if (index is null)
        {
            // Several matches without an index are refused rather than settled by taking the
            // first. With three matches, index 2 gives the last one, while 3 or -1 is out of
            // range.
            if (matches.Count > 1)
                throw ctx.Error(refPath, $"'{id}' has {matches.Count} components of type {InertObjects.TypeName(wanted)}; add \"component\" or \"index\"");
            return matches[0];
        }
        if (index < 0 || index >= matches.Count)
            throw ctx.Error(JsonPathText.Property(path, "index"), $"index {index} is out of range: '{id}' has {matches.Count} {InertObjects.TypeName(wanted)}");
        return matches[index.Value];
    }

    /// <summary>A type by full or unambiguous short name that derives from <paramref name="baseType"/>.</summary>
    internal static Type ResolveType(string name, Type baseType, ReadContext ctx, string path)
    {
        // Find gives null both for a name it does not know and for one it cannot settle.
        // Candidates tells the two apart, so the message can list the competing types.
        var t = TypeRegistry.Find(name);
        if (t is null)
        {
            var candidates = TypeRegistry.Candidates(name);
            if (candidates.Count > 1)
                throw ctx.Error(path, $"ambiguous type '{name}': {string.Join(", ", candidates.Select(InertObjects.TypeName))}");
            // Suggestions are limited to non-abstract types that fit baseType, and each is offered
            // under both its short and its longer name, so a typing error in either form can be
            // matched.
            var known = TypeRegistry.AllTypes().Where(x => baseType.IsAssignableFrom(x) && !x.IsAbstract)
                .SelectMany(x => new[] { x.Name, InertObjects.TypeName(x) });
            throw ctx.Error(path, $"unknown type '{name}'{NameSuggestion.Hint(name, known)}");
        }
        if (!baseType.IsAssignableFrom(t)) throw ctx.Error(path, $"{InertObjects.TypeName(t)} is not a {InertObjects.TypeName(baseType)}");
        return t;
    }

    // ---- containers and objects -----------------------------------------------------------------

    static Array? ReadArray(JsonElement e, Type elem, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "an array", e);
        var arr = Array.CreateInstance(elem, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Elements are read with no existing value, so an object in an array starts from a new
            // instance and does not merge with whatever held that position before.
            arr.SetValue(Read(item, elem, null, ctx, JsonPathText.Index(path, i)), i);
            i++;
        }
        return arr;
    }

    static IList? ReadList(JsonElement e, Type type, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "an array", e);
        var elem = type.GetGenericArguments()[0];
        // The number passed to the constructor is the list's capacity, not its count; the list is
        // still empty when the loop starts adding.
        var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
        int i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Read(item, elem, null, ctx, JsonPathText.Index(path, i++)));
        return list;
    }

    /// <summary>A JSON object as a dictionary keyed by string or by one character, in file order.</summary>
    static IDictionary? ReadDictionary(JsonElement e, Type type, ReadContext ctx, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, "an object of keys and values", e);
        var args = type.GetGenericArguments();
        bool charKeys = args[0] == typeof(char);
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var prop in e.EnumerateObject())
        {
            var p = JsonPathText.Property(path, prop.Name);
            object key = prop.Name;
            if (charKeys)
            {
                // With char keys the property name must be a single UTF-16 unit. An empty name or
                // a surrogate pair is refused.
                if (prop.Name.Length != 1) throw ctx.Error(p, $"the key \"{prop.Name}\" is not one character");
                key = prop.Name[0];
            }
            // Tested before Add, which would throw its own exception for a repeated key without
            // naming the place in the JSON.
            if (dictionary.Contains(key)) throw ctx.Error(p, $"duplicate key \"{prop.Name}\"");
            dictionary.Add(key, Read(prop.Value, args[1], null, ctx, p));
        }
        return dictionary;
    }

    /// <summary>A struct or [Serializable] class by field names, onto the existing value so unlisted fields keep it.</summary>
    static object ReadObject(JsonElement e, Type type, object? existing, ReadContext ctx, string path)
    {
        // For a type that itself carries the attribute, a value that is not an object stands for
        // one named field: with the field "size", 5 reads like {"size": 5}. This form starts from
        // a new instance and ignores the existing value, so the other fields do not keep theirs.
        if (e.ValueKind != JsonValueKind.Object && type.GetCustomAttribute<ShorthandAttribute>(false) is { } shorthand)
        {
            var fresh = FieldModel.CreateInstance(type);
            var field = FieldModel.Find(type, shorthand.Field) ?? throw ctx.Error(path, $"{InertObjects.TypeName(type)} has no field '{shorthand.Field}'");
            field.SetValue(fresh, Read(e, field.FieldType, null, ctx, path));
            (fresh as ISerializationHooks)?.AfterLoad();
            return fresh;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, $"an object with the fields of {InertObjects.TypeName(type)}", e);
        // An existing class instance is changed in place and returned, so other holders of it see
        // the change. For a struct this is a boxed copy, and the caller has to store the result.
        var target = existing is not null && type.IsInstanceOfType(existing) ? existing : FieldModel.CreateInstance(type);
        // Fields come before AfterLoad, so the hook sees the loaded values. Nested objects run
        // their own hook while their field is being read, ahead of the one that contains them.
        SetFields(target, e, ctx, path);
        (target as ISerializationHooks)?.AfterLoad();
        return target;
    }

    /// <summary>Sets the listed fields of an object (boxed structs are changed in place).</summary>
    internal static void SetFields(object target, JsonElement fields, ReadContext ctx, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, "an object of fields", fields);
        var type = target.GetType();
        foreach (var prop in fields.EnumerateObject())
        {
            var p = JsonPathText.Property(path, prop.Name);
            var f = FindField(type, prop.Name, ctx, p);
            // Passing the current value down makes nested objects merge: {"pos": {"x": 1}} leaves
            // the other fields of pos alone. The result must be stored again, because for a struct
            // only a boxed copy was changed. Fields are set one at a time, so an error further on
            // leaves the earlier ones already changed.
            f.SetValue(target, Read(prop.Value, f.FieldType, f.GetValue(target), ctx, p));
        }
    }

    /// <summary>
    /// Suggestions come from the fields FieldModel lists for the type, so they name only what could
    /// be set here.
    /// </summary>
    internal static SerializedField FindField(Type type, string name, ReadContext ctx, string path) =>
        FieldModel.Find(type, name) ?? throw ctx.Error(path,
            $"unknown field '{name}' on {InertObjects.TypeName(type)}{NameSuggestion.Hint(name, FieldModel.For(type).Select(x => x.Name))}");

    // ---- small helpers --------------------------------------------------------------------------

    internal static string StringValue(JsonElement e, ReadContext ctx, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected(ctx, path, "a string", e);

    /// <summary>The properties of an object, each allowed once; an unknown key is an error with a hint.</summary>
    internal static Dictionary<string, JsonElement> Properties(JsonElement e, ReadContext ctx, string path, string what, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, what, e);
        // Keys are compared exactly, including case. The result holds only the keys that are
        // present, and none is required here, so callers use TryGetValue or index a key they have
        // already found.
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            var p = JsonPathText.Property(path, prop.Name);
            if (Array.IndexOf(allowed, prop.Name) < 0) throw ctx.Error(p, $"unknown key '{prop.Name}'{NameSuggestion.Hint(prop.Name, allowed)}");
            if (!result.TryAdd(prop.Name, prop.Value)) throw ctx.Error(p, $"duplicate key '{prop.Name}'");
        }
        return result;
    }
}
