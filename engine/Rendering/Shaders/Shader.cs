using Engine.ContentSystem;
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A GLSL 330 shader with <c>//!</c> metadata, found by name: the built-ins ("Sprites/Default") or a file
/// under content/shaders/ ("Custom/Burn" is content/shaders/Custom/Burn.glsl). Each set of its keywords
/// is one variant, assembled and compiled on first use. Also the home of property ids and global values.
/// </summary>
public sealed class Shader : EngineObject
{
    readonly Dictionary<int, int> propertyIndex = new();
    readonly Dictionary<ulong, ShaderVariant> variants = new();
    readonly List<ShaderVariant> variantOrder = new();

    Shader(string name, ShaderDefinition definition)
    {
        Name = name;
        Definition = definition;
        for (int i = 0; i < definition.Properties.Count; i++) propertyIndex[definition.Properties[i].Id] = i;
    }

    internal ShaderDefinition Definition { get; }
    public IReadOnlyList<ShaderProperty> Properties => Definition.Properties;
    public IReadOnlyList<string> Keywords => Definition.Keywords;
    public ShaderBlend Blend => Definition.Blend;
    public bool IsLit => Definition.Lit;

    /// <summary>Opaque shaders draw in the geometry queue (2000), blended ones in the transparent queue (3000).</summary>
    public int RenderQueue => Blend == ShaderBlend.Opaque ? 2000 : 3000;

    /// <summary>The variants used so far, in the order they were first asked for.</summary>
    public IReadOnlyList<ShaderVariant> Variants => variantOrder;

    public bool HasProperty(string name) => propertyIndex.ContainsKey(PropertyId(name));
    public bool HasProperty(int id) => propertyIndex.ContainsKey(id);

    public ShaderProperty? FindProperty(string name) => FindProperty(PropertyId(name));

    public ShaderProperty? FindProperty(int id) =>
        propertyIndex.TryGetValue(id, out int i) ? Definition.Properties[i] : null;

    /// <summary>The keyword's index in the declaration, or -1 when the shader does not react to it.</summary>
    public int KeywordIndex(string keyword)
    {
        var list = Definition.Keywords;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == keyword) return i;
        return -1;
    }

    /// <summary>The variant for these enabled keywords; keywords the shader does not declare are ignored.</summary>
    public ShaderVariant GetVariant(IEnumerable<string> enabledKeywords)
    {
        ulong mask = 0;
        foreach (var k in enabledKeywords)
        {
            int i = KeywordIndex(k);
            if (i >= 0) mask |= 1UL << i;
        }
        return GetVariant(mask);
    }

    internal ShaderVariant GetVariant(ulong mask)
    {
        if (variants.TryGetValue(mask, out var v)) return v;
        var names = new List<string>();
        for (int i = 0; i < Definition.Keywords.Count; i++)
            if ((mask & (1UL << i)) != 0) names.Add(Definition.Keywords[i]);
        v = new ShaderVariant(this, mask, names.ToArray());
        variants[mask] = v;
        variantOrder.Add(v);
        return v;
    }

    // ---- finding ---------------------------------------------------------------------------------

    static readonly Dictionary<string, Shader?> found = new(StringComparer.Ordinal);
    static Dictionary<string, ShaderDefinition>? builtIns;

    /// <summary>The built-in or content shader of that name, or null when there is none. A file that breaks the metadata rules throws.</summary>
    public static Shader? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (found.TryGetValue(name, out var cached) && (cached is null || cached.IsAlive)) return cached;
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not a shader name (use forward slashes, as in \"Custom/Burn\")", nameof(name));

        Shader? shader = null;
        if (BuiltIns().TryGetValue(name, out var def)) shader = new Shader(name, def);
        else
        {
            var path = Path.Combine(ContentFolder(), "shaders", name + ".glsl");
            if (File.Exists(path))
                {
                var file = "shaders/" + name + ".glsl";
                shader = new Shader(name, ShaderMetadataParser.Parse(file, Content.ReadFileText(path, file)));
            }
        }
        found[name] = shader;
        return shader;
    }

    internal static bool IsValidName(string name) =>
        name.Length > 0 && !name.Contains('\\') && !name.StartsWith('/') && !name.Split('/').Any(p => p is "" or "." or "..");

    /// <summary>A shader from source text, outside the name cache (tools and tests).</summary>
    public static Shader FromSource(string name, string text, string? file = null) =>
        new(name, ShaderMetadataParser.Parse(file ?? name + ".glsl", text));

    /// <summary>The names of the shaders that ship inside the engine.</summary>
    public static IEnumerable<string> BuiltInNames => BuiltIns().Keys.Order(StringComparer.Ordinal);

    static Dictionary<string, ShaderDefinition> BuiltIns()
    {
        if (builtIns is not null) return builtIns;
        var map = new Dictionary<string, ShaderDefinition>(StringComparer.Ordinal);
        var asm = typeof(Shader).Assembly;
        const string prefix = "shaders-builtin/";
        foreach (var resource in asm.GetManifestResourceNames())
        {
            var logical = resource.Replace('\\', '/');
            if (!logical.StartsWith(prefix, StringComparison.Ordinal) || !logical.EndsWith(".glsl", StringComparison.Ordinal)) continue;
            using var stream = asm.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            var name = logical[prefix.Length..^".glsl".Length];
            map[name] = ShaderMetadataParser.Parse(logical, reader.ReadToEnd());
        }
        // The start-up worker may build the table beside the main thread: the first one published is kept.
        return Interlocked.CompareExchange(ref builtIns, map, null) ?? map;
    }

    static string ContentFolder() => Content.Root;

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        found.Clear();
        globals.Clear();
        globalKeywords.Clear();
        GlobalKeywordVersion++;
    }

    // ---- property ids ------------------------------------------------------------------------------

    // The start-up worker parses the built-in shaders while the main thread runs the start-up hooks: both make ids.
    // Lookups read without a lock; new ids are made under it.
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> idNames = new();
    static readonly Lock idLock = new();

    /// <summary>The process-wide id of a property name; the same name always gives the same id, on any thread.</summary>
    public static int PropertyId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ids.TryGetValue(name, out int id)) return id;
        lock (idLock)
        {
            if (ids.TryGetValue(name, out id)) return id;
            idNames.Add(name);
            id = idNames.Count;
            ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind an id from <see cref="PropertyId"/>.</summary>
    public static string PropertyName(int id)
    {
        lock (idLock)
            return id >= 1 && id <= idNames.Count ? idNames[id - 1] : throw new ArgumentOutOfRangeException(nameof(id), id, "not a property id");
    }

    // ---- globals ---------------------------------------------------------------------------------

    static readonly PropertySheet globals = new();
    static readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);

    internal static PropertySheet Globals => globals;

    /// <summary>Bumped whenever a global keyword changes, so materials re-pick their variant only then.</summary>
    internal static int GlobalKeywordVersion { get; private set; }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyId(name), value);
    public static void SetGlobalFloat(int id, float value) => globals.SetVector(id, PropertyKind.Float, new Vector4(value, 0, 0, 0));
    public static void SetGlobalInt(string name, int value) => SetGlobalFloat(PropertyId(name), value);
    public static void SetGlobalInt(int id, int value) => SetGlobalFloat(id, value);
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyId(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => globals.SetVector(id, PropertyKind.Vector, value);
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyId(name), ToVector(value));
    public static void SetGlobalColor(int id, Color value) => SetGlobalVector(id, ToVector(value));
    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyId(name), value);
    public static void SetGlobalTexture(int id, Texture? value) => globals.SetTexture(id, value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(PropertyId(name), value);
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => globals.SetMatrix(id, value);

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyId(name));
    public static float GetGlobalFloat(int id) => globals.TryGetVector(id, out var v, out _) ? v.X : 0f;
    public static int GetGlobalInt(string name) => (int)GetGlobalFloat(name);
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyId(name));
    public static Vector4 GetGlobalVector(int id) => globals.TryGetVector(id, out var v, out _) ? v : default;
    public static Color GetGlobalColor(string name) => ToColor(GetGlobalVector(name));
    public static Color GetGlobalColor(int id) => ToColor(GetGlobalVector(id));
    public static Texture? GetGlobalTexture(string name) => GetGlobalTexture(PropertyId(name));
    public static Texture? GetGlobalTexture(int id) => globals.TryGetTexture(id, out var t) ? t : null;
    public static Matrix4x4 GetGlobalMatrix(string name) => GetGlobalMatrix(PropertyId(name));
    public static Matrix4x4 GetGlobalMatrix(int id) => globals.TryGetMatrix(id, out var m) ? m : Matrix4x4.Identity;

    public static void EnableGlobalKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (globalKeywords.Add(keyword)) GlobalKeywordVersion++;
    }

    public static void DisableGlobalKeyword(string keyword)
    {
        if (globalKeywords.Remove(keyword)) GlobalKeywordVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
