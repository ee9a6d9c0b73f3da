
namespace Engine.Rendering;

/// <summary>Holds the mesh the object's <see cref="MeshRenderer"/> draws: built in code, or a mesh content file.</summary>
public sealed class MeshFilter : Component
{
    [Serialize("Mesh")] Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }
}
