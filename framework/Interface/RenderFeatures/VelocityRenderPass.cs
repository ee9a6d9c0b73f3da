using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>
/// Advances the velocity field one step from the last frame's copy, draws the velocity emitters into it and
/// publishes it with the simulation and camera values, which the next frame's step and the game's materials read.
/// </summary>
public class VelocityRenderPass : RenderPass
{
    internal readonly string[] _shaderTagIdList = ["SRPDefaultUnlit", "UniversalForward", "Universal2D", "UniversalForwardOnly", "LightweightForward"];
    internal readonly string _profilingSampler = "VelocityRenderPass";
    internal TargetRef rtCopyFrame;
    internal TargetRef rtVelocity;
    internal readonly Material _blitMaterial;
    internal VelocityPassSettings passSettings = new();
    internal SimulationSettings simulationSettings = new();
    internal readonly RenderQueueRange filteringSettings = RenderQueueRange.Transparent;
    internal Vector2 _previousPosition;
    readonly CommandBuffer cmd;

    public VelocityRenderPass(Material blitMaterial)
    {
        _blitMaterial = blitMaterial ?? throw new ArgumentNullException(nameof(blitMaterial));
        cmd = new CommandBuffer(_profilingSampler);
        PassEvent = PassEvent.BeforeOpaques;
    }

    /// <summary>The camera movement (in clip space, halved) the last frame published.</summary>
    public Vector4 LastCameraDelta { get; private set; }

    public void Setup(VelocityPassSettings passSettings, SimulationSettings simulationSettings, TargetRef rtVelocity, TargetRef rtCopyFrame)
    {
        this.passSettings = passSettings;
        this.simulationSettings = simulationSettings;
        this.rtVelocity = rtVelocity;
        this.rtCopyFrame = rtCopyFrame;
    }

    public override void Execute(RenderContext context, ref RenderData data)
    {
        if (rtVelocity.IsNone || rtCopyFrame.IsNone) return;
        var camera = data.Camera;
        cmd.Clear();
        cmd.Blit(rtCopyFrame, rtVelocity, _blitMaterial, 0);

        // The view matrix is written by rows, so its translation is the last column.
        var view = camera.WorldToCameraMatrix;
        float x = view.M14, y = view.M24;
        var delta = new Vector4(x - _previousPosition.X, y - _previousPosition.Y, 0f, 0f);
        var clip = Vector4.Transform(delta, Matrix4x4.Transpose(camera.ProjectionMatrix * view));
        _previousPosition = new Vector2(x, y);

        cmd.SetRenderTarget(rtVelocity);
        if (passSettings.ReplacementMaterial)
            cmd.DrawRenderers(new DrawSettings(passSettings.ReplacementMaterial, SortingCriteria.CommonTransparent),
                new DrawFilter(passSettings.layerMask, uint.MaxValue) { Queues = filteringSettings });

        LastCameraDelta = 0.5f * clip;
        cmd.SetGlobalVector(ShaderIds.CameraPositionDelta, LastCameraDelta);
        cmd.SetGlobalTexture(ShaderIds.CurrentVelocityTexture, rtVelocity);
        cmd.SetGlobalVector(ShaderIds.VelocitySimulationParams, simulationSettings.Value);
        float ppu = passSettings.pixelsPerUnit;
        float height = 2f * camera.OrthographicSize * ppu;
        cmd.SetGlobalVector(ShaderIds.PixelScreenParams, new Vector4(height * camera.Aspect, height, ppu, 1f / ppu));
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }
}
