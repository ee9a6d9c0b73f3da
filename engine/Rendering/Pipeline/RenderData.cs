namespace Engine.Rendering.Pipeline;

/// <summary>What passes get about the camera being rendered.</summary>
public struct RenderData
{
    public Camera Camera;
    public CameraRenderer Renderer;

    /// <summary>Always <see cref="TargetRef.CameraColor"/>: resolved to the camera's current colour target when used.</summary>
    public TargetRef CameraColorTarget;

    /// <summary>The camera colour target's size and format.</summary>
    public TargetDesc CameraTargetDesc;

    /// <summary>The camera's light texture this frame; none when no 2D light is on.</summary>
    public TargetRef LightTexture;
}
