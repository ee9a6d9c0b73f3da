using Engine.ContentSystem;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// A part of a camera renderer listed in the pipeline file: Create runs once when the pipeline loads; for each
/// camera that renders with the renderer, AddRenderPasses enqueues passes and SetupRenderPasses hands them the
/// camera's data. Inactive features are skipped. Dispose runs when the pipeline is dropped.
/// </summary>
public abstract class RendererFeature : DataAsset
{
    [Serialize("active")] bool isActive = true;

    public bool IsActive
    {
        get => isActive;
        set => isActive = value;
    }

    public void SetActive(bool active) => isActive = active;

    public abstract void Create();

    public abstract void AddRenderPasses(CameraRenderer renderer, ref RenderData data);

    public virtual void SetupRenderPasses(CameraRenderer renderer, in RenderData data) { }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}
