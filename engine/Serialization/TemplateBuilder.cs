namespace Engine.Serialization;

/// <summary>Builds a template (an inert root to Instantiate) in C#, the way a template file would.</summary>
public sealed class TemplateBuilder
{
    BuildRun? current;

    TemplateBuilder(string name) => Root = new ObjectBuilder(name, null).Id("root");

    public static TemplateBuilder Create(string name) => new(name);

    /// <summary>The root object (id "root").</summary>
    public ObjectBuilder Root { get; }

    /// <summary>Like <see cref="SceneBuilder.Ref{T}"/>: only inside component callbacks.</summary>
    public T Ref<T>(string id) where T : EngineObject =>
        (current ?? throw new InvalidOperationException("Ref works only inside component callbacks, while the template is built.")).Ref<T>(id);

    /// <summary>A fresh inert root each call.</summary>
    public GameObject Build()
    {
        if (current is not null) throw new InvalidOperationException("The template is already being built.");
        var run = new BuildRun();
        current = run;
        try
        {
            var root = run.Create(Root, null, null);
            run.Finish();
            return root;
        }
        finally
        {
            current = null;
        }
    }
}
