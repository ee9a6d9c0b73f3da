namespace Engine.Serialization;

/// <summary>A component a builder adds (or, for instances, configures) and what to do with it once all objects exist.</summary>
internal sealed class BuilderStep(Type type, bool add, string? childPath, Action<Component>? configure)
{
    public Type Type { get; } = type;
    public bool Add { get; } = add;
    public string? ChildPath { get; } = childPath;
    public Action<Component>? Configure { get; } = configure;
}
