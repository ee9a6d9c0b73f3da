namespace Engine;

/// <summary>The state behind a <see cref="Scene"/> handle.</summary>
internal sealed class SceneData(string name, string path, int buildIndex)
{
    public readonly string Name = name;
    public readonly string Path = path;
    public readonly int BuildIndex = buildIndex;
    public readonly List<GameObject> Roots = new();
    public bool IsLoaded;

    /// <summary>The scene made for objects created before any load; the first load takes over as active.</summary>
    public bool IsImplicit;
}
