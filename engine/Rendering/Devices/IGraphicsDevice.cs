namespace Engine.Rendering;

/// <summary>
/// What the renderer needs from a GPU. Culling, sorting and batching happen above this, in managed code,
/// so a headless device sees the same draws as a window. Handles of textures, targets and programs are
/// positive ints from one counter; 0 means none. A target handle also samples as a texture.
/// </summary>
internal interface IGraphicsDevice : IDisposable
{
    /// <summary>Size of the back buffer in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Size of the target being drawn into (the back buffer's outside a target).</summary>
    int TargetWidth { get; }
    int TargetHeight { get; }

    /// <summary>The target being drawn into; null for the back buffer.</summary>
    int? CurrentTarget { get; }

    /// <summary>Creates a texture from rows of pixels, the bottom row first.</summary>
    int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap);

    /// <summary>Replaces all pixels (bottom row first) and the sampling of a texture of the same size.</summary>
    void UpdateTexture(int texture, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap);

    /// <summary>A target to draw into and then sample, cleared to transparent black. Its rows are bottom-up like a texture's.</summary>
    int CreateRenderTarget(int width, int height, RenderTextureFormat format, FilterMode filter, TextureWrapMode wrap);

    /// <summary>Changes how a texture or target is sampled.</summary>
    void SetSampling(int texture, FilterMode filter, TextureWrapMode wrap);

    /// <summary>Frees a texture, target or program. Unknown handles are ignored.</summary>
    void Release(int handle);

    /// <summary>Compiles and links a GLSL 330 program; 0 and the compiler's message when it fails.</summary>
    int CompileShader(string vertexSource, string fragmentSource, out string? error);

    /// <summary>The location of a uniform in a program, or -1 when the program does not use it.</summary>
    int UniformLocation(int shader, string name);

    /// <summary>Starts drawing into a target (null: the back buffer), cleared to the colour when one is given.
    /// The viewport becomes the whole target and the scissor is switched off.</summary>
    void BeginTarget(int? target, Color? clear);

    /// <summary>Limits drawing to a pixel rectangle of the current target, origin bottom-left.</summary>
    void SetViewport(RectInt pixels);

    /// <summary>Clips drawing and clearing to a pixel rectangle of the current target (origin bottom-left); null switches it off.</summary>
    void SetScissor(RectInt? pixels);

    /// <summary>Clears the current viewport only.</summary>
    void Clear(Color color);

    void Draw(in DrawBatch batch);

    /// <summary>Finishes the current target and goes back to the back buffer.</summary>
    void EndTarget();

    /// <summary>Reads the back buffer, bottom row first, into a buffer of Width × Height pixels.</summary>
    void ReadPixels(Span<Color32> destination);

    /// <summary>Reads a target, bottom row first, into a buffer of its width × height pixels (half floats clamp to 0..255).</summary>
    void ReadPixels(int target, Span<Color32> destination);

    /// <summary>Ends the frame and shows it.</summary>
    void Present();
}
