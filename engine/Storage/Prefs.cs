// prefs.json: one object, keys sorted ordinally, each value tagged with its type: { "Volume": { "float": 0.5 }, "Name": { "string": "Ann" } } (types int, float, string, bool; a non-finite float is the string "NaN", "Infinity" or "-Infinity").
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Typed key-value preferences, kept in memory and written to prefs.json on <see cref="Save"/>.
/// A value keeps the type it was stored with: reading it as another type gives the default.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Save only writes after a change, so a file that failed to load is not overwritten by an empty store.
    static bool dirty;
    // The file on disk did not read: it is moved aside before the first save replaces it.
    static bool damaged;

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));
    public static void SetBool(string key, bool value) => Set(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Get(key) is int value ? value : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key) is float value ? value : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Get(key) is string value ? value : defaultValue;
    public static bool GetBool(string key, bool defaultValue = false) => Get(key) is bool value ? value : defaultValue;

    public static bool HasKey(string key) => values.ContainsKey(key ?? throw new ArgumentNullException(nameof(key)));

    /// <summary>The type the entry was stored with: "int", "float", "string" or "bool"; null when there is none.</summary>
    public static string? TypeOf(string key) => Get(key) switch
    {
        int => "int",
        float => "float",
        string => "string",
        bool => "bool",
        _ => null,
    };

    /// <summary>
    /// Has the file as it is on disk moved aside before the next save replaces it: a reader found an entry in it
    /// that it could not use, and the next save would drop that entry for good.
    /// </summary>
    public static void KeepFileAside() => damaged = true;

    public static void DeleteKey(string key)
    {
        if (values.Remove(key ?? throw new ArgumentNullException(nameof(key)))) dirty = true;
    }

    public static void DeleteAll()
    {
        if (values.Count > 0) dirty = true;
        values.Clear();
    }

    /// <summary>Writes the store atomically when it changed since the last load or save. A failed write is logged as an error and the changes stay pending.</summary>
    public static void Save()
    {
        if (!dirty) return;
        try
        {
            if (damaged && PersistentData.KeepDamaged(FileName) is { } aside)
                EngineLog.Warning($"Prefs: the earlier {FileName}, which did not read in full, is kept as {aside}.");
            damaged = false;
            PersistentData.WriteAllBytesAtomic(FileName, Serialize());
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Error($"Prefs: could not save {FileName}: {ex.Message}");
        }
    }

    /// <summary>
    /// Replaces the store with prefs.json; a missing file is an empty store, an unreadable one too, with a warning.
    /// A file that did not read in full (or at all) is moved aside by the next save, before it is replaced.
    /// </summary>
    internal static void Load()
    {
        values.Clear();
        dirty = false;
        damaged = false;
        try
        {
            if (!PersistentData.Exists(FileName)) return;
            Deserialize(PersistentData.ReadAllBytes(FileName));
        }
        catch (Exception ex)
        {
            values.Clear();
            damaged = true;
            EngineLog.Warning($"Prefs: could not read {FileName} ({Reason(ex)}); starting with empty preferences, the file is kept aside at the next save.");
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        values.Clear();
        dirty = false;
        damaged = false;
    }

    static string Reason(Exception ex) => ex is UnreadableFileException unreadable ? FileName + " " + unreadable.Reason : ex.Message;

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty = true;
    }

    static object? Get(string key) => values.GetValueOrDefault(key ?? throw new ArgumentNullException(nameof(key)));

    // One key per line, so the file diffs cleanly.
    static byte[] Serialize()
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);

        var text = new StringBuilder("{");
        for (int i = 0; i < keys.Length; i++)
        {
            text.Append(i == 0 ? "\n  " : ",\n  ").Append(Quote(keys[i])).Append(": { ");
            switch (values[keys[i]])
            {
                case int n: text.Append("\"int\": ").Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case float f when float.IsFinite(f): text.Append("\"float\": ").Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
                case float f: text.Append("\"float\": ").Append(Quote(f.ToString(CultureInfo.InvariantCulture))); break;
                case string str: text.Append("\"string\": ").Append(Quote(str)); break;
                case bool b: text.Append("\"bool\": ").Append(b ? "true" : "false"); break;
            }
            text.Append(" }");
        }
        text.Append(keys.Length == 0 ? "}\n" : "\n}\n");
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }

    static string Quote(string s) => JsonSerializer.Serialize(s, quoteOptions ??= new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 };

    // Made on the first save: its encoder takes a while to build, and loading does not need it.
    static JsonSerializerOptions? quoteOptions;

    static void Deserialize(byte[] bytes)
    {
        // A byte-order mark, comments and trailing commas are edits a text editor makes; they are read.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        using var document = JsonDocument.Parse(text, ParseOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out object? value))
            {
                values[entry.Name] = value;
                continue;
            }
            EngineLog.Warning($"Prefs: skipped key \"{entry.Name}\" in {FileName}: not a typed value; the file is kept aside at the next save.");
            damaged = true;
        }
    }

    static bool TryReadValue(JsonElement element, out object value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var properties = element.EnumerateObject();
        if (!properties.MoveNext()) return false;
        var typed = properties.Current;
        if (properties.MoveNext()) return false;

        var v = typed.Value;
        switch (typed.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i): value = i; return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f): value = f; return true;
            case "float" when v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity":
                value = float.Parse(v.GetString()!, CultureInfo.InvariantCulture); return true;
            case "string" when v.ValueKind == JsonValueKind.String: value = v.GetString()!; return true;
            case "bool" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: value = v.GetBoolean(); return true;
            default: return false;
        }
    }
}
