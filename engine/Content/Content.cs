using Engine.Serialization;
using Engine.Storage;

namespace Engine.ContentSystem;

/// <summary>
/// Loads content by name: data assets (cached, one shared instance per file), templates (cached inert roots;
/// copy them with Instantiate), text, and anything a registered loader provides. Missing content is an error,
/// never a silent null.
/// </summary>
public static class Content
{
    static ContentIndex index = ContentIndex.Empty;
    static readonly Dictionary<string, EngineObject> assets = new(StringComparer.Ordinal);
    static readonly Dictionary<string, TemplateData> templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);
    static readonly HashSet<string> templatesLoading = new(StringComparer.Ordinal);
    static readonly List<(Type Type, Func<string, object?> Load, Func<string, bool>? Exists)> loaders = new();

    internal static ContentIndex Index => index;

    public static bool IsInitialized { get; private set; }

    /// <summary>The content folder in use, as an absolute path; before the host starts, "content" found as the host would.</summary>
    public static string Root => IsInitialized ? index.Root : ResolveRoot(DefaultRoot);

    public const string DefaultRoot = "content";

    /// <summary>A relative root is looked for under the working folder, then beside the executable.</summary>
    public static string ResolveRoot(string root)
    {
        if (Path.IsPathRooted(root)) return root;
        var fromWorkingFolder = Path.GetFullPath(root);
        if (Directory.Exists(fromWorkingFolder)) return fromWorkingFolder;
        return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, root));
    }

    /// <summary>Host start: index the content root, resolve scenes from it, register C# scenes.</summary>
    internal static void Initialize(string root) => Initialize(ContentIndex.Build(ResolveRoot(root)));

    /// <summary>Host start with the content root already indexed.</summary>
    internal static void Initialize(ContentIndex built)
    {
        index = built;
        IsInitialized = true;
        SceneCatalog.AddResolver(ResolveScene);
        EngineLoop.AddSubsystem(ContentHandleQueue.Instance);
        SceneClasses.RegisterAll(index);
    }

    /// <summary>
    /// The scene names a content root offers, scene files and scene classes, sorted: for checking a requested
    /// scene before anything starts.
    /// </summary>
    /// <exception cref="Serialization.ContentException">The content root is inconsistent (two scenes of one name).</exception>
    public static IReadOnlyList<string> SceneNamesIn(string root)
    {
        var index = ContentIndex.Build(ResolveRoot(root));
        return index.Entries.Where(e => e.Kind == ContentKind.Scene).Select(e => e.Name)
            .Concat(SceneClasses.Names()).Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>True while <see cref="Peek"/> reads: references to anything but data assets are left empty.</summary>
    internal static bool Peeking { get; private set; }

    /// <summary>
    /// Reads a data asset of a content root, with the data assets it names, before the host starts, and hands it to
    /// <paramref name="read"/>: for checking a command line against the content the run will load, through the same
    /// reader. Only data assets are read; references to templates and to what the areas load at start (sprites,
    /// sounds) are left empty. Nothing is kept once <paramref name="read"/> returns.
    /// </summary>
    /// <exception cref="Serialization.ContentException">The asset is missing or does not read.</exception>
    /// <exception cref="InvalidOperationException">The host is running; use <see cref="Load{T}"/>.</exception>
    public static TResult Peek<T, TResult>(string root, string name, Func<T, TResult> read) where T : DataAsset
    {
        if (IsInitialized) throw new InvalidOperationException("Content is in use by the running host; load the asset instead.");
        index = ContentIndex.Build(ResolveRoot(root));
        Peeking = true;
        try
        {
            return read(Load<T>(name));
        }
        finally
        {
            Peeking = false;
            index = ContentIndex.Empty;
            assets.Clear();
            templates.Clear();
            texts.Clear();
            templatesLoading.Clear();
        }
    }

    /// <summary>A scene of the index in use or a scene class: what the scene catalogue resolves once the host runs.</summary>
    internal static bool IsIndexedScene(string nameOrPath) => index.FindScene(nameOrPath) is not null || SceneClasses.Names().Contains(nameOrPath);

    /// <summary>Whether the name or scene address (for example "scenes/Start") is a scene of the content root or a scene class.</summary>
    public static bool HasScene(string root, string nameOrPath) =>
        ContentIndex.Build(ResolveRoot(root)).FindScene(nameOrPath) is not null || SceneClasses.Names().Contains(nameOrPath);

    static SceneSource? ResolveScene(string nameOrPath) =>
        index.FindScene(nameOrPath) is { } entry ? new JsonSceneSource(entry) : null;

    /// <summary>Lets an area load its own asset types by name (sprites, clips, materials), consulted before asset files.
    /// <paramref name="exists"/> answers <see cref="Exists"/> without loading.</summary>
    public static void RegisterLoader<T>(Func<string, T?> load, Func<string, bool>? exists = null) where T : class =>
        loaders.Add((typeof(T), name => load(name), exists));

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>A data asset, text or template by name or address; the same instance each time until released.</summary>
    public static T Load<T>(string name) where T : class => (T)Load(typeof(T), name);

    public static object Load(Type type, string name) =>
        Resolve(type, name, out var problem) ?? throw new ContentException(problem!);

    /// <summary>
    /// Every data asset of type <typeparamref name="T"/> in a folder of resources ("resources/FOLDER/", sub-folders
    /// included), in path order; assets of other types there are passed over. Each is the shared cached instance.
    /// </summary>
    /// <exception cref="ContentException">A file of the folder does not load.</exception>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = "resources/" + folder.Trim('/') + "/";
        var found = new List<T>();
        foreach (var entry in index.Entries)
            if (entry.Kind == ContentKind.Asset && entry.File.StartsWith(prefix, StringComparison.Ordinal) && LoadAssetFile(entry) is T asset)
                found.Add(asset);
        return found;
    }

    /// <summary>Done at the start of the next frame.</summary>
    public static ContentHandle<T> LoadAsync<T>(string address) where T : class
    {
        if (!IsInitialized) throw new InvalidOperationException("Content is not initialised; start the engine host first.");
        var handle = new ContentHandle<T>(address);
        ContentHandleQueue.Instance.Add(handle);
        return handle;
    }

    /// <summary>A template's inert root. Instantiate copies it into the scene.</summary>
    public static GameObject LoadTemplate(string address) => LoadTemplateData(address, null, null).Root;

    public static string LoadText(string path) => LoadTextAsset(path, out var problem)?.Text ?? throw new ContentException(problem!);

    /// <summary>
    /// Loads every indexed file once (scenes are built, not entered) and returns one line per file that fails,
    /// "path: message", in path order: what a content check over a whole content folder needs.
    /// </summary>
    public static IReadOnlyList<string> CheckAll()
    {
        var failures = new List<string>();
        foreach (var entry in index.Entries)
        {
            try
            {
                switch (entry.Kind)
                {
                    case ContentKind.Scene: new JsonSceneSource(entry).CreateRoots(); break;
                    case ContentKind.Template: LoadTemplate(entry.Address); break;
                    case ContentKind.Asset: Load<EngineObject>(entry.Address); break;
                    case ContentKind.Text: LoadText(entry.Address); break;
                }
            }
            catch (Exception ex)
            {
                failures.Add($"{entry.File}: {ex.Message}");
            }
        }
        return failures;
    }

    /// <summary>
    /// Builds a scene's roots as inert objects (in no scene, no callbacks) for a content check to inspect; a broken
    /// file throws the loader's error naming the file and the JSON path.
    /// </summary>
    public static IReadOnlyList<GameObject> BuildSceneRoots(string nameOrPath) =>
        (ResolveScene(nameOrPath) ?? throw new ContentException($"there is no scene '{nameOrPath}'")).CreateRoots();

    /// <summary>The content file (relative to the root) of a scene, template, asset or text by name or address; null when none.</summary>
    public static string? FileOf(string nameOrAddress) =>
        (index.FindScene(nameOrAddress) ?? index.FindAsset(nameOrAddress) ?? index.FindTemplate(nameOrAddress) ?? index.FindText(nameOrAddress))?.File;

    /// <summary>The content file a loaded asset was read from; null for one made in code.</summary>
    public static string? FileOf(EngineObject asset)
    {
        foreach (var (file, loaded) in assets)
            if (ReferenceEquals(loaded, asset)) return file;
        return null;
    }

    /// <summary>The addresses of the data assets in a folder of the content root ("stages"), in path order.</summary>
    public static IReadOnlyList<string> AssetsUnder(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return index.Entries.Where(e => e.Kind == ContentKind.Asset && e.File.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Address).ToList();
    }

    public static bool Exists(string address) =>
        index.FindAsset(address) is not null || index.FindTemplate(address) is not null
        || index.FindText(address) is not null || index.FindScene(address) is not null
        || loaders.Any(l => l.Exists?.Invoke(address) == true);

    /// <summary>Whether the content index built at start holds a template at the address.</summary>
    public static bool HasTemplate(string address) => index.FindTemplate(address) is not null;

    /// <summary>Forgets the cached copy; the next load reads the file again.</summary>
    public static void Release(string address)
    {
        if (index.FindAsset(address) is { } a) assets.Remove(a.File);
        if (index.FindText(address) is { } t) texts.Remove(t.File);
        templates.Remove(address);
    }

    static object? Resolve(Type type, string name, out string? problem)
    {
        problem = null;
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (index.FindTemplate(name) is null)
            {
                problem = $"unknown template '{name}'{NameSuggestion.Hint(name, index.TemplateKeys)}";
                return null;
            }
            var root = LoadTemplate(name);
            if (type == typeof(GameObject)) return root;
            var c = root.GetComponent(type);
            if (c is null) problem = $"the template '{name}' has no {InertObjects.TypeName(type)} on its root";
            return c;
        }
        if (type == typeof(TextAsset)) return LoadTextAsset(name, out problem);
        foreach (var (t, load, _) in loaders)
        {
            if (!type.IsAssignableFrom(t)) continue;
            if (load(name) is { } found) return found;
        }
        var entry = index.FindAsset(name);
        if (entry is null)
        {
            var same = index.AssetsNamed(name);
            problem = same.Count > 1
                ? $"'{name}' names {same.Count} assets ({string.Join(", ", same.Select(e => e.File))}); use the path"
                : $"unknown asset '{name}'{NameSuggestion.Hint(name, index.AssetKeys)}";
            return null;
        }
        var asset = LoadAssetFile(entry);
        if (!type.IsInstanceOfType(asset))
        {
            problem = $"the asset '{name}' is a {InertObjects.TypeName(asset.GetType())}, not a {InertObjects.TypeName(type)}";
            return null;
        }
        return asset;
    }

    /// <summary>{"asset": name} in a file: errors point at the referencing value.</summary>
    internal static object? LoadForField(Type type, string name, ReadContext ctx, string path)
    {
        if (Peeking && !typeof(DataAsset).IsAssignableFrom(type)) return null;
        if (!IsInitialized && !Peeking && loaders.Count == 0) throw ctx.Error(path, $"cannot load the asset '{name}': content is not initialised");
        return Resolve(type, name, out var problem) ?? throw ctx.Error(path, problem!);
    }

    internal static TemplateData LoadTemplateData(string address, ReadContext? ctx, string? path)
    {
        // A destroyed cached copy counts as none: load the file again rather than hand out a dead object.
        if (templates.TryGetValue(address, out var cached) && cached.Root.IsAlive) return cached;
        var entry = index.FindTemplate(address);
        if (entry is null)
        {
            var detail = $"unknown template '{address}'{NameSuggestion.Hint(address, index.TemplateKeys)}";
            throw ctx is null ? new ContentException(detail) : ctx.Error(path!, detail);
        }
        if (!templatesLoading.Add(address))
        {
            var detail = $"the template '{address}' contains itself";
            throw ctx is null ? new ContentException(detail) : ctx.Error(path!, detail);
        }
        try
        {
            var data = JsonSceneReader.ReadTemplateData(ReadText(entry), entry.File, address);
            templates[address] = data;
            return data;
        }
        finally
        {
            templatesLoading.Remove(address);
        }
    }

    /// <summary>
    /// A content file's text: a regular file within the content limit, in UTF-8 (a byte-order mark is skipped).
    /// Anything else is a content error naming the file as the content root sees it.
    /// </summary>
    internal static string ReadText(ContentEntry entry) => ReadFileText(entry.FullPath, entry.File);

    /// <summary>
    /// A content file's text (see <see cref="ReadFileBytes"/>), in UTF-8 (a byte-order mark is skipped).
    /// </summary>
    /// <exception cref="ContentException">The file cannot be read; the message names <paramref name="file"/>.</exception>
    public static string ReadFileText(string fullPath, string file) => Read(fullPath, file, p => BoundedFile.ReadAllText(p, BoundedFile.ContentLimit));

    /// <summary>
    /// A content file's bytes: a regular file within <paramref name="maxBytes"/>. A pipe, device, folder or larger
    /// file is refused without waiting on it, as a content error naming <paramref name="file"/> (the file as the
    /// content root sees it, e.g. "shaders/Glow.glsl").
    /// </summary>
    /// <exception cref="ContentException">The file cannot be read; the message names <paramref name="file"/>.</exception>
    public static byte[] ReadFileBytes(string fullPath, string file, long maxBytes = BoundedFile.ContentLimit) =>
        Read(fullPath, file, p => BoundedFile.ReadAllBytes(p, maxBytes));

    static T Read<T>(string fullPath, string file, Func<string, T> read)
    {
        try
        {
            return read(fullPath);
        }
        catch (UnreadableFileException ex)
        {
            throw FileError(file, ex.Reason, ex);
        }
        catch (FileNotFoundException ex)
        {
            throw FileError(file, "the file is missing (it was there when the content was indexed)", ex);
        }
        catch (IOException ex)
        {
            throw FileError(file, "the file cannot be read: " + ex.Message.Replace(fullPath, file, StringComparison.Ordinal), ex);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw FileError(file, "the file cannot be read: " + ex.Message.Replace(fullPath, file, StringComparison.Ordinal), ex);
        }
    }

    // JSON content errors name a JSON path; for a file that could not be read at all that is the whole document.
    static ContentException FileError(string file, string detail, Exception inner) =>
        file.EndsWith(".json", StringComparison.Ordinal) ? new ContentException(file, "$", detail, inner) : new ContentException($"{file}: {detail}", inner);

    static TextAsset? LoadTextAsset(string path, out string? problem)
    {
        problem = null;
        var entry = index.FindText(path);
        if (entry is null)
        {
            problem = $"unknown text '{path}'{NameSuggestion.Hint(path, index.TextKeys)}";
            return null;
        }
        if (texts.TryGetValue(entry.File, out var cached) && cached.IsAlive) return cached;
        var text = new TextAsset(entry.Name, ReadFileBytes(entry.FullPath, entry.File));
        texts[entry.File] = text;
        return text;
    }

    static EngineObject LoadAssetFile(ContentEntry entry)
    {
        if (assets.TryGetValue(entry.File, out var cached) && cached.IsAlive) return cached;
        using var doc = JsonSceneReader.Parse(ReadText(entry), entry.File);
        var ctx = new ReadContext(entry.File, null);
        var props = ValueCodec.Properties(doc.RootElement, ctx, "$", "an asset {\"type\": ..., \"fields\": {...}}", "type", "fields");
        if (!props.TryGetValue("type", out var typeEl)) throw ctx.Error("$", "an asset needs \"type\"");
        var type = ValueCodec.ResolveType(ValueCodec.StringValue(typeEl, ctx, "$.type"), typeof(EngineObject), ctx, "$.type");
        if (type.IsAbstract || type == typeof(TextAsset) || typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            throw ctx.Error("$.type", $"{InertObjects.TypeName(type)} cannot be an asset (objects and components belong in templates)");
        var asset = (EngineObject)FieldModel.CreateInstance(type);
        asset.Name = entry.Name;
        // Cached before its fields are read, so assets may refer to each other in a cycle.
        assets[entry.File] = asset;
        try
        {
            if (props.TryGetValue("fields", out var fields)) ValueCodec.SetFields(asset, fields, ctx, "$.fields");
            (asset as ISerializationHooks)?.AfterLoad();
            (asset as DataAsset)?.OnLoaded();
        }
        catch
        {
            assets.Remove(entry.File);
            throw;
        }
        return asset;
    }

    // ---- names for hints ------------------------------------------------------------------------

    internal static IEnumerable<string> SceneNames() => index.SceneKeys;

    internal static IEnumerable<string> Addresses() =>
        index.AssetKeys.Concat(index.TemplateKeys).Concat(index.TextKeys).Concat(index.SceneKeys);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        index = ContentIndex.Empty;
        IsInitialized = false;
        assets.Clear();
        templates.Clear();
        texts.Clear();
        templatesLoading.Clear();
        loaders.Clear();
    }
}
