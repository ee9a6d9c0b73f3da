namespace Engine.Rendering;

/// <summary>Anything a shader samples: a texture held on the CPU, or a render target drawn on the device.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public abstract FilterMode FilterMode { get; set; }
    public abstract TextureWrapMode WrapMode { get; set; }

    /// <summary>The device handle, made (or uploaded again) on demand.</summary>
    internal abstract int DeviceHandle { get; }

    /// <summary>Set once a render system keeps a copy that holds this object; destroying it then makes those copies again.</summary>
    internal bool HeldByDrawCopy;

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (HeldByDrawCopy) Renderer.DrawSourceDestroyed();
    }
}
