using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// An RGBA texture held on the CPU and uploaded to the device on demand. Pixels are stored row by row
/// from the bottom left, so (0, 0) is the bottom-left pixel and v = 0 the bottom row.
/// </summary>
public sealed class Texture2D : Texture, ISerializationHooks
{
    [Serialize("Width")] int width;
    [Serialize("Height")] int height;
    [Serialize("FilterMode")] FilterMode filterMode = FilterMode.Point;
    [Serialize("WrapMode")] TextureWrapMode wrapMode = TextureWrapMode.Clamp;
    [Serialize("Pixels")] Color32[] pixels = Array.Empty<Color32>();

    int handle;
    int uploadedGeneration = -1;
    bool dirty = true;

    Texture2D() { }

    public static Texture2D Create(int width, int height, FilterMode filter = FilterMode.Point, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        return new Texture2D
        {
            width = width,
            height = height,
            filterMode = filter,
            wrapMode = wrap,
            pixels = new Color32[width * height],
        };
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D CreateSolid(int width, int height, Color color, string name = "Solid")
    {
        var t = Create(width, height);
        Array.Fill(t.pixels, (Color32)color);
        t.Name = name;
        return t;
    }

    public override int Width => width;
    public override int Height => height;
    public TextureFormat Format => TextureFormat.RGBA32;

    public override FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            ResampleIfUploaded();
        }
    }

    public override TextureWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            ResampleIfUploaded();
        }
    }

    // Sampling is device state: changing it does not send the pixels again.
    void ResampleIfUploaded()
    {
        if (handle != 0 && uploadedGeneration == Graphics.DeviceGeneration) Graphics.Device.SetSampling(handle, filterMode, wrapMode);
    }

    public Color32 GetPixel(int x, int y)
    {
        CheckInside(x, y);
        return pixels[y * width + x];
    }

    /// <summary>Changes one pixel; call <see cref="Upload"/> (or draw) to send it to the device.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        CheckInside(x, y);
        pixels[y * width + x] = color;
        dirty = true;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        CheckLength(colors.Length);
        colors.CopyTo(pixels);
        dirty = true;
    }

    /// <summary>The pixels to write in place (rows from the bottom), for owners that refresh part of a texture; marks it changed.</summary>
    internal Span<Color32> WritablePixels
    {
        get
        {
            dirty = true;
            return pixels;
        }
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        CheckLength(colors.Length);
        for (int i = 0; i < colors.Length; i++) pixels[i] = colors[i];
        dirty = true;
    }

    /// <summary>Sends the pixels and sampling to the device now (drawing does this when needed).</summary>
    public void Upload()
    {
        ThrowIfDestroyed();
        var device = Graphics.Device;
        if (handle != 0 && uploadedGeneration == Graphics.DeviceGeneration)
            device.UpdateTexture(handle, pixels, filterMode, wrapMode);
        else
        {
            handle = device.CreateTexture(width, height, TextureFormat.RGBA32, pixels, filterMode, wrapMode);
            uploadedGeneration = Graphics.DeviceGeneration;
        }
        dirty = false;
    }

    /// <summary>The device handle, uploading first when the pixels changed or the device is new.</summary>
    internal override int DeviceHandle
    {
        get
        {
            if (dirty || handle == 0 || uploadedGeneration != Graphics.DeviceGeneration) Upload();
            return handle;
        }
    }

    void CheckInside(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width} x {height} texture.");
    }

    void CheckLength(int length)
    {
        if (length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels for {width} x {height}, got {length}.");
    }

    internal override void DestroyNow()
    {
        if (handle != 0 && uploadedGeneration == Graphics.DeviceGeneration) Graphics.Device.Release(handle);
        handle = 0;
        base.DestroyNow();
    }

    public void BeforeSave() { }

    public void AfterLoad()
    {
        Sprite.ShapeChanged();
        if (pixels.Length != width * height) pixels = new Color32[Math.Max(0, width * height)];
        handle = 0;
        dirty = true;
    }
}
