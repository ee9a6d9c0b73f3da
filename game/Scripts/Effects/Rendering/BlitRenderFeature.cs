using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

/// <summary>
/// Runs one full-screen material over the camera image before post-processing: the material given, or one made
/// from the shader given (owned by the feature). With neither the pass does nothing.
/// </summary>
public sealed class BlitRenderFeature : RendererFeature
{
    public Shader? Shader;
    public Material? Material;

    [NonSerialized] Material? material;
    [NonSerialized] BlitPass? renderPass;

    public BlitPass? Pass => renderPass;

    public override void Create()
    {
        DestroyOwnMaterial();
        if (Shader) material = new Material(Shader!) { Name = $"{Name} blit" };
        var chosen = Material ? Material : material;
        renderPass = new BlitPass(chosen) { PassEvent = PassEvent.BeforePostProcessing };
    }

    // Every camera of this engine is a game camera.
    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
    {
        if (renderPass is not null) renderer.EnqueuePass(renderPass);
    }

    public override void SetupRenderPasses(CameraRenderer renderer, in RenderData data)
    {
        if (renderPass is null) return;
        renderPass.ConfigureInput(PassInput.Color);
        renderPass.SetTarget(renderer.CameraColorTarget);
    }

    protected override void Dispose(bool disposing)
    {
        DestroyOwnMaterial();
        renderPass = null;
    }

    void DestroyOwnMaterial()
    {
        if (material) EngineObject.DestroyImmediate(material!);
        material = null;
    }
}

/// <summary>Copies the camera colour aside and draws it back through the material.</summary>
public sealed class BlitPass : RenderPass
{
    public const string ProfilingName = "BlitPass";

    static readonly int MainTexId = Shader.PropertyId("_MainTex");
    static readonly int CopyId = Shader.PropertyId("_BlitPassColorCopy");

    readonly CommandBuffer cmd = new(ProfilingName);
    readonly Material? material;
    TargetRef cameraColorTarget = TargetRef.CameraColor;

    public BlitPass(Material? material) => this.material = material;

    public Material? Material => material;

    /// <summary>The copy target's name id.</summary>
    public static int ColorCopyId => CopyId;

    public static int MainTex => MainTexId;

    public void SetTarget(TargetRef colorHandle) => cameraColorTarget = colorHandle.IsNone ? TargetRef.CameraColor : colorHandle;

    public override void OnCameraSetup(CommandBuffer buffer, ref RenderData data)
    {
        ConfigureTarget(cameraColorTarget);
        buffer.GetTemporaryRT(CopyId, data.CameraTargetDesc with { Filter = FilterMode.Point });
    }

    public override void Execute(RenderContext context, ref RenderData data)
    {
        if (!material) return;
        cmd.Clear();
        var copy = TargetRef.Temporary(CopyId);
        cmd.CopyTexture(cameraColorTarget, copy);
        // The copy feeds _MainTex of the draw back onto the camera colour.
        cmd.Blit(copy, cameraColorTarget, material, 0);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }
}
