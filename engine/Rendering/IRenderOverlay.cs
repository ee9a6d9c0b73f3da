namespace Engine.Rendering;

/// <summary>Drawing over every camera's picture, after post, into the back buffer (overlay UI).</summary>
public interface IRenderOverlay
{
    /// <summary>Overlays draw by this order, lowest first; equal orders keep the order they were added in.</summary>
    int OverlayOrder { get; }

    /// <summary>Draws into the back buffer, which is bound with the whole screen as the viewport.</summary>
    void DrawOverlay(RenderSystem system);
}
