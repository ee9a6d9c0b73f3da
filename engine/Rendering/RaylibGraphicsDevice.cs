/*
 * Draws textured triangle lists to the window's back buffer and owns the GPU textures they sample.
 * BeginTarget opens the Raylib frame if none is open; SetViewport, Clear and Draw then add to it,
 * EndTarget flushes, and Present closes it, so several cameras can share one frame. Draw remembers
 * the last matrices and texture, and batches that share them stay in one rlgl batch. Texture
 * handles are the GPU ids themselves, kept with their sizes.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The window's device over rlgl. Needs an open window. rlgl batches vertices and draws them with the
/// texture and matrices current at flush time, so every change of texture, matrix, viewport or target
/// flushes first.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    // Well under rlgl's default batch (8192 quads), so a long run never overflows one buffer.
    const int MaxVerticesPerChunk = 6000;

    /// <summary>
    /// Sizes let UpdateTexture check its pixel count, and the keys are what Dispose unloads.
    /// </summary>
    readonly Dictionary<int, (int W, int H)> textures = new();
    bool frameOpen;
    int currentTexture = -1;
    Matrix4x4 currentProjection, currentView;
    /// <summary>
    /// While false, the next Draw sets its matrices even if they equal the remembered ones, because
    /// beginning a frame resets rlgl's own.
    /// </summary>
    bool matricesSet;
    RectInt viewport;

    public RaylibGraphicsDevice()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The Raylib device needs an open window.");
    }

    /// <summary>
    /// Render size is in physical pixels, which can differ from the window's logical size on
    /// high-DPI screens.
    /// </summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        uint id;
        // The single mip level is why SetSampling can use plain nearest or linear for minification
        // too.
        fixed (Color32* p = pixels) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"The GPU refused a {width} x {height} texture.");
        int handle = (int)id;
        textures[handle] = (width, height);
        SetSampling(id, filter, wrap);
        return handle;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        if (!textures.TryGetValue(texture, out var size)) throw new ArgumentException($"No texture {texture}.", nameof(texture));
        if (pixels.Length != size.W * size.H) throw new ArgumentException($"Expected {size.W * size.H} pixels, got {pixels.Length}.", nameof(pixels));
        // Queued triangles must be drawn while the texture still holds its old pixels.
        Flush();
        fixed (Color32* p = pixels) Rlgl.UpdateTexture((uint)texture, 0, 0, size.W, size.H, PixelFormat.UncompressedR8G8B8A8, p);
        SetSampling((uint)texture, filter, wrap);
    }

    static void SetSampling(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        int f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }

    public void Release(int handle)
    {
        // An unknown or already released handle is ignored.
        if (!textures.Remove(handle)) return;
        Flush();
        // The driver may give a deleted id to the next texture; a stale match would make Draw skip
        // its flush.
        if (currentTexture == handle) currentTexture = -1;
        Rlgl.UnloadTexture((uint)handle);
    }

    public void BeginTarget(int? target, Color? clear)
    {
        if (target is not null) throw new NotSupportedException("Render targets are not supported yet; draw to the back buffer.");
        if (!frameOpen)
        {
            Raylib.BeginDrawing();
            // Mirrored sprites (negative scale) turn their triangles around; 2D draws both faces.
            Rlgl.DisableBackfaceCulling();
            frameOpen = true;
            matricesSet = false;
        }
        // The viewport returns to the whole window here, so a camera's own rectangle has to be set
        // after this call.
        SetViewport(new RectInt(0, 0, Width, Height));
        if (clear is Color c)
        {
            Flush();
            Color32 b = c;
            Rlgl.ClearColor(b.R, b.G, b.B, b.A);
            Rlgl.ClearScreenBuffers();
        }
    }

    public void SetViewport(RectInt pixels)
    {
        Flush();
        viewport = pixels;
        Rlgl.Viewport(pixels.X, pixels.Y, pixels.Width, pixels.Height);
    }

    public void Clear(Color color)
    {
        // Earlier draws must land before the clear, or they would appear on top of it.
        Flush();
        Color32 b = color;
        // glClear ignores the viewport; the scissor keeps a camera's clear inside its own rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.ClearColor(b.R, b.G, b.B, b.A);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    public void Draw(in DrawBatch batch)
    {
        if (batch.Count <= 0) return;
        // Texture 0 means untextured: rlgl's default is a white pixel, so the vertex colours show
        // unchanged.
        int texture = batch.Texture == 0 ? (int)Rlgl.GetTextureIdDefault() : batch.Texture;
        if (!matricesSet || batch.Projection != currentProjection || batch.View != currentView)
        {
            Flush();
            Rlgl.SetMatrixProjection(batch.Projection);
            Rlgl.SetMatrixModelView(batch.View);
            currentProjection = batch.Projection;
            currentView = batch.View;
            matricesSet = true;
        }
        if (texture != currentTexture)
        {
            Flush();
            currentTexture = texture;
        }

        var vertices = batch.Span;
        // Leftover vertices that form no whole triangle are dropped. With 14,000 vertices, 13,998
        // are drawn in chunks of 6000, 6000 and 1998; the chunk size must stay a multiple of 3 or
        // a triangle would be split.
        int count = vertices.Length - vertices.Length % 3;
        for (int start = 0; start < count; start += MaxVerticesPerChunk)
        {
            int n = Math.Min(MaxVerticesPerChunk, count - start);
            // Draws what is queued if n more vertices would not fit, so the buffer cannot fill up
            // midway through a triangle.
            Rlgl.CheckRenderBatchLimit(n);
            // Begin starts a fresh draw on the default texture when the mode changes, so the texture comes after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture((uint)texture);
            for (int i = start; i < start + n; i++)
            {
                ref readonly var v = ref vertices[i];
                // rlgl stores the current colour and texture coordinate when a vertex is added, so
                // Vertex3f must come last.
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
    }

    public void EndTarget()
    {
        Flush();
        Rlgl.Viewport(0, 0, Width, Height);
    }

    public void ReadPixels(Span<Color32> destination)
    {
        int w = Width, h = Height;
        if (destination.Length < w * h) throw new ArgumentException($"Need room for {w * h} pixels.", nameof(destination));
        // Triangles still queued are not in the back buffer yet and would be missing from the
        // result.
        Flush();
        // rlgl hands the rows back top first; ours go bottom first.
        byte* data = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var source = new ReadOnlySpan<Color32>(data, w * h);
            // With h = 3, destination row 0 takes source row 2, row 1 takes row 1 and row 2 takes
            // row 0.
            for (int y = 0; y < h; y++) source.Slice((h - 1 - y) * w, w).CopyTo(destination.Slice(y * w, w));
        }
        finally
        {
            // The buffer is native memory from rlgl that the garbage collector does not see, so it
            // is freed even if the copy throws.
            Raylib.MemFree(data);
        }
    }

    public void Present()
    {
        // EndDrawing needs a matching BeginDrawing, so a frame in which no target was begun opens
        // one here.
        if (!frameOpen) Raylib.BeginDrawing();
        Raylib.EndDrawing();
        frameOpen = false;
        matricesSet = false;
        currentTexture = -1;
    }

    static void Flush() => Rlgl.DrawRenderBatchActive();

    public void Dispose()
    {
        // Closing the window destroys the GL context and its textures, leaving nothing to unload.
        if (!Raylib.IsWindowReady()) return;
        foreach (var handle in textures.Keys) Rlgl.UnloadTexture((uint)handle);
        textures.Clear();
    }
}
