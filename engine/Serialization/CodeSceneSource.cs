namespace Engine.Serialization;

/// <summary>A [SceneSource] class as a scene: each load runs its Build on a fresh builder.</summary>
internal sealed class CodeSceneSource(string name, Type definition) : SceneSource(name, name)
{
    protected internal override IReadOnlyList<GameObject> CreateRoots()
    {
        var builder = SceneBuilder.Create(Name);
        ((ISceneDefinition)Activator.CreateInstance(definition, nonPublic: true)!).Build(builder);
        return builder.CreateRoots();
    }
}
