namespace Engine.Rendering;

/// <summary>
/// A texture cameras and passes draw into. The device target is made by <see cref="Create"/> (or on first use)
/// and freed by <see cref="Release"/> or destruction; its rows are bottom-up like any texture's. Changing the
/// size or format of a created target releases it, and the next use makes it again.
/// </summary>
public sealed class RenderTexture : Texture
{
    int width, height;
    RenderTextureFormat format;
    FilterMode filterMode = FilterMode.Bilinear;
    TextureWrapMode wrapMode = TextureWrapMode.Clamp;
    int handle;
    int createdGeneration = -1;

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.RGBA8)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        this.format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>Sets both sides at once; a created target is released.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        if (newWidth == width && newHeight == height) return;
        Release();
        width = newWidth;
        height = newHeight;
    }

    public RenderTextureFormat Format
    {
        get => format;
        set
        {
            if (value == format) return;
            Release();
            format = value;
        }
    }

    public override FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            if (IsCreated()) Graphics.Device.SetSampling(handle, filterMode, wrapMode);
        }
    }

    public override TextureWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            if (IsCreated()) Graphics.Device.SetSampling(handle, filterMode, wrapMode);
        }
    }

    /// <summary>True while the device holds the target (a new device drops it).</summary>
    public bool IsCreated() => handle != 0 && createdGeneration == Graphics.DeviceGeneration;

    /// <summary>Makes the device target if it is not there; true when it is there afterwards.</summary>
    public bool Create()
    {
        ThrowIfDestroyed();
        if (IsCreated()) return true;
        handle = Graphics.Device.CreateRenderTarget(width, height, format, filterMode, wrapMode);
        createdGeneration = Graphics.DeviceGeneration;
        return handle != 0;
    }

    /// <summary>Frees the device target; the texture can be created again.</summary>
    public void Release()
    {
        if (IsCreated()) Graphics.Device.Release(handle);
        handle = 0;
    }

    /// <summary>The target's handle, creating it first when needed.</summary>
    internal override int DeviceHandle
    {
        get
        {
            if (!IsCreated()) Create();
            return handle;
        }
    }

    /// <summary>Reads the target back (bottom row first) into a buffer of Width × Height pixels.</summary>
    public void ReadPixels(Span<Color32> destination) => Graphics.Device.ReadPixels(DeviceHandle, destination);

    internal override void DestroyNow()
    {
        Release();
        base.DestroyNow();
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture's size must be positive, got {width} x {height}.");
    }
}
