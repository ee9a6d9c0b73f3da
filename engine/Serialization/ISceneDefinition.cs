namespace Engine.Serialization;

/// <summary>A scene written in C#. Mark the class [SceneSource("Name")] and it loads by name like a scene file.</summary>
public interface ISceneDefinition
{
    void Build(SceneBuilder scene);
}
