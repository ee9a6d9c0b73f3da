/*
 * Keeps the books of a graphics device without drawing anything. Create and compile calls check
 * their input and store an entry in one of three tables under a handle from a shared counter;
 * later calls look the handle up and throw when it is missing, and Release removes it. BeginTarget
 * and SetScissor set the state that a recorded Draw is stamped with. Draw checks the whole batch
 * before it counts it and, when Recording is on, appends it to the current frame's list, which
 * Present then hands over as LastFrame.
 */
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// A device with no GPU, drawing to the virtual screen: handles are counters, textures and targets remember
/// their size (and targets their format), programs know the uniforms their source declares, draws are counted
/// and, when recording, kept per frame with their material, keywords, blend, uniforms and bounds. Reading pixels
/// gives zeros. Draws with released or unknown handles throw, so tests see what a GPU would draw wrong.
/// </summary>
internal sealed partial class NullGraphicsDevice(bool record = false) : IGraphicsDevice
{
    readonly Dictionary<int, (int W, int H)> textures = new();
    readonly Dictionary<int, (int W, int H, RenderTextureFormat Format)> targets = new();
    /// <summary>
    /// The names stand in first-seen order, and a name's index is the location UniformLocation
    /// returns.
    /// </summary>
    readonly Dictionary<int, List<string>> programs = new();
    List<RecordedDraw> frame = new();
    /// <summary>
    /// Incremented before use, so the first handle is 1 and 0 stays free to mean none. Textures,
    /// targets and programs share it, so a handle is a key in only one of the three tables.
    /// </summary>
    int nextHandle;
    int? target;

    /// <summary>Headless, the back buffer is the virtual screen.</summary>
    public int Width => Screen.Width;
    public int Height => Screen.Height;

    /// <summary>
    /// The lookup relies on target naming a live entry: BeginTarget refuses unknown handles, and
    /// Release resets target when it frees the bound one.
    /// </summary>
    public int TargetWidth => target is int t ? targets[t].W : Width;
    public int TargetHeight => target is int t ? targets[t].H : Height;
    public int? CurrentTarget => target;

    public bool Recording { get; set; } = record;

    /// <summary>Draws since the device was made.</summary>
    public long DrawCount { get; private set; }

    /// <summary>Draws since the last present.</summary>
    public int FrameDrawCount { get; private set; }

    public int FramesPresented { get; private set; }

    /// <summary>The draws of the last presented frame (empty unless recording).</summary>
    public IReadOnlyList<RecordedDraw> LastFrame { get; private set; } = Array.Empty<RecordedDraw>();

    /// <summary>The draws recorded since the last present.</summary>
    public IReadOnlyList<RecordedDraw> CurrentFrame => frame;

    public int TextureCount => textures.Count;
    public int TargetCount => targets.Count;
    public int ShaderCount => programs.Count;

    /// <summary>Programs compiled since the device was made (a cache hit compiles nothing).</summary>
    public int ShadersCompiled { get; private set; }

    public bool IsTexture(int handle) => textures.ContainsKey(handle);
    public bool IsTarget(int handle) => targets.ContainsKey(handle);
    public bool IsShader(int handle) => programs.ContainsKey(handle);

    /// <summary>
    /// Targets are tried first because a target handle also samples as a texture. A handle in
    /// neither table throws from the dictionary.
    /// </summary>
    public (int Width, int Height) TextureSize(int handle) =>
        targets.TryGetValue(handle, out var t) ? (t.W, t.H) : textures[handle];

    public RenderTextureFormat TargetFormat(int handle) => targets[handle].Format;

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        CheckSize(width, height);
        // The length must match exactly: a 4 x 3 texture takes 12 pixels, and 13 are refused as
        // well as 11. The pixels themselves are not kept.
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        int handle = ++nextHandle;
        textures[handle] = (width, height);
        return handle;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        if (!textures.TryGetValue(texture, out var size)) throw new ArgumentException($"No texture {texture}.", nameof(texture));
        // The size is fixed at creation, so an update is measured against the stored size and
        // changes nothing here.
        if (pixels.Length != size.W * size.H) throw new ArgumentException($"Expected {size.W * size.H} pixels, got {pixels.Length}.", nameof(pixels));
    }

    public int CreateRenderTarget(int width, int height, RenderTextureFormat format, FilterMode filter, TextureWrapMode wrap)
    {
        CheckSize(width, height);
        int handle = ++nextHandle;
        targets[handle] = (width, height, format);
        return handle;
    }

    public void SetSampling(int texture, FilterMode filter, TextureWrapMode wrap)
    {
        if (!textures.ContainsKey(texture) && !targets.ContainsKey(texture)) throw new ArgumentException($"No texture {texture}.", nameof(texture));
    }

    public void Release(int handle)
    {
        // The handle can be in one table at most, so trying all three is enough, and an unknown
        // handle falls through without an error. Freeing the bound target goes back to the back
        // buffer; otherwise TargetWidth would look up a missing entry.
        textures.Remove(handle);
        programs.Remove(handle);
        if (targets.Remove(handle) && target == handle) target = null;
    }

    public int CompileShader(string vertexSource, string fragmentSource, out string? error)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        error = null;
        // Only the text is inspected: each stage needs a main function, and the vertex stage is
        // reported first when both lack one. A failure returns before a handle is used or a
        // compile is counted.
        if (!MainFunction().IsMatch(vertexSource)) error = "vertex shader: no main()";
        else if (!MainFunction().IsMatch(fragmentSource)) error = "fragment shader: no main()";
        if (error is not null) return 0;
        // Collects uniform names from the vertex source, then the fragment source, skipping
        // repeats, so a uniform declared in both stages has one location. With mvp in the first
        // and _MainTex and mvp in the second, mvp is 0 and _MainTex is 1.
        var names = new List<string>();
        foreach (var source in new[] { vertexSource, fragmentSource })
            foreach (Match m in UniformDeclaration().Matches(source))
                if (!names.Contains(m.Groups[1].Value)) names.Add(m.Groups[1].Value);
        int handle = ++nextHandle;
        programs[handle] = names;
        ShadersCompiled++;
        return handle;
    }

    public int UniformLocation(int shader, string name)
    {
        if (!programs.TryGetValue(shader, out var names)) throw new ArgumentException($"No program {shader}.", nameof(shader));
        // IndexOf gives -1 for a name the program does not declare, which is the interface's
        // answer for an unused uniform.
        return names.IndexOf(name);
    }

    /// <summary>The names a program declares, by location.</summary>
    public IReadOnlyList<string> UniformNames(int shader) => programs[shader];

    public void BeginTarget(int? next, Color? clear)
    {
        // The check comes before any state changes, so a bad handle leaves the previous target and
        // scissor in place.
        if (next is int t && !targets.ContainsKey(t)) throw new ArgumentException($"No render target {t}.", nameof(next));
        target = next;
        scissor = null;
    }

    public void SetViewport(RectInt pixels) { }

    public void SetScissor(RectInt? pixels) => scissor = pixels;

    RectInt? scissor;

    public void Clear(Color color) { }

    public void Draw(in DrawBatch batch)
    {
        // The checks run before the counters move, so a refused draw is neither counted nor
        // recorded. A count of 0 passes, being a multiple of three.
        if (batch.Count % 3 != 0) throw new ArgumentException($"A draw takes whole triangles, got {batch.Count} vertices.", nameof(batch));
        if (batch.Texture != 0 && !textures.ContainsKey(batch.Texture) && !targets.ContainsKey(batch.Texture))
            throw new ArgumentException($"Draw with texture {batch.Texture}, which is not (or no longer) on the device.", nameof(batch));
        // A null target never equals a handle, so drawing to the back buffer passes this check.
        if (batch.Texture != 0 && batch.Texture == target)
            throw new ArgumentException($"Draw into target {batch.Texture} while sampling it.", nameof(batch));
        // Stays empty for shader 0, the device's own program, which has no entry in the table.
        IReadOnlyList<string> names = Array.Empty<string>();
        if (batch.Shader != 0)
        {
            if (!programs.TryGetValue(batch.Shader, out var list))
                throw new ArgumentException($"Draw with program {batch.Shader}, which is not (or no longer) on the device.", nameof(batch));
            names = list;
        }
        if (batch.Uniforms is { } u)
            for (int i = 0; i < u.Count; i++)
            {
                // Only texture uniforms carry handles to check; 0 means no texture and is
                // accepted.
                if (u.TypeAt(i) != UniformType.Texture) continue;
                int texture = u.TextureAt(i);
                if (texture != 0 && !textures.ContainsKey(texture) && !targets.ContainsKey(texture))
                    throw new ArgumentException($"Draw samples texture {texture}, which is not (or no longer) on the device.", nameof(batch));
            }
        DrawCount++;
        FrameDrawCount++;
        // The target and scissor are taken as they stand now, because later calls change them
        // before the frame is looked at.
        if (Recording) frame.Add(new RecordedDraw(batch, target, names) { Scissor = scissor });
    }

    public void EndTarget() => target = null;

    public void ReadPixels(Span<Color32> destination)
    {
        if (destination.Length < Width * Height) throw new ArgumentException($"Need room for {Width * Height} pixels.", nameof(destination));
        // Clears the whole span, including room beyond the pixels needed.
        destination.Clear();
    }

    public void ReadPixels(int handle, Span<Color32> destination)
    {
        if (!targets.TryGetValue(handle, out var t)) throw new ArgumentException($"No render target {handle}.", nameof(handle));
        if (destination.Length < t.W * t.H) throw new ArgumentException($"Need room for {t.W * t.H} pixels.", nameof(destination));
        destination.Clear();
    }

    public void Present()
    {
        FramesPresented++;
        FrameDrawCount = 0;
        target = null;
        // Without recording the lists stay as they are; the counters and the target above are
        // reset either way.
        if (!Recording) return;
        LastFrame = frame;
        // A new list is needed, since LastFrame now holds the old one and clearing it would empty
        // the frame just handed over.
        frame = new List<RecordedDraw>();
    }

    public void Dispose()
    {
        textures.Clear();
        targets.Clear();
        programs.Clear();
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
    }

    /// <summary>
    /// Captures the name in group 1, allowing a precision word before the type and an array size
    /// after the name: "uniform highp float _Weights[9];" gives _Weights.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?\w+\s+(\w+)\s*(?:\[[^\]]*\])?\s*;")]
    private static partial Regex UniformDeclaration();

    [GeneratedRegex(@"\bvoid\s+main\s*\(")]
    private static partial Regex MainFunction();
}
