using System.Numerics;

namespace Engine.Serialization;

/// <summary>
/// One object of a <see cref="SceneBuilder"/> or <see cref="TemplateBuilder"/>: a plain object or a template
/// instance. Component callbacks run after every object of the build exists, so they may use Ref.
/// </summary>
public sealed class ObjectBuilder
{
    internal ObjectBuilder(string? name, string? template)
    {
        ObjectName = name;
        Template = template;
    }

    internal string? ObjectName;
    internal readonly string? Template;
    internal string? ObjectId;
    internal string? LayerName;
    internal string? TagName;
    internal Vector3? Position;
    internal Quaternion? Rotation;
    internal Vector3? LocalScale;
    internal bool? IsActive;
    internal readonly List<BuilderStep> Steps = new();
    internal readonly List<ObjectBuilder> Children = new();

    /// <summary>The id Ref finds it by; without one, its name serves when no other object shares it.</summary>
    public ObjectBuilder Id(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Contains('/')) throw new ArgumentException($"'{id}' is not a valid id (non-empty, no '/').");
        ObjectId = id;
        return this;
    }

    public ObjectBuilder Name(string name)
    {
        ObjectName = name;
        return this;
    }

    public ObjectBuilder Layer(string layer)
    {
        LayerName = layer;
        return this;
    }

    public ObjectBuilder Tag(string tag)
    {
        TagName = tag;
        return this;
    }

    public ObjectBuilder At(float x, float y, float z = 0) => At(new Vector3(x, y, z));

    public ObjectBuilder At(Vector3 localPosition)
    {
        Position = localPosition;
        return this;
    }

    /// <summary>Degrees about z.</summary>
    public ObjectBuilder Rotate(float degrees) => Rotate(0, 0, degrees);

    /// <summary>Euler degrees.</summary>
    public ObjectBuilder Rotate(float x, float y, float z)
    {
        Rotation = Quat.Euler(x, y, z);
        return this;
    }

    public ObjectBuilder Scale(float uniform) => Scale(uniform, uniform, uniform);

    public ObjectBuilder Scale(float x, float y, float z = 1)
    {
        LocalScale = new Vector3(x, y, z);
        return this;
    }

    public ObjectBuilder Active(bool active)
    {
        IsActive = active;
        return this;
    }

    public ObjectBuilder Add<T>(Action<T>? configure = null) where T : Component
    {
        Steps.Add(new BuilderStep(typeof(T), true, null, configure is null ? null : c => configure((T)c)));
        return this;
    }

    /// <summary>Changes a component the object already has (from its template or a [Requires]).</summary>
    public ObjectBuilder Set<T>(Action<T> configure) where T : Component
    {
        Steps.Add(new BuilderStep(typeof(T), false, null, c => configure((T)c)));
        return this;
    }

    /// <summary>Changes a component of a child (by path of names) of this instance.</summary>
    public ObjectBuilder Set<T>(string childPath, Action<T> configure) where T : Component
    {
        Steps.Add(new BuilderStep(typeof(T), false, childPath, c => configure((T)c)));
        return this;
    }

    /// <summary>A new child object; returns the child's builder.</summary>
    public ObjectBuilder Child(string name)
    {
        var child = new ObjectBuilder(name, null);
        Children.Add(child);
        return child;
    }

    /// <summary>A template instance as a child; returns its builder.</summary>
    public ObjectBuilder Instance(string templateAddress)
    {
        var child = new ObjectBuilder(null, templateAddress);
        Children.Add(child);
        return child;
    }
}
