/*
 * Stores sets of post settings and loads them from JSON content files. RegisterLoader hooks Find
 * into the content system at startup; Find answers from a static cache or locates the file with
 * FileFor, has Parse build the profile and caches the result. Callers asking for the same name
 * therefore share one instance, and a change made to it is seen by all of them. Add and Parse both
 * refuse a second component of the same type.
 */
using System.Text.Json;
using Engine.ContentSystem;
using Engine.Serialization;

namespace Engine.Rendering.Post;

/// <summary>
/// The components a volume applies, at most one of each type. Profiles are content: "Name" is
/// content/rendering/profiles/Name.profile.json, <c>{ "components": [ { "type": "ChannelMixer", "active": true,
/// "fields": { "redOutRedIn": { "override": true, "value": 62.5 } } } ] }</c>; one shared instance per name.
/// </summary>
public sealed class VolumeProfile : DataAsset
{
    public const string Folder = "rendering/profiles";
    const string Extension = ".profile.json";

    readonly List<VolumeComponent> components = new();

    public IReadOnlyList<VolumeComponent> Components => components;

    public T? Get<T>() where T : VolumeComponent
    {
        // The match includes derived types, so asking for a base type returns the first component
        // added that fits.
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        // When this returns false, component is null despite its non-nullable type.
        component = Get<T>()!;
        return component is not null;
    }

    public bool Has<T>() where T : VolumeComponent => Get<T>() is not null;

    /// <summary>Adds a component of the type with its defaults, all parameters overridden when asked.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        var c = new T();
        Add(c);
        if (overrides) c.SetAllOverridesTo(true);
        return c;
    }

    public void Add(VolumeComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // Compares exact runtime types, so a class and its subclass can sit side by side, unlike
        // the looser match in Get.
        if (components.Any(c => c.GetType() == component.GetType()))
            throw new InvalidOperationException($"the profile '{Name}' already has a {component.GetType().Name}");
        components.Add(component);
    }

    /// <summary>
    /// Removes derived types too, so a base type argument can drop several components at once.
    /// </summary>
    public bool Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T) > 0;

    // ---- content --------------------------------------------------------------------------------

    static readonly Dictionary<string, VolumeProfile> loaded = new(StringComparer.Ordinal);

    /// <summary>Reads a profile file. Errors name the file and the JSON path.</summary>
    public static VolumeProfile Parse(string json, string name, string file = "(profile)")
    {
        using var doc = JsonSceneReader.Parse(json, file);
        var ctx = new ReadContext(file, null);
        var root = ValueCodec.Properties(doc.RootElement, ctx, "$", "a profile { \"components\": [...] }", "components");
        var profile = new VolumeProfile { Name = name };
        // A file without "components" is valid and gives an empty profile.
        if (!root.TryGetValue("components", out var list)) return profile;
        if (list.ValueKind != JsonValueKind.Array) throw ctx.Error("$.components", "expected an array of components");
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            // The index goes into the path that errors report, such as the second component's
            // entry 1.
            var path = JsonPathText.Index("$.components", i++);
            var props = ValueCodec.Properties(e, ctx, path, "a component { \"type\": ..., \"active\": ..., \"fields\": {...} }", "type", "active", "fields");
            if (!props.TryGetValue("type", out var typeEl)) throw ctx.Error(path, "a component needs a \"type\"");
            var typePath = JsonPathText.Property(path, "type");
            var type = ValueCodec.ResolveType(ValueCodec.StringValue(typeEl, ctx, typePath), typeof(VolumeComponent), ctx, typePath);
            // Checked before CreateInstance so that the error carries the file and JSON path.
            if (type.IsAbstract) throw ctx.Error(typePath, $"{type.Name} is abstract");
            // Repeats the rule of Add, which this method bypasses, to report a duplicate at its
            // place in the file.
            if (profile.components.Any(c => c.GetType() == type)) throw ctx.Error(typePath, $"the profile already has a {type.Name}");
            var component = (VolumeComponent)FieldModel.CreateInstance(type);
            // Without "fields" the component keeps the defaults from its own class.
            if (props.TryGetValue("fields", out var fields)) ValueCodec.SetFields(component, fields, ctx, JsonPathText.Property(path, "fields"));
            // Only the JSON literals are accepted: 1 or "true" in quotes throws. When left out,
            // the component stays active.
            if (props.TryGetValue("active", out var activeEl))
                component.Active = activeEl.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw ctx.Error(JsonPathText.Property(path, "active"), "expected true or false"),
                };
            (component as ISerializationHooks)?.AfterLoad();
            // Reached only once the component is fully read; any error above leaves Parse by
            // exception, so Find never caches a half-read profile.
            profile.components.Add(component);
        }
        return profile;
    }

    /// <summary>
    /// Returns the full path of an existing file, or null for an invalid name or a missing file.
    /// </summary>
    static string? FileFor(string name)
    {
        // Accepts names with or without the folder: "rendering/profiles/Dark" and "Dark" lead to
        // the same file.
        if (name.StartsWith(Folder + "/", StringComparison.Ordinal)) name = name[(Folder.Length + 1)..];
        if (!Shader.IsValidName(name)) return null;
        var file = Path.Combine(Content.Root, Folder, name + Extension);
        return File.Exists(file) ? file : null;
    }

    /// <summary>The profile of that name from content, or null when there is no such file.</summary>
    public static VolumeProfile? Find(string name)
    {
        // The second test rejects an entry whose object no longer counts as live; the file is then
        // read again and the entry replaced.
        if (loaded.TryGetValue(name, out var cached) && cached) return cached;
        var file = FileFor(name);
        if (file is null) return null;
        // Forward slashes give the same relative path on each platform, for reading and for error
        // messages.
        var relative = Path.GetRelativePath(Content.Root, file).Replace('\\', '/');
        var profile = Parse(Content.ReadFileText(file, relative), name, relative);
        loaded[name] = profile;
        return profile;
    }

    /// <summary>
    /// The second delegate answers whether a profile exists by looking for its file, without
    /// parsing it.
    /// </summary>
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void RegisterLoader() =>
        Content.RegisterLoader(Find, name => FileFor(name) is not null);

    /// <summary>
    /// Forgets the cached profiles, so the next Find reads from content again; references held
    /// elsewhere keep the old instances.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetLoaded() => loaded.Clear();
}
