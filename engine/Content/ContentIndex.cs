using Engine.Serialization;

namespace Engine.ContentSystem;

/// <summary>
/// The files under the content root, by the names content uses:
/// scenes by name or path ("Arena", "scenes/Arena"); templates by address under templates/;
/// resources by bare name; data by path under data/ or by a name no other asset shares; text by path.
/// The story stages' folder, stages/, holds scenes and data assets, addressed by their path from the root
/// ("stages/world0/mine_01") or a bare name no other shares.
/// Two resources (or a resource and a data asset) with one bare name, or two scenes with one name, are an error.
/// </summary>
internal sealed class ContentIndex
{
    const string SceneExt = ".scene.json", TemplateExt = ".tpl.json", AssetExt = ".asset.json";

    readonly Dictionary<string, ContentEntry> scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentEntry> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentEntry> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<ContentEntry>> assetNames = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentEntry> texts = new(StringComparer.Ordinal);
    readonly List<ContentEntry> entries = new();

    ContentIndex(string root) => Root = root;

    public string Root { get; }

    /// <summary>Every indexed file, in path order.</summary>
    public IReadOnlyList<ContentEntry> Entries => entries;

    public static ContentIndex Empty { get; } = new("");

    public static ContentIndex Build(string root)
    {
        var index = new ContentIndex(root);
        if (!Directory.Exists(root)) return index;
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (full: f, rel: Path.GetRelativePath(root, f).Replace('\\', '/')))
            .OrderBy(f => f.rel, StringComparer.Ordinal);
        foreach (var (full, rel) in files) index.Add(full, rel);
        index.CheckBareNames();
        return index;
    }

    void Add(string full, string rel)
    {
        if (Under(rel, "scenes/", SceneExt, out var sub)) AddScene("scenes/", sub, rel, full);
        else if (Under(rel, "templates/", TemplateExt, out sub))
        {
            var e = new ContentEntry(ContentKind.Template, sub, sub[(sub.LastIndexOf('/') + 1)..], rel, full);
            templates[sub] = e;
            entries.Add(e);
        }
        else if (Under(rel, "resources/", AssetExt, out sub))
        {
            var name = sub[(sub.LastIndexOf('/') + 1)..];
            var e = new ContentEntry(ContentKind.Asset, name, name, rel, full);
            AddAssetName(e);
            entries.Add(e);
        }
        else if (Under(rel, "stages/", SceneExt, out sub)) AddScene("stages/", sub, rel, full);
        else if (Under(rel, "stages/", AssetExt, out sub))
        {
            var e = new ContentEntry(ContentKind.Asset, "stages/" + sub, sub[(sub.LastIndexOf('/') + 1)..], rel, full);
            assets[e.Address] = e;
            AddAssetName(e);
            entries.Add(e);
        }
        else if (Under(rel, "data/", AssetExt, out sub))
        {
            var e = new ContentEntry(ContentKind.Asset, sub, sub[(sub.LastIndexOf('/') + 1)..], rel, full);
            assets[sub] = e;
            assets["data/" + sub] = e;
            AddAssetName(e);
            entries.Add(e);
        }
        else if (rel.StartsWith("text/", StringComparison.Ordinal))
        {
            var sub2 = rel["text/".Length..];
            var e = new ContentEntry(ContentKind.Text, sub2, Path.GetFileNameWithoutExtension(sub2), rel, full);
            texts[sub2] = e;
            texts[rel] = e;
            entries.Add(e);
        }
    }

    /// <summary>A scene by its bare name and by its address (the folder and the path under it).</summary>
    void AddScene(string folder, string sub, string rel, string full)
    {
        var name = sub[(sub.LastIndexOf('/') + 1)..];
        var e = new ContentEntry(ContentKind.Scene, folder + sub, name, rel, full);
        if (scenes.TryGetValue(name, out var other))
            throw new ContentException($"{other.File} and {rel} are both scenes named '{name}'; scene names must be unique");
        scenes[name] = e;
        scenes[e.Address] = e;
        entries.Add(e);
    }

    static bool Under(string rel, string folder, string ext, out string sub)
    {
        sub = "";
        if (!rel.StartsWith(folder, StringComparison.Ordinal) || !rel.EndsWith(ext, StringComparison.Ordinal)) return false;
        sub = rel[folder.Length..^ext.Length];
        return sub.Length > 0;
    }

    void AddAssetName(ContentEntry e)
    {
        if (!assetNames.TryGetValue(e.Name, out var list)) assetNames[e.Name] = list = new List<ContentEntry>();
        list.Add(e);
    }

    /// <summary>Resources go by bare name alone, so they may share it with no other asset.</summary>
    void CheckBareNames()
    {
        foreach (var (name, list) in assetNames)
        {
            if (list.Count < 2) continue;
            if (list.Any(e => e.File.StartsWith("resources/", StringComparison.Ordinal)))
                throw new ContentException($"duplicate asset name '{name}': {string.Join(", ", list.Select(e => e.File))}");
        }
        foreach (var (name, list) in assetNames)
            if (list.Count == 1) assets.TryAdd(name, list[0]);
    }

    public ContentEntry? FindScene(string nameOrPath) => scenes.GetValueOrDefault(nameOrPath);

    public ContentEntry? FindTemplate(string address) => templates.GetValueOrDefault(address);

    /// <summary>A resource by bare name, a data asset by path ("tiles/rock", "data/tiles/rock") or unique name.</summary>
    public ContentEntry? FindAsset(string nameOrPath) => assets.GetValueOrDefault(nameOrPath);

    /// <summary>The data assets sharing a bare name, when it names more than one.</summary>
    public IReadOnlyList<ContentEntry> AssetsNamed(string name) =>
        assetNames.TryGetValue(name, out var l) ? l : Array.Empty<ContentEntry>();

    /// <summary>By path under text/ or from the content root, with extension.</summary>
    public ContentEntry? FindText(string path) => texts.GetValueOrDefault(path);

    public IEnumerable<string> SceneKeys => scenes.Keys;
    public IEnumerable<string> TemplateKeys => templates.Keys;
    public IEnumerable<string> AssetKeys => assets.Keys;
    public IEnumerable<string> TextKeys => texts.Keys;
}
