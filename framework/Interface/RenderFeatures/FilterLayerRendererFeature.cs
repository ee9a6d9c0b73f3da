using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>
/// For a dedicated capture camera: keeps a small target of a fixed pixel size holding only the chosen layers, all
/// drawn with one replacement material. With <see cref="Settings.SetupOnRuntime"/> it stays off until
/// <see cref="SettupWithTextureSize"/> gives it a size; every new size makes a new target and releases the old one.
/// </summary>
public class FilterLayerRendererFeature : RendererFeature
{
    [Serializable]
    public class Settings
    {
        public PassEvent renderPassEvent = PassEvent.AfterTransparents;
        public Shader? ReplacementShader;
        public LayerMask LayerMask;
        public Vector2Int TextureSize;
        public bool SetupOnRuntime;
        public uint RenderingLayersMask = uint.MaxValue;
    }

    public Settings settings = new();

    [NonSerialized] FilterLayerPass? renderPass;
    [NonSerialized] int lastRenderFrame = -1;
    [NonSerialized] bool doRuntimeSetup;

    /// <summary>False for the rest of a frame in which a camera already queued the pass.</summary>
    public bool ShouldRender => Time.FrameCount != lastRenderFrame;

    public RenderTexture RenderTexture =>
        renderPass?.renderTarget ?? throw new InvalidOperationException($"{Name} has no target: it was never given a size above 0.");

    public Vector2Int TextureSize => settings.TextureSize;

    public FilterLayerPass? RenderPass => renderPass;

    public RenderTexture GetSnapshot() =>
        (renderPass ?? throw new InvalidOperationException($"{Name} has no target to copy.")).GetSnapshot();

    public void SettupWithTextureSize(Vector2Int size)
    {
        doRuntimeSetup = true;
        settings.TextureSize = size;
        Create();
    }

    public override void Create()
    {
        // The pass of the last size goes with its target; a resize makes a new one every time.
        renderPass?.Dispose();
        renderPass = null;
        if ((settings.SetupOnRuntime && !doRuntimeSetup) || settings.TextureSize.X <= 0 || settings.TextureSize.Y <= 0)
        {
            SetActive(false);
            return;
        }
        doRuntimeSetup = false;
        renderPass = new FilterLayerPass(settings);
        SetActive(true);
    }

    // Every camera of this engine is a game camera.
    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
    {
        if (renderPass is null) return;
        lastRenderFrame = Time.FrameCount;
        renderer.EnqueuePass(renderPass);
    }

    public override void SetupRenderPasses(CameraRenderer renderer, in RenderData data) => renderPass?.Setup();

    protected override void Dispose(bool disposing)
    {
        renderPass?.Dispose();
        renderPass = null;
    }
}
