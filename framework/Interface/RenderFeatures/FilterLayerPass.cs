using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>
/// Draws the renderers of the chosen layers, every one through the replacement material, into a small target of a
/// fixed pixel size, framed so that one target pixel covers one game pixel. Its camera is given over to it.
/// </summary>
public class FilterLayerPass : RenderPass
{
    const string ProfilingName = "CaptureLayerPass";

    static int id;

    internal readonly Material? replacementMaterial;
    internal readonly string[] shaderTagIdList = ["Universal2D"];
    internal RenderTexture? renderTarget;
    internal readonly FilterLayerRendererFeature.Settings settings;
    internal float orthographicSize;
    readonly CommandBuffer cmd = new(ProfilingName);
    bool disposed;

    public FilterLayerPass(FilterLayerRendererFeature.Settings settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        if (settings.ReplacementShader) replacementMaterial = new Material(settings.ReplacementShader!) { Name = "FilterLayer replacement" };
        int n = id++;
        renderTarget = new RenderTexture(settings.TextureSize.X, settings.TextureSize.Y, RenderTextureFormat.RGBA8)
        {
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FilterLayerPass_{0}", n),
        };
        renderTarget.Create();
        PassEvent = settings.renderPassEvent;
    }

    /// <summary>Passes alive now; the next pass takes this number in its target's name.</summary>
    public static int Count => id;

    public float OrthographicSize => orthographicSize;

    public RenderTexture? RenderTarget => renderTarget;

    /// <summary>Frames one target pixel to one game pixel of the pixel-perfect camera.</summary>
    public void Setup() => orthographicSize = settings.TextureSize.Y * 0.5f / PixelPerfectCameraSize.PixelPerUnit;

    public override void OnCameraSetup(CommandBuffer buffer, ref RenderData data)
    {
        var camera = data.Camera;
        camera.OrthographicSize = orthographicSize;
        camera.Aspect = (float)settings.TextureSize.X / settings.TextureSize.Y;
        ConfigureTarget(renderTarget!);
        ConfigureClear(ClearFlag.Color, camera.BackgroundColor);
    }

    public override void Execute(RenderContext context, ref RenderData data)
    {
        if (!replacementMaterial) return;
        cmd.Clear();
        cmd.DrawRenderers(new DrawSettings(replacementMaterial, SortingCriteria.CommonTransparent),
            new DrawFilter(settings.LayerMask, settings.RenderingLayersMask) { ReplaceCullingMask = true, Queues = RenderQueueRange.All });
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }

    /// <summary>A new texture holding a copy of the target; the caller owns it.</summary>
    public RenderTexture GetSnapshot()
    {
        var source = renderTarget ?? throw new InvalidOperationException("the pass was disposed");
        var snapshot = new RenderTexture(source.Width, source.Height, source.Format) { FilterMode = FilterMode.Point, WrapMode = source.WrapMode, Name = "Snapshot" };
        snapshot.Create();
        Graphics.CopyTexture(source, snapshot);
        return snapshot;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (replacementMaterial) EngineObject.DestroyImmediate(replacementMaterial!);
        RenderTargets.Release(ref renderTarget);
        id--;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => id = 0;
}
