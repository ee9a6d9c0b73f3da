namespace Engine.Rendering.Pipeline;

/// <summary>How filtered renderers are drawn: their order, and optionally one material in place of their own.</summary>
public struct DrawSettings
{
    public DrawSettings() { }

    public DrawSettings(Material? overrideMaterial, SortingCriteria sorting = SortingCriteria.CommonTransparent)
    {
        OverrideMaterial = overrideMaterial;
        Sorting = sorting;
    }

    public SortingCriteria Sorting = SortingCriteria.CommonTransparent;

    /// <summary>Drawn with in place of every renderer's material (the renderer's texture still feeds _MainTex).</summary>
    public Material? OverrideMaterial;

    /// <summary>
    /// Renderers sharing a bit with this mask keep their own materials under the override, so one sorted draw can mix
    /// both (light sprites as they are among occluders drawn in one colour).
    /// </summary>
    public uint OwnMaterialRenderingLayers;
}
