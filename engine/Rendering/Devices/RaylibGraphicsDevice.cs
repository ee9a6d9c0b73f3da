/*
 * Draws batches through rlgl and owns the GPU objects behind the renderer's int handles. Create
 * and compile calls wrap GL ids in a RaylibResource and store it under a new handle; Get and
 * GetSampled turn handles back into resources and throw on a missing or wrong kind. The first
 * drawing call opens the Raylib frame through EnsureFrame, and Present closes it. Target, viewport
 * and scissor are remembered here so that they can be put back after calls that disturb them. Draw
 * sets blend, program, textures and uniforms, uploads the vertices, draws, then unbinds.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The window's device over rlgl. Needs an open window. Every draw goes to the GPU at once from one dynamic
/// vertex array of our own (position, uv, colour, tangent), so meshes get their tangents and a run of a
/// thousand sprites is one upload. rlgl's own batch is flushed before any change of program, uniform,
/// texture, blend, target or matrix, in case something drew through Raylib directly.
/// Targets are framebuffers over a texture; drawn with our y-up projections their rows come out bottom-up,
/// the same as uploaded textures, so they sample without flipping.
/// </summary>
internal sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Unit 0 belongs to the main texture, which leaves units 1 to 15 for the texture uniforms of a
    /// draw.
    /// </summary>
    const int MaxTextureUnits = 16;

    readonly Dictionary<int, RaylibResource> resources = new();
    int nextHandle;
    /// <summary>
    /// True between BeginDrawing and EndDrawing; EnsureFrame sets it and Present clears it, which
    /// keeps the two calls paired.
    /// </summary>
    bool frameOpen;
    int? target;
    /// <summary>
    /// Meaningful only while a target is bound. For the back buffer, TargetWidth and TargetHeight
    /// ask the window instead, so a resize shows at once.
    /// </summary>
    int targetWidth, targetHeight;
    /// <summary>
    /// Kept because Clear needs it to limit its area and EnsureFrame applies it again when a frame
    /// opens.
    /// </summary>
    RectInt viewport;
    RectInt? scissor;

    /// <summary>
    /// 0 means not created yet; both are made by the first draw and reused by later ones.
    /// </summary>
    uint vertexArray, vertexBuffer;
    /// <summary>
    /// The capacity of the vertex buffer, not the bytes in use. It only grows until Dispose.
    /// </summary>
    int vertexBufferBytes;
    /// <summary>
    /// Held outside the resource table, so it has no handle, Release cannot free it and Dispose
    /// unloads it separately.
    /// </summary>
    RaylibResource? defaultProgram;

    public RaylibGraphicsDevice()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The Raylib device needs an open window.");
        targetWidth = Width;
        targetHeight = Height;
        viewport = new RectInt(0, 0, targetWidth, targetHeight);
    }

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();
    public int TargetWidth => target is null ? Width : targetWidth;
    public int TargetHeight => target is null ? Height : targetHeight;
    public int? CurrentTarget => target;

    // ---- textures and targets -----------------------------------------------------------------------

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        CheckSize(width, height);
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        Flush();
        uint id;
        // The pixels are pinned only for the call, as rlgl copies them to the GPU before
        // returning. The last argument asks for a single mip level.
        fixed (Color32* p = pixels) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"The GPU refused a {width} x {height} texture.");
        // This overload takes the GL id, because the texture has no handle until Add.
        SetSampling(id, filter, wrap);
        return Add(new RaylibResource { Kind = RaylibResource.Kinds.Texture, TextureId = id, Width = width, Height = height });
    }

    public void UpdateTexture(int texture, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var r = Get(texture, RaylibResource.Kinds.Texture);
        if (pixels.Length != r.Width * r.Height) throw new ArgumentException($"Expected {r.Width * r.Height} pixels, got {pixels.Length}.", nameof(pixels));
        Flush();
        fixed (Color32* p = pixels) Rlgl.UpdateTexture(r.TextureId, 0, 0, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, p);
        SetSampling(r.TextureId, filter, wrap);
    }

    public int CreateRenderTarget(int width, int height, RenderTextureFormat format, FilterMode filter, TextureWrapMode wrap)
    {
        CheckSize(width, height);
        Flush();
        // RGBA16F gets four 16-bit floats per pixel and any other format four bytes. ReadPixels
        // repeats this choice, so the two must change together.
        var pixelFormat = format == RenderTextureFormat.RGBA16F ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        // Null data reserves the storage without filling it; the clear below gives it defined
        // contents.
        uint texture = Rlgl.LoadTexture(null, width, height, pixelFormat, 1);
        if (texture == 0) throw new InvalidOperationException($"The GPU refused a {width} x {height} {format} target.");
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        if (!complete)
        {
            // Neither object is in the table yet, so nothing else would free them once this
            // throws. The rlgl framebuffer calls also change the binding, hence the rebind before
            // leaving.
            Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(fbo);
            BindCurrentTarget();
            throw new InvalidOperationException($"A {width} x {height} {format} target is not complete on this GPU.");
        }
        SetSampling(texture, filter, wrap);
        // A new framebuffer holds whatever the driver left there.
        Rlgl.EnableFramebuffer(fbo);
        // The scissor test limits clears as well, so it has to be off for the clear to reach every
        // pixel of the new target.
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Goes back to the framebuffer that was being drawn into, so creating a target in the
        // middle of a frame does not redirect later draws.
        BindCurrentTarget();
        return Add(new RaylibResource { Kind = RaylibResource.Kinds.Target, TextureId = texture, Framebuffer = fbo, Width = width, Height = height, Format = format });
    }

    public void SetSampling(int texture, FilterMode filter, TextureWrapMode wrap)
    {
        var r = GetSampled(texture);
        Flush();
        SetSampling(r.TextureId, filter, wrap);
    }

    static void SetSampling(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        // Point is the only filter that maps to nearest and Repeat the only wrap that repeats;
        // other values become linear and clamp. One filter serves both shrinking and enlarging.
        int f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }

    public void Release(int handle)
    {
        // Taking the entry out first makes a second release of the same handle do nothing.
        if (!resources.Remove(handle, out var r)) return;
        // Vertices still waiting in rlgl's batch may use this resource, so they are drawn before
        // it is freed.
        Flush();
        Unload(r);
        // A freed target cannot stay bound, so drawing falls back to the back buffer. The rebind
        // follows in every case, because unloading a framebuffer can change the binding.
        if (target == handle) target = null;
        BindCurrentTarget();
    }

    void Unload(RaylibResource r)
    {
        // A target owns two GL objects, its colour texture and the framebuffer over it, and both
        // must go.
        switch (r.Kind)
        {
            case RaylibResource.Kinds.Texture:
                Rlgl.UnloadTexture(r.TextureId);
                break;
            case RaylibResource.Kinds.Target:
                Rlgl.UnloadTexture(r.TextureId);
                Rlgl.UnloadFramebuffer(r.Framebuffer);
                break;
            case RaylibResource.Kinds.Program:
                Raylib.UnloadShader(r.Program);
                break;
        }
    }

    // ---- programs -------------------------------------------------------------------------------------

    public int CompileShader(string vertexSource, string fragmentSource, out string? error)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        Flush();
        var r = Compile(vertexSource, fragmentSource, out error);
        return r is null ? 0 : Add(r);
    }

    static RaylibResource? Compile(string vertexSource, string fragmentSource, out string? error)
    {
        Raylib_cs.Shader shader = default;
        // The load runs inside the capture so that the messages Raylib logs meanwhile can be
        // returned as the error text.
        var log = RaylibShaderLog.Capture(() => shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource));
        // A program that fails to compile or link comes back as Raylib's default one.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = log.Length > 0 ? log.Trim() : "the program did not compile or link";
            return null;
        }
        error = null;
        // -1 when the program has no _MainTex in use; Draw then skips setting the sampler.
        int mainTex = Raylib.GetShaderLocation(shader, "_MainTex");
        // Raylib fills this slot from its own sampler name, so it is pointed at _MainTex instead.
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = mainTex;
        // The matrix and attribute locations are the ones Raylib found under its standard names.
        // One that is missing is negative, and Draw and Attribute skip it.
        return new RaylibResource
        {
            Kind = RaylibResource.Kinds.Program,
            Program = shader,
            MvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp],
            MainTexLocation = mainTex,
            PositionAttribute = shader.Locs[(int)ShaderLocationIndex.VertexPosition],
            UvAttribute = shader.Locs[(int)ShaderLocationIndex.VertexTexcoord01],
            ColorAttribute = shader.Locs[(int)ShaderLocationIndex.VertexColor],
            TangentAttribute = shader.Locs[(int)ShaderLocationIndex.VertexTangent],
        };
    }

    public int UniformLocation(int shader, string name) => Raylib.GetShaderLocation(Get(shader, RaylibResource.Kinds.Program).Program, name);

    /// <summary>
    /// The inputs uv and tint have to match the outputs of the default vertex body, or the program
    /// does not link. An untextured draw samples white here, so its colour is the tint alone.
    /// </summary>
    const string DefaultFragment =
        """
        #version 330
        in vec2 uv;
        in vec4 tint;
        out vec4 outColor;
        uniform sampler2D _MainTex;
        void main() { outColor = texture(_MainTex, uv) * tint; }
        """;

    RaylibResource DefaultProgram()
    {
        // Compiled by the first draw that uses shader 0, then kept. A failure throws before the
        // field is assigned, so the next such draw tries again.
        if (defaultProgram is not null) return defaultProgram;
        var vertex = "#version 330\nuniform mat4 mvp;\n" + ShaderSourceBuilder.DefaultVertexBody;
        return defaultProgram = Compile(vertex, DefaultFragment, out var error)
            ?? throw new InvalidOperationException("The device's own sprite program did not compile: " + error);
    }

    // ---- drawing ---------------------------------------------------------------------------------

    public void BeginTarget(int? next, Color? clear)
    {
        // Opening a frame applies the remembered target, viewport and scissor, so it has to happen
        // before they are replaced below.
        EnsureFrame();
        Flush();
        if (next is int t)
        {
            // Throws on an unknown or wrong handle before any field changes, leaving the previous
            // target current.
            var r = Get(t, RaylibResource.Kinds.Target);
            targetWidth = r.Width;
            targetHeight = r.Height;
        }
        target = next;
        BindCurrentTarget();
        scissor = null;
        Rlgl.DisableScissorTest();
        // TargetWidth and TargetHeight depend on target, so this must come after the assignment
        // above to get the new size.
        SetViewport(new RectInt(0, 0, TargetWidth, TargetHeight));
        if (clear is Color c)
        {
            // The conversion to bytes is needed because rlgl takes clear colours as 0 to 255. The
            // scissor is already off, so the clear covers the whole target.
            Color32 b = c;
            Rlgl.ClearColor(b.R, b.G, b.B, b.A);
            Rlgl.ClearScreenBuffers();
        }
    }

    void BindCurrentTarget()
    {
        // A handle that is no longer in the table binds the back buffer rather than throwing,
        // which lets cleanup code call this freely.
        if (target is int t && resources.TryGetValue(t, out var r)) Rlgl.EnableFramebuffer(r.Framebuffer);
        else Rlgl.DisableFramebuffer();
    }

    public void SetViewport(RectInt pixels)
    {
        // Batched vertices must be drawn under the old viewport before it moves.
        Flush();
        viewport = pixels;
        Rlgl.Viewport(pixels.X, pixels.Y, pixels.Width, pixels.Height);
    }

    public void SetScissor(RectInt? pixels)
    {
        Flush();
        scissor = pixels;
        ApplyScissor(pixels);
    }

    static void ApplyScissor(RectInt? pixels)
    {
        // Takes the rectangle as an argument instead of reading the field, so Clear can apply a
        // temporary one. OpenGL rejects negative sizes, so they become 0, which clips everything.
        if (pixels is RectInt s)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X, s.Y, Math.Max(0, s.Width), Math.Max(0, s.Height));
        }
        else Rlgl.DisableScissorTest();
    }

    public void Clear(Color color)
    {
        EnsureFrame();
        Flush();
        Color32 b = color;
        // glClear ignores the viewport; the scissor keeps a camera's clear inside its own rectangle (and inside a set scissor).
        var area = viewport;
        // Intersects the two rectangles. A viewport of (0, 0, 400, 300) and a scissor of (350,
        // 200, 100, 200) give corners (350, 200) and (400, 300), so the area is (350, 200, 50,
        // 100). Rectangles that do not meet give a size of 0, and nothing is cleared.
        if (scissor is RectInt s)
        {
            int x0 = Math.Max(area.X, s.X), y0 = Math.Max(area.Y, s.Y);
            int x1 = Math.Min(area.X + area.Width, s.X + s.Width), y1 = Math.Min(area.Y + area.Height, s.Y + s.Height);
            area = new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        ApplyScissor(area);
        Rlgl.ClearColor(b.R, b.G, b.B, b.A);
        Rlgl.ClearScreenBuffers();
        // Puts back the caller's scissor, or switches the test off when there is none; otherwise
        // later draws would be clipped to the cleared area.
        ApplyScissor(scissor);
    }

    public void Draw(in DrawBatch batch)
    {
        // Drops vertices that do not complete a triangle: 8 become 6, and 2 become 0 and draw
        // nothing.
        int count = batch.Count - batch.Count % 3;
        if (count <= 0) return;
        EnsureFrame();
        var program = batch.Shader == 0 ? DefaultProgram() : Get(batch.Shader, RaylibResource.Kinds.Program);
        Flush();

        var blend = batch.Blend;
        // This call only stores the factors; setting the mode on the next statement applies them,
        // so the order matters.
        Rlgl.SetBlendFactorsSeparate(Factor(blend.SourceColor), Factor(blend.DestinationColor), Factor(blend.SourceAlpha),
            Factor(blend.DestinationAlpha), Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        Rlgl.EnableShader(program.Program.Id);
        // With column vectors the right-hand matrix acts first: the view moves a vertex into
        // camera space, then the projection takes it to clip space.
        if (program.MvpLocation >= 0) Rlgl.SetUniformMatrix(program.MvpLocation, batch.Projection * batch.View);

        Rlgl.ActiveTextureSlot(0);
        // Handle 0 binds rlgl's default white texture, which leaves the tint unchanged when
        // multiplied.
        Rlgl.EnableTexture(batch.Texture == 0 ? Rlgl.GetTextureIdDefault() : GetSampled(batch.Texture).TextureId);
        if (program.MainTexLocation >= 0) SetInt(program.MainTexLocation, 0);
        // Counts the units to unbind afterwards; the main texture takes the first even when there
        // are no uniforms.
        int units = 1;
        if (batch.Uniforms is { } u) units = Upload(u);

        // The span checks the range, so a bad start or count throws instead of reading past the array.
        Upload(batch.Span[..count], program);
        Rlgl.DrawVertexArray(0, count);
        Rlgl.DisableVertexArray();

        // Counts down so that unit 0 is the active one at the end, which is what code using only
        // one texture expects.
        for (int i = units - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>Uploads the uniforms to the bound program; returns how many texture units are in use.</summary>
    int Upload(UniformBuffer u)
    {
        // Starts at 1 because Draw has already bound the main texture to unit 0.
        int units = 1;
        for (int i = 0; i < u.Count; i++)
        {
            int location = u.LocationAt(i);
            var v = u.ValueAt(i);
            switch (u.TypeAt(i))
            {
                case UniformType.Float:
                case UniformType.Vec2:
                case UniformType.Vec3:
                case UniformType.Vec4:
                    // Relies on Float, Vec2, Vec3 and Vec4 being consecutive in the enum: a value
                    // of length 3 gives Float + 2, which is Vec3.
                    fixed (float* p = v) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Float + v.Length - 1, 1);
                    break;
                case UniformType.FloatArray:
                    // Here the length is the number of array elements, while the type stays a
                    // single float.
                    fixed (float* p = v) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Float, v.Length);
                    break;
                case UniformType.Int:
                    // Ints and texture handles travel as floats in the buffer, which holds whole
                    // numbers exactly up to 16,777,216.
                    SetInt(location, (int)v[0]);
                    break;
                case UniformType.Matrix:
                    Rlgl.SetUniformMatrix(location, u.MatrixAt(i));
                    break;
                case UniformType.Texture:
                    // Checked before binding: units is 16 once units 1 to 15 are taken, so the
                    // sixteenth texture uniform throws.
                    if (units >= MaxTextureUnits) throw new InvalidOperationException($"A draw samples more than {MaxTextureUnits} textures.");
                    int handle = (int)v[0];
                    Rlgl.ActiveTextureSlot(units);
                    Rlgl.EnableTexture(handle == 0 ? Rlgl.GetTextureIdDefault() : GetSampled(handle).TextureId);
                    // A sampler uniform holds the number of the texture unit, not the texture's GL
                    // id.
                    SetInt(location, units);
                    units++;
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        return units;
    }

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    void Upload(ReadOnlySpan<Vertex> vertices, RaylibResource program)
    {
        int stride = sizeof(Vertex);
        int bytes = vertices.Length * stride;
        if (vertexArray == 0)
        {
            vertexArray = Rlgl.LoadVertexArray();
            if (vertexArray == 0) throw new InvalidOperationException("The GPU has no vertex arrays (OpenGL 3.3 needed).");
        }
        // Bound before the buffer and attributes, because the vertex array records the attribute
        // setup made while it is bound.
        Rlgl.EnableVertexArray(vertexArray);
        // Grows to the largest of the need, twice the old size and 64 KiB, so repeated growth is
        // rare: needing 70,000 bytes with 65,536 in place allocates 131,072. The old contents are
        // not copied, since each draw uploads its own vertices.
        if (bytes > vertexBufferBytes)
        {
            if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
            vertexBufferBytes = Math.Max(bytes, Math.Max(vertexBufferBytes * 2, 64 * 1024));
            vertexBuffer = Rlgl.LoadVertexBuffer(null, vertexBufferBytes, true);
        }
        Rlgl.EnableVertexBuffer(vertexBuffer);
        fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vertexBuffer, p, bytes, 0);
        // The offsets must follow the field layout of Vertex: three floats of position, two of uv,
        // four colour bytes, then four floats of tangent from byte 24. They are set again for each
        // draw because locations differ between programs and the buffer may have been replaced.
        Attribute(program.PositionAttribute, 3, Rlgl.FLOAT, false, stride, 0);
        Attribute(program.UvAttribute, 2, Rlgl.FLOAT, false, stride, 12);
        // Normalized, so the shader sees bytes 0 to 255 as 0.0 to 1.0.
        Attribute(program.ColorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Attribute(program.TangentAttribute, 4, Rlgl.FLOAT, false, stride, 24);
    }

    static void Attribute(int location, int components, int type, bool normalized, int stride, int offset)
    {
        // A negative location means the program does not use the attribute; cast to uint it would
        // become a huge index.
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>
    /// The last arm serves OneMinusDestinationAlpha and would also take any value outside the enum,
    /// so a new factor needs its own arm.
    /// </summary>
    static int Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => Rlgl.ZERO,
        BlendFactor.One => Rlgl.ONE,
        BlendFactor.SourceColor => Rlgl.SRC_COLOR,
        BlendFactor.OneMinusSourceColor => Rlgl.ONE_MINUS_SRC_COLOR,
        BlendFactor.SourceAlpha => Rlgl.SRC_ALPHA,
        BlendFactor.OneMinusSourceAlpha => Rlgl.ONE_MINUS_SRC_ALPHA,
        BlendFactor.DestinationColor => Rlgl.DST_COLOR,
        BlendFactor.OneMinusDestinationColor => Rlgl.ONE_MINUS_DST_COLOR,
        BlendFactor.DestinationAlpha => Rlgl.DST_ALPHA,
        _ => Rlgl.ONE_MINUS_DST_ALPHA,
    };

    public void EndTarget()
    {
        // Draws what is batched while the target is still bound; after the rebind it would land in
        // the back buffer.
        Flush();
        target = null;
        BindCurrentTarget();
        scissor = null;
        Rlgl.DisableScissorTest();
        // The viewport and scissor set for the target do not carry over: the back buffer starts
        // again with its full size and no clipping.
        SetViewport(new RectInt(0, 0, Width, Height));
    }

    // ---- output ----------------------------------------------------------------------------------

    public void ReadPixels(Span<Color32> destination)
    {
        int w = Width, h = Height;
        if (destination.Length < w * h) throw new ArgumentException($"Need room for {w * h} pixels.", nameof(destination));
        Flush();
        // The read takes whichever framebuffer is bound, so a bound target is set aside here and
        // bound again in the finally block.
        if (target is not null) Rlgl.DisableFramebuffer();
        // rlgl hands the rows back top first; ours go bottom first.
        byte* data = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var source = new ReadOnlySpan<Color32>(data, w * h);
            // Reverses the row order: with h = 3, destination row 0 comes from source row 2, row 1
            // from row 1 and row 2 from row 0.
            for (int y = 0; y < h; y++) source.Slice((h - 1 - y) * w, w).CopyTo(destination.Slice(y * w, w));
        }
        finally
        {
            // The memory comes from Raylib's allocator, which the garbage collector does not
            // manage, so it is freed even when the copy throws.
            Raylib.MemFree(data);
            BindCurrentTarget();
        }
    }

    public void ReadPixels(int handle, Span<Color32> destination)
    {
        var r = Get(handle, RaylibResource.Kinds.Target);
        int n = r.Width * r.Height;
        if (destination.Length < n) throw new ArgumentException($"Need room for {n} pixels.", nameof(destination));
        // Batched drawing may still be bound for this target and has to reach it before the read.
        Flush();
        bool half = r.Format == RenderTextureFormat.RGBA16F;
        void* data = Rlgl.ReadTexturePixels(r.TextureId, r.Width, r.Height, half ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException($"Target {handle} could not be read back.");
        try
        {
            // Texture rows come back in GL order, bottom first, which is ours.
            if (!half) new ReadOnlySpan<Color32>(data, n).CopyTo(destination);
            else
            {
                // Four halves per pixel, so pixel i starts at index i * 4.
                var halves = new ReadOnlySpan<Half>(data, n * 4);
                for (int i = 0; i < n; i++)
                    destination[i] = new Color32(ToByte(halves[i * 4]), ToByte(halves[i * 4 + 1]), ToByte(halves[i * 4 + 2]), ToByte(halves[i * 4 + 3]));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>
    /// Scales 0..1 to 0..255, rounds, then clamps: 0.5 gives 127.5 and rounds to 128, while 1.5
    /// gives 382 and is clamped to 255.
    /// </summary>
    static byte ToByte(Half h) => (byte)Math.Clamp((int)MathF.Round((float)h * 255f), 0, 255);

    public void Present()
    {
        // A frame in which nothing was drawn has not been opened yet, and EndDrawing needs a
        // matching BeginDrawing.
        EnsureFrame();
        Flush();
        if (target is not null)
        {
            // The back buffer is what gets shown, so it is bound again before the frame ends.
            target = null;
            BindCurrentTarget();
        }
        Raylib.EndDrawing();
        frameOpen = false;
    }

    // ---- plumbing --------------------------------------------------------------------------------

    void EnsureFrame()
    {
        if (frameOpen) return;
        Raylib.BeginDrawing();
        // Mirrored sprites (negative scale) turn their triangles around; 2D draws both faces.
        Rlgl.DisableBackfaceCulling();
        frameOpen = true;
        // Target, viewport and scissor may have been set before the frame opened, so the
        // remembered values are applied to it now.
        BindCurrentTarget();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        ApplyScissor(scissor);
    }

    /// <summary>
    /// Draws what rlgl has batched under the state still in force. Call it before changing GL
    /// state, or those vertices would be drawn with the new state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Flush() => Rlgl.DrawRenderBatchActive();

    int Add(RaylibResource r)
    {
        // Incremented before use, so handles start at 1 and are not reused after a release.
        int handle = ++nextHandle;
        resources[handle] = r;
        return handle;
    }

    RaylibResource Get(int handle, RaylibResource.Kinds kind)
    {
        // The kinds share one range of handles, so a live handle of another kind is refused just
        // like a missing one.
        if (!resources.TryGetValue(handle, out var r) || r.Kind != kind)
            throw new ArgumentException($"No {kind.ToString().ToLowerInvariant()} {handle} on the device.", nameof(handle));
        return r;
    }

    RaylibResource GetSampled(int handle)
    {
        // Accepts textures and targets alike, since both have a texture to sample; only programs
        // are refused.
        if (!resources.TryGetValue(handle, out var r) || r.Kind == RaylibResource.Kinds.Program)
            throw new ArgumentException($"No texture or target {handle} on the device.", nameof(handle));
        return r;
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
    }

    public void Dispose()
    {
        // Closing the window destroys the GL context and its objects with it, so there is nothing
        // left to free through rlgl.
        if (!Raylib.IsWindowReady()) return;
        Flush();
        foreach (var r in resources.Values) Unload(r);
        resources.Clear();
        if (defaultProgram is not null) Unload(defaultProgram);
        defaultProgram = null;
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        // Together with the emptied table and the null program, the zeros make a second Dispose
        // free nothing twice.
        vertexBuffer = vertexArray = 0;
        vertexBufferBytes = 0;
        target = null;
        Rlgl.DisableFramebuffer();
    }
}
