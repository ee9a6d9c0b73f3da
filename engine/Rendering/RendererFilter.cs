namespace Engine.Rendering;

/// <summary>
/// Which of a camera's renderers a <see cref="RenderSystem.DrawRenderers(Camera, in RendererFilter)"/> call draws, and how:
/// object layers (on top of the camera's culling mask), rendering layers, material queues, an optional material
/// drawn with in place of each renderer's own (the renderer's texture and block still apply), and the order.
/// </summary>
public struct RendererFilter
{
    public RendererFilter() { }

    public LayerMask LayerMask = -1;

    /// <summary>Take <see cref="LayerMask"/> in place of the camera's culling mask rather than on top of it.</summary>
    public bool ReplaceCullingMask;

    /// <summary>Renderers whose rendering-layer mask shares a bit with this one.</summary>
    public uint RenderingLayerMask = uint.MaxValue;

    /// <summary>Inclusive range of <see cref="Material.RenderQueue"/>.</summary>
    public int MinQueue = 0;
    public int MaxQueue = 5000;

    public Material? OverrideMaterial;

    /// <summary>Renderers sharing a bit with this mask keep their own material under an override.</summary>
    public uint OwnMaterialRenderingLayers;

    /// <summary>Creation order only, instead of sorting layer, order, distance and creation.</summary>
    public bool CreationOrder;

    public static RendererFilter All => new();
}
