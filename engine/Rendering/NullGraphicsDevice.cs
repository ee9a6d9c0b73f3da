namespace Engine.Rendering;

/// <summary>
/// A device with no GPU, drawing to the virtual screen: handles are counters, textures remember their size, draws are counted and,
/// when recording, kept per frame. Reading pixels gives zeros.
/// </summary>
public sealed class NullGraphicsDevice(bool record = false) : IGraphicsDevice
{
    readonly Dictionary<int, (int W, int H)> textures = new();
    List<RecordedDraw> frame = new();
    int nextHandle;

    /// <summary>Headless, the back buffer is the virtual screen.</summary>
    public int Width => Screen.Width;
    public int Height => Screen.Height;

    public bool Recording { get; set; } = record;

    /// <summary>Draws since the device was made.</summary>
    public long DrawCount { get; private set; }

    public int FramesPresented { get; private set; }

    /// <summary>The draws of the last presented frame (empty unless recording).</summary>
    public IReadOnlyList<RecordedDraw> LastFrame { get; private set; } = Array.Empty<RecordedDraw>();

    public int TextureCount => textures.Count;

    public bool IsTexture(int handle) => textures.ContainsKey(handle);

    public (int Width, int Height) TextureSize(int handle) => textures[handle];

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        int handle = ++nextHandle;
        textures[handle] = (width, height);
        return handle;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        if (!textures.TryGetValue(texture, out var size)) throw new ArgumentException($"No texture {texture}.", nameof(texture));
        if (pixels.Length != size.W * size.H) throw new ArgumentException($"Expected {size.W * size.H} pixels, got {pixels.Length}.", nameof(pixels));
    }

    public void Release(int handle) => textures.Remove(handle);

    public void BeginTarget(int? target, Color? clear) { }

    public void SetViewport(RectInt pixels) { }

    public void Clear(Color color) { }

    public void Draw(in DrawBatch batch)
    {
        DrawCount++;
        if (Recording) frame.Add(new RecordedDraw(batch.Texture, batch.Span.ToArray(), batch.Projection, batch.View));
    }

    public void EndTarget() { }

    public void ReadPixels(Span<Color32> destination) => destination.Clear();

    public void Present()
    {
        FramesPresented++;
        if (!Recording) return;
        LastFrame = frame;
        frame = new List<RecordedDraw>();
    }

    public void Dispose() => textures.Clear();
}
