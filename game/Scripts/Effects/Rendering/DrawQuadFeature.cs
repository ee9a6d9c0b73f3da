/*
 * Reserves a temporary render target sized from the camera and makes it the target of a queued
 * pass. Create builds the pass from the settings, and AddRenderPasses enqueues that same pass each
 * time it is called. Within the pass, OnCameraSetup requests the texture and Configure binds it,
 * both through the one property id.
 */
using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Vell;

/// <summary>The reduced target's name, its material and its size relative to the camera.</summary>
[Serializable]
public class DrawQuadSettings
{
    public string ID = "_DrawQuadTarget";
    public Material? Material;
    public float SamplingFactor = 0.5f;
}

/// <summary>Before opaque rendering, makes a reduced 8-bit target under the settings' name and binds it; it draws nothing itself.</summary>
public class DrawQuadFeature : RendererFeature
{
    public DrawQuadSettings settings = new();

    [NonSerialized] DrawQuadPass? pass;

    public DrawQuadPass? Pass => pass;

    /// <summary>
    /// The pass takes its own copy of the three values, so later edits to the settings show only
    /// after Create runs again.
    /// </summary>
    public override void Create() =>
        pass = new DrawQuadPass(settings.ID, settings.Material, settings.SamplingFactor) { PassEvent = PassEvent.BeforeOpaques };

    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
    {
        if (pass is not null) renderer.EnqueuePass(pass);
    }
}

public class DrawQuadPass : RenderPass
{
    readonly CommandBuffer cmd = new("DrawQuadPass");
    internal readonly int targetID;
    internal readonly Material? material;
    internal readonly float samplingFactor;
    internal bool isSetup;
    internal TargetDesc descriptor;

    public DrawQuadPass(string id, Material? material, float samplingFactor)
    {
        // A null or empty ID throws here, and so out of Create, before a pass exists.
        ArgumentException.ThrowIfNullOrEmpty(id);
        targetID = Shader.PropertyId(id);
        this.material = material;
        this.samplingFactor = samplingFactor;
    }

    public TargetRef target => TargetRef.Temporary(targetID);

    /// <summary>The target's format, taken from the first camera set up.</summary>
    public TargetDesc Descriptor => descriptor;

    public override void OnCameraSetup(CommandBuffer buffer, ref RenderData data)
    {
        // Computed once per pass: at factor 0.5 a first camera of 1920x1080 gives 960x540, which
        // later cameras reuse whatever their size.
        if (!isSetup)
        {
            descriptor = data.CameraTargetDesc.Scaled(samplingFactor) with { Format = RenderTextureFormat.RGBA8 };
            isSetup = true;
        }
        buffer.GetTemporaryRT(targetID, descriptor with { Filter = FilterMode.Point });
    }

    /// <summary>
    /// Refers to the texture by id only, so OnCameraSetup must have requested it first.
    /// </summary>
    public override void Configure(CommandBuffer buffer, in TargetDesc cameraTarget) => ConfigureTarget(target);

    public override void Execute(RenderContext context, ref RenderData data)
    {
        cmd.Clear();
        context.ExecuteCommandBuffer(cmd);
    }
}
