namespace Engine.Rendering;

/// <summary>
/// A texture read back to memory: it completes at the end of the frame after the request (pixels as they are
/// then, rows bottom first). Poll <see cref="Done"/> once per frame.
/// </summary>
public sealed class GpuReadbackRequest
{
    readonly EngineObject texture;
    readonly Action<GpuReadbackRequest>? callback;
    Color32[]? data;

    internal GpuReadbackRequest(EngineObject texture, int width, int height, Color32[]? destination, Action<GpuReadbackRequest>? callback)
    {
        this.texture = texture;
        Width = width;
        Height = height;
        data = destination;
        this.callback = callback;
        RequestFrame = Time.FrameCount;
    }

    public bool Done { get; private set; }

    /// <summary>True when the texture was gone (or could not be read) by completion; there is no data then.</summary>
    public bool HasError { get; private set; }

    public int Width { get; }
    public int Height { get; }

    internal int RequestFrame { get; }

    /// <summary>The pixels, bottom row first. Only Color32 (and other 4-byte layouts of it) are held.</summary>
    public T[] GetData<T>() where T : unmanaged
    {
        if (!Done) throw new InvalidOperationException("the read-back has not completed yet");
        if (HasError) throw new InvalidOperationException("the read-back failed; it holds no data");
        if (typeof(T) == typeof(Color32)) return (T[])(object)data!;
        if (System.Runtime.CompilerServices.Unsafe.SizeOf<T>() != 4) throw new NotSupportedException($"a read-back holds 4-byte RGBA pixels, not {typeof(T).Name}");
        var result = new T[data!.Length];
        System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, T>(data).CopyTo(result);
        return result;
    }

    internal void Complete()
    {
        try
        {
            data ??= new Color32[Width * Height];
            switch (texture)
            {
                case Texture2D t when t && t.Width == Width && t.Height == Height:
                    t.GetPixels32().CopyTo(data, 0);
                    break;
                case RenderTexture rt when rt && rt.Width == Width && rt.Height == Height:
                    rt.ReadPixels(data);
                    break;
                default:
                    HasError = true;
                    break;
            }
        }
        catch (Exception ex)
        {
            HasError = true;
            EngineLog.Exception(ex, texture);
        }
        if (HasError) data = null;
        Done = true;
        if (callback is null) return;
        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, texture);
        }
    }
}
