namespace Engine.Rendering;

/// <summary>
/// What the renderer needs from a GPU. Culling, sorting and batching happen above this, in managed code,
/// so a headless device sees the same draws as a window. Handles are positive ints; 0 means none.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Size of the back buffer in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Creates a texture from rows of pixels, the bottom row first.</summary>
    int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap);

    /// <summary>Replaces all pixels (bottom row first) and the sampling of a texture of the same size.</summary>
    void UpdateTexture(int texture, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap);

    void Release(int handle);

    /// <summary>Starts drawing into a target (null: the back buffer), cleared to the colour when one is given.</summary>
    void BeginTarget(int? target, Color? clear);

    /// <summary>Limits drawing to a pixel rectangle of the current target, origin bottom-left.</summary>
    void SetViewport(RectInt pixels);

    /// <summary>Clears the current viewport only.</summary>
    void Clear(Color color);

    void Draw(in DrawBatch batch);

    void EndTarget();

    /// <summary>Reads the back buffer, bottom row first, into a buffer of Width × Height pixels.</summary>
    void ReadPixels(Span<Color32> destination);

    /// <summary>Ends the frame and shows it.</summary>
    void Present();
}
