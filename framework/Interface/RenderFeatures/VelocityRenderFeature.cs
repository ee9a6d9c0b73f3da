using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>
/// A screen-space velocity field at a fraction of the camera's size, kept from frame to frame: each frame it
/// is stepped by the simulation shader, the moving emitters draw into it, and it is copied for the next frame.
/// A change of the camera's size makes new targets, which starts the field over.
/// </summary>
public class VelocityRenderFeature : RendererFeature
{
    public VelocityPassSettings settings = new();
    public SimulationSettings simulation = new();
    public Shader? blitShader;
    public string rtIdCopyFrame = "_CopyFrame";
    public string rtIdVelocity = "_Velocity";

    [NonSerialized] CopyFrameRenderPass? passCopyFrame;
    [NonSerialized] VelocityRenderPass? passVelocity;
    [NonSerialized] Material? blitMaterial;
    [NonSerialized] int propertyIdCopyFrame;
    [NonSerialized] RenderTexture? rtCopyFrame;
    [NonSerialized] RenderTexture? rtVelocity;

    public RenderTexture? VelocityTexture => rtVelocity;
    public RenderTexture? CopyFrameTexture => rtCopyFrame;
    public VelocityRenderPass? VelocityPass => passVelocity;
    public CopyFrameRenderPass? CopyPass => passCopyFrame;

    public override void Create()
    {
        passCopyFrame = new CopyFrameRenderPass();
        propertyIdCopyFrame = Shader.PropertyId(rtIdCopyFrame);
        var shader = blitShader ? blitShader! : Shader.Find(ShaderIds.VelocityBlitShader)
            ?? throw new InvalidOperationException($"The shader '{ShaderIds.VelocityBlitShader}' of {Name} is missing.");
        blitMaterial = new Material(shader) { Name = ShaderIds.VelocityBlitShader };
        if (!settings.ReplacementMaterial && Shader.Find(ShaderIds.VelocityEmitterShader) is { } emitter)
            settings.ReplacementMaterial = new Material(emitter) { Name = ShaderIds.VelocityEmitterShader };
        passVelocity = new VelocityRenderPass(blitMaterial);
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "VelocityRenderFeature - Create {0} {1}", blitMaterial.Name, passVelocity));
    }

    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
    {
        if (passCopyFrame is null || passVelocity is null) return;
        renderer.EnqueuePass(passCopyFrame);
        renderer.EnqueuePass(passVelocity);
    }

    /// <summary>The field's size for a camera target: the scale of each side, halves to even.</summary>
    public static TargetDesc FieldDescription(in TargetDesc cameraTarget, float textureScale) =>
        cameraTarget.Scaled(textureScale) with { Format = RenderTextureFormat.RGBA16F, Filter = FilterMode.Point, Wrap = TextureWrapMode.Repeat };

    public override void SetupRenderPasses(CameraRenderer renderer, in RenderData data)
    {
        if (passCopyFrame is null || passVelocity is null) return;
        var desc = FieldDescription(data.CameraTargetDesc, settings.textureScale);
        RenderTargets.ReAllocateIfNeeded(ref rtCopyFrame, desc, rtIdCopyFrame);
        RenderTargets.ReAllocateIfNeeded(ref rtVelocity, desc, rtIdVelocity);
        passCopyFrame.Setup(rtVelocity!, rtCopyFrame!, propertyIdCopyFrame);
        passVelocity.Setup(settings, simulation, rtVelocity!, rtCopyFrame!);
    }

    protected override void Dispose(bool disposing)
    {
        RenderTargets.Release(ref rtCopyFrame);
        RenderTargets.Release(ref rtVelocity);
        if (blitMaterial) EngineObject.DestroyImmediate(blitMaterial!);
    }
}
