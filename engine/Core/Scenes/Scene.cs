/*
 * Wraps a reference to scene state in a small value that is cheap to copy and compare. The default
 * handle has no state and answers with fallbacks: an empty name, build index -1, not loaded and no
 * roots. A handle outlives its scene, so after an unload IsValid is still true while IsLoaded is
 * false.
 */
namespace Engine;

/// <summary>A handle to a loaded (or once loaded) scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    readonly SceneData? data;

    internal Scene(SceneData data) => this.data = data;

    internal SceneData? Data => data;

    public string Name => data?.Name ?? "";

    /// <summary>Content-relative path without extension, e.g. "scenes/Stage_1_1".</summary>
    public string Path => data?.Path ?? "";

    public int BuildIndex => data?.BuildIndex ?? -1;
    public bool IsLoaded => data?.IsLoaded ?? false;
    public bool IsValid() => data is not null;
    public int RootCount => data?.Roots.Count ?? 0;

    public GameObject[] GetRootGameObjects() => data is null ? Array.Empty<GameObject>() : data.Roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (data is not null) results.AddRange(data.Roots);
    }

    /// <summary>
    /// Compares the state object and not the name, so two loads of one scene give unequal handles.
    /// </summary>
    public bool Equals(Scene other) => ReferenceEquals(data, other.data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => data?.GetHashCode() ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => data is null ? "(no scene)" : Name;
}
