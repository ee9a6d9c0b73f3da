namespace Engine;

/// <summary>Something that builds a scene's root objects: a JSON file, a builder, a C# scene class.</summary>
public abstract class SceneSource(string name, string path)
{
    public string Name { get; } = name;

    /// <summary>Content-relative path without extension.</summary>
    public string Path { get; } = path;

    /// <summary>Creates the scene's roots as inert objects (in no scene, no callbacks).</summary>
    protected internal abstract IReadOnlyList<GameObject> CreateRoots();

    public override string ToString() => Path;
}

/// <summary>Finds scene sources by name or path. Content and code register resolvers at start-up.</summary>
public static class SceneCatalog
{
    static readonly List<Func<string, SceneSource?>> resolvers = new();
    static readonly Dictionary<string, SceneSource> registered = new(StringComparer.Ordinal);

    public static void AddResolver(Func<string, SceneSource?> resolver) => resolvers.Add(resolver);

    public static void Register(SceneSource source)
    {
        registered[source.Name] = source;
        registered[source.Path] = source;
    }

    public static SceneSource? Resolve(string nameOrPath)
    {
        if (registered.TryGetValue(nameOrPath, out var s)) return s;
        foreach (var r in resolvers)
        {
            var found = r(nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    internal static void Reset()
    {
        resolvers.Clear();
        registered.Clear();
    }
}
