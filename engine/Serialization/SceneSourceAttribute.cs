namespace Engine.Serialization;

/// <summary>Registers an <see cref="ISceneDefinition"/> class as the scene of this name at host start.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneSourceAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
