/*
 * Setup stores the velocity texture, the copy texture and the property id that
 * VelocityRenderFeature passes in, and Execute then records one blit and one global binding into a
 * command buffer that it reuses.
 */
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>Keeps this frame's velocity field for the next frame's step and publishes it as "_CopyFrame".</summary>
public class CopyFrameRenderPass : RenderPass
{
    readonly CommandBuffer cmd = new("CopyFramePass");

    public TargetRef source { get; private set; }
    public TargetRef destination { get; private set; }
    public int rtIdDestionation;

    public void Setup(TargetRef source, TargetRef destination, int rtIdDestionation)
    {
        this.source = source;
        this.destination = destination;
        this.rtIdDestionation = rtIdDestionation;
    }

    public override void Execute(RenderContext context, ref RenderData data)
    {
        // With either target none, nothing is recorded and the global texture keeps its earlier
        // binding.
        if (source.IsNone || destination.IsNone) return;
        cmd.Clear();
        cmd.Blit(source, destination);
        cmd.SetGlobalTexture(rtIdDestionation, destination);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }
}
