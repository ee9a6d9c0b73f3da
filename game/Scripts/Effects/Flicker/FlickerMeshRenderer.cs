using Engine.Rendering;

namespace Vell;

/// <summary>Blinks a renderer: enabled while visible.</summary>
public class FlickerMeshRenderer : Flicker
{
    public Renderer? MeshRenderer;

    protected override void OnFlicker(bool visible)
    {
        if (MeshRenderer != null) MeshRenderer.Enabled = visible;
    }
}
