using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A copy of a design-time material of its own, made when first enabled and shared by the listed renderers, so a
/// driver can change this object's look alone (the pilot's body flashes on damage).
/// </summary>
public class RuntimeMaterial : Behaviour
{
    public Material? designTimeMaterial;
    public Renderer[] renderers = [];

    Material? runtimeMaterial;

    /// <summary>The copy; none until the component was first enabled.</summary>
    public Material? Material => runtimeMaterial;

    protected override void OnEnable()
    {
        if (runtimeMaterial != null || renderers.Length == 0) return;
        var source = designTimeMaterial != null ? designTimeMaterial : renderers[0].SharedMaterial;
        runtimeMaterial = new Material(source) { Name = source.Name + " (Runtime)" };
        foreach (var r in renderers)
            if (r != null) r.SharedMaterial = runtimeMaterial;
    }

    protected override void OnDestroy()
    {
        if (runtimeMaterial != null) Destroy(runtimeMaterial);
        runtimeMaterial = null;
    }
}
