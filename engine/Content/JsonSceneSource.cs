using Engine.Serialization;

namespace Engine.ContentSystem;

/// <summary>A scene file; each load reads it afresh.</summary>
internal sealed class JsonSceneSource(ContentEntry entry) : SceneSource(entry.Name, entry.Address)
{
    protected internal override IReadOnlyList<GameObject> CreateRoots() =>
        JsonSceneReader.ReadScene(Content.ReadText(entry), entry.File);
}
