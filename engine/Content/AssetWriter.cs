using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Serialization;

namespace Engine.ContentSystem;

/// <summary>
/// Writes a data asset as the asset file the content store reads back: {"type": ..., "fields": {...}}, fields in
/// declaration order, each left out where it equals the value a fresh object of its type has. Plain data only:
/// numbers, characters, strings, enums (by name), vectors, colours, lists, arrays, string-keyed dictionaries and nested
/// serializable records; a field holding an engine object or content reference is refused.
/// </summary>
public static class AssetWriter
{
    static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    const int LineWidth = 120;

    /// <summary>The asset's file text, ending with a newline.</summary>
    /// <exception cref="NotSupportedException">A field holds a value this writer does not write.</exception>
    public static string Write(DataAsset asset)
    {
        var type = asset.GetType();
        var root = new JsonObject
        {
            ["type"] = InertObjects.TypeName(type),
            ["fields"] = Fields(asset, type, InertObjects.TypeName(type)),
        };
        var text = new StringBuilder();
        Format(root, 0, text);
        return text.Append('\n').ToString();
    }

    // A value that fits the line stays on it; a longer object or array puts each entry on a line of its own.
    static void Format(JsonNode? node, int indent, StringBuilder text)
    {
        string compact = OneLine(node);
        if (indent + compact.Length <= LineWidth || node is not (JsonObject or JsonArray))
        {
            text.Append(compact);
            return;
        }
        string pad = new(' ', indent + 2);
        var entries = Entries(node);
        text.Append(node is JsonObject ? '{' : '[').Append('\n');
        for (int i = 0; i < entries.Count; i++)
        {
            text.Append(pad);
            if (entries[i].Key is { } key) text.Append(Scalar(key)).Append(": ");
            Format(entries[i].Value, indent + 2, text);
            text.Append(i + 1 < entries.Count ? ",\n" : "\n");
        }
        text.Append(' ', indent).Append(node is JsonObject ? '}' : ']');
    }

    static string OneLine(JsonNode? node)
    {
        if (node is not (JsonObject or JsonArray)) return node?.ToJsonString(Compact) ?? "null";
        var parts = Entries(node).Select(e => e.Key is { } key ? Scalar(key) + ": " + OneLine(e.Value) : OneLine(e.Value));
        return node is JsonObject ? "{" + string.Join(", ", parts) + "}" : "[" + string.Join(", ", parts) + "]";
    }

    static List<(string? Key, JsonNode? Value)> Entries(JsonNode node) => node is JsonObject obj
        ? obj.Select(p => ((string?)p.Key, p.Value)).ToList()
        : ((JsonArray)node).Select(v => ((string?)null, v)).ToList();

    static string Scalar(string text) => JsonValue.Create(text).ToJsonString(Compact);

    static JsonObject Fields(object value, Type type, string path)
    {
        var fresh = FieldModel.CreateInstance(type);
        var fields = new JsonObject();
        foreach (var field in FieldModel.For(type))
        {
            var node = Value(field.GetValue(value), field.FieldType, path + "." + field.Name);
            var defaultNode = Value(field.GetValue(fresh), field.FieldType, path + "." + field.Name);
            if (!JsonNode.DeepEquals(node, defaultNode)) fields[field.Name] = node;
        }
        return fields;
    }

    static JsonNode? Value(object? value, Type type, string path)
    {
        if (value is null) return null;
        if (typeof(EngineObject).IsAssignableFrom(type) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ContentRef<>)))
            throw new NotSupportedException($"{path}: references to content are not written");
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Value(value, underlying, path);
        switch (value)
        {
            case string s: return JsonValue.Create(s);
            case char c: return JsonValue.Create(c.ToString());
            case bool b: return JsonValue.Create(b);
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case Enum e: return JsonValue.Create(e.ToString().Replace(", ", "|", StringComparison.Ordinal));
            case Vector2 v: return new JsonArray(v.X, v.Y);
            case Vector3 v: return new JsonArray(v.X, v.Y, v.Z);
            case Color c: return new JsonArray(c.R, c.G, c.B, c.A);
        }
        if (type.IsPrimitive) return JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        if (FieldModel.IsKeyedDictionary(type))
        {
            var valueType = type.GetGenericArguments()[1];
            var map = new JsonObject();
            foreach (DictionaryEntry entry in (IDictionary)value)
            {
                string key = entry.Key.ToString()!;
                map[key] = Value(entry.Value, valueType, path + "." + key);
            }
            return map;
        }
        if (value is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var array = new JsonArray();
            for (int i = 0; i < list.Count; i++) array.Add(Value(list[i], elementType, $"{path}[{i}]"));
            return array;
        }
        if (FieldModel.IsSerializableType(type) && !type.IsPrimitive) return Fields(value, value.GetType(), path);
        throw new NotSupportedException($"{path}: {InertObjects.TypeName(type)} is not written");
    }
}
