using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Frame phase 14: each camera by depth clears its viewport, culls the live renderers (enabled, active,
/// on its mask, inside its view), sorts them and draws them in runs that share a texture. Nothing here
/// allocates once the buffers have grown to the scene.
/// </summary>
public sealed partial class RenderSystem(IGraphicsDevice device) : IEngineSubsystem
{
    static readonly Comparison<Camera> ByDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId);

    readonly List<Camera> cameras = new();

    public IGraphicsDevice Device { get; } = device;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int LastFrameRenderers { get; private set; }

    /// <summary>Makes the device the current one and adds a render system over it to the loop.</summary>
    public static RenderSystem Install(IGraphicsDevice device)
    {
        Graphics.Use(device);
        var system = new RenderSystem(device);
        EngineLoop.AddSubsystem(system);
        return system;
    }

    public void OnFixedStep() { }

    public void OnFrame(FramePhase phase) { }

    public void OnRender()
    {
        LastFrameDraws = 0;
        LastFrameRenderers = 0;
        try
        {
            // Black first, so pixels no camera covers never show last frame's.
            Device.BeginTarget(null, Color.Black);
            cameras.Clear();
            var all = Camera.AllCameras;
            for (int i = 0; i < all.Count; i++) cameras.Add(all[i]);
            cameras.Sort(ByDepth);
            foreach (var camera in cameras)
                if (camera.IsActiveAndEnabled) DrawCamera(camera);
            Device.EndTarget();
        }
        finally
        {
            Device.Present();
        }
    }

    void DrawCamera(Camera camera)
    {
        var viewport = camera.PixelRect;
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        Device.SetViewport(viewport);
        if (camera.ClearMode == CameraClearMode.SolidColor) Device.Clear(camera.BackgroundColor);

        DrawRenderers(camera, camera.CullingMask);
    }

    public void OnReset()
    {
        Device.Dispose();
        if (ReferenceEquals(Graphics.Device, Device)) Graphics.Use(new NullGraphicsDevice());
    }
}
