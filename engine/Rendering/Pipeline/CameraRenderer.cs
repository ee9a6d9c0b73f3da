namespace Engine.Rendering.Pipeline;

/// <summary>
/// One renderer of the pipeline: its features and the 2D light settings. A camera renders with the renderer its
/// RendererIndex names. The passes its features enqueue live for one camera's rendering.
/// </summary>
public sealed class CameraRenderer
{
    readonly List<RendererFeature> features;
    readonly List<RenderPass> queue = new();
    float lightTextureScale;

    public CameraRenderer(string name, IEnumerable<RendererFeature>? features = null, float lightTextureScale = 0.5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.features = features?.ToList() ?? new List<RendererFeature>();
        LightTextureScale = lightTextureScale;
    }

    public string Name { get; }

    public IReadOnlyList<RendererFeature> Features => features;

    /// <summary>The light texture's size relative to the camera's pixel size, in (0, 1].</summary>
    public float LightTextureScale
    {
        get => lightTextureScale;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "the light texture scale must be above 0");
            lightTextureScale = Math.Min(value, 1f);
        }
    }

    /// <summary>The camera colour target, as passes name it (what it refers to changes during a camera's rendering).</summary>
    public TargetRef CameraColorTarget => TargetRef.CameraColor;

    /// <summary>The first feature of type T, or null.</summary>
    public T? GetFeature<T>() where T : RendererFeature
    {
        foreach (var f in features)
            if (f is T t && t) return t;
        return null;
    }

    public bool TryGetFeature<T>(out T feature) where T : RendererFeature
    {
        feature = GetFeature<T>()!;
        return feature is not null;
    }

    internal void AddFeature(RendererFeature feature) => features.Add(feature);

    /// <summary>Queues a pass for the camera being rendered now.</summary>
    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        queue.Add(pass);
    }

    internal List<RenderPass> Queue => queue;

    internal void DisposeFeatures()
    {
        foreach (var f in features) Guarded.Call(f, static feature => feature.Dispose(), f);
    }
}
