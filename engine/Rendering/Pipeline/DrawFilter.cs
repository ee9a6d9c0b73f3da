namespace Engine.Rendering.Pipeline;

/// <summary>Which culled renderers a draw takes: object layers, rendering layers and render queues.</summary>
public struct DrawFilter
{
    public DrawFilter() { }

    public DrawFilter(LayerMask layerMask, uint renderingLayerMask = uint.MaxValue)
    {
        LayerMask = layerMask;
        RenderingLayerMask = renderingLayerMask;
    }

    /// <summary>Object layers, on top of the camera's culling mask.</summary>
    public LayerMask LayerMask = -1;

    /// <summary>Take <see cref="LayerMask"/> in place of the camera's culling mask (a capture camera that draws nothing of its own).</summary>
    public bool ReplaceCullingMask;

    /// <summary>Renderers whose rendering-layer mask shares a bit with this one.</summary>
    public uint RenderingLayerMask = uint.MaxValue;

    public RenderQueueRange Queues = RenderQueueRange.All;

    public static DrawFilter All => new();
}
