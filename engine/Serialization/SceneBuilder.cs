namespace Engine.Serialization;

/// <summary>
/// Builds a scene in C# for tests and generators; loading it stages and activates exactly like a scene file.
/// <code>
/// var scene = SceneBuilder.Create("Arena");
/// scene.Object("Ground").Layer("Ground").At(0, -1).Add&lt;BoxCollider2D&gt;(c => c.Size = new Vector2(40, 1));
/// scene.Object("Switch").Add&lt;Switch&gt;(s => s.receiver = scene.Ref&lt;Door&gt;("door"));
/// SceneManager.LoadScene(scene.Build());
/// </code>
/// </summary>
public sealed class SceneBuilder
{
    readonly List<ObjectBuilder> roots = new();
    BuildRun? current;

    SceneBuilder(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public static SceneBuilder Create(string name, string? path = null) => new(name, path ?? name);

    public string Name { get; }

    public string Path { get; }

    public ObjectBuilder Object(string name)
    {
        var b = new ObjectBuilder(name, null);
        roots.Add(b);
        return b;
    }

    public ObjectBuilder Instance(string templateAddress)
    {
        var b = new ObjectBuilder(null, templateAddress);
        roots.Add(b);
        return b;
    }

    /// <summary>The object (or its component of type T) with this id, "inst/child" reaching into an instance.
    /// Only inside component callbacks, which run once every object exists.</summary>
    public T Ref<T>(string id) where T : EngineObject =>
        (current ?? throw new InvalidOperationException("Ref works only inside component callbacks, while the scene is built.")).Ref<T>(id);

    /// <summary>A source that builds fresh objects on each load.</summary>
    public SceneSource Build() => new BuiltScene(this);

    internal IReadOnlyList<GameObject> CreateRoots()
    {
        if (current is not null) throw new InvalidOperationException($"The scene '{Name}' is already being built.");
        var run = new BuildRun();
        current = run;
        try
        {
            var result = new List<GameObject>();
            foreach (var r in roots) result.Add(run.Create(r, null, null));
            run.Finish();
            return result;
        }
        finally
        {
            current = null;
        }
    }

    sealed class BuiltScene(SceneBuilder builder) : SceneSource(builder.Name, builder.Path)
    {
        protected internal override IReadOnlyList<GameObject> CreateRoots() => builder.CreateRoots();
    }
}
