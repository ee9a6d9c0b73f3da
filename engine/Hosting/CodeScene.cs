namespace Engine.Hosting;

/// <summary>
/// A scene made by C# code. The build callback creates objects with <see cref="Object"/>; they are staged
/// (in no scene, no callbacks) and wake up together when the load activates, like objects read from a file.
/// </summary>
public sealed class CodeScene(string name, Action<CodeScene> build) : SceneSource(name, "scenes/" + name)
{
    List<GameObject>? staged;

    /// <summary>A new staged object; valid only inside the build callback. Parent it to nest it.</summary>
    public GameObject Object(string name, params Type[] components)
    {
        if (staged is null) throw new InvalidOperationException($"Objects of scene '{Name}' can only be made while it loads.");
        var go = GameObject.CreateInert(name);
        foreach (var t in components) go.AddComponent(t);
        staged.Add(go);
        return go;
    }

    protected internal override IReadOnlyList<GameObject> CreateRoots()
    {
        staged = new List<GameObject>();
        try
        {
            build(this);
            var roots = new List<GameObject>();
            foreach (var go in staged)
                if (go.Transform.Parent == null && !go.IsDestroyed) roots.Add(go);
            return roots;
        }
        finally
        {
            staged = null;
        }
    }
}
