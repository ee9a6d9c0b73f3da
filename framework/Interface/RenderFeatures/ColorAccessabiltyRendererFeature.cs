using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>
/// Applies the colour-vision mode set in the pipeline file to every game camera's picture after post-processing.
/// The player's own choice goes through the global volume instead (<see cref="RuntimeGlobalVolume"/>).
/// </summary>
public class ColorAccessabiltyRendererFeature : RendererFeature
{
    public string shaderName = "Hidden/AccessabiltyChannelMixer";
    public ColorBlindMode Mode = ColorBlindMode.Normal;

    [NonSerialized] ColorAccessabiltyPass? renderPass;

    public ColorAccessabiltyPass? RenderPass => renderPass;

    public override void Create()
    {
        var shader = Shader.Find(shaderName) ?? throw new InvalidOperationException($"The shader '{shaderName}' of {Name} is missing.");
        renderPass?.Dispose();
        renderPass = new ColorAccessabiltyPass(new Material(shader) { Name = shaderName });
    }

    // Every camera of this engine is a game camera: no scene-view or preview cameras exist.
    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
    {
        if (renderPass is null) return;
        renderer.EnqueuePass(renderPass);
    }

    public override void SetupRenderPasses(CameraRenderer renderer, in RenderData data)
    {
        if (renderPass is null) return;
        renderPass.ConfigureInput(PassInput.Color);
        renderPass.SetMix(Mode);
    }

    protected override void Dispose(bool disposing) => renderPass?.Dispose();
}
