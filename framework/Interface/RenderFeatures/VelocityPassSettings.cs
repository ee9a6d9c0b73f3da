using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Which emitters draw into the velocity field, with what material, and the field's size against the camera's.</summary>
[Serializable]
public class VelocityPassSettings
{
    public float pixelsPerUnit = 24f;
    public LayerMask layerMask = -1;
    public Material? ReplacementMaterial;
    public float textureScale = 0.5f;
}
