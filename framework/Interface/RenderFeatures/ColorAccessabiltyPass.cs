using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>
/// Mixes the camera's finished picture through the colour-vision rows: the camera colour goes through the mixer
/// material into a copy, and the copy back unchanged. It runs after post-processing.
/// </summary>
public class ColorAccessabiltyPass : RenderPass
{
    public static readonly int propertyId_R = Shader.PropertyId("_R");
    public static readonly int propertyId_G = Shader.PropertyId("_G");
    public static readonly int propertyId_B = Shader.PropertyId("_B");

    public readonly string profilierTag = "ColorAccessabiltyPass";

    internal readonly Material material;
    internal RenderTexture? tempColorTarget;
    ColorBlindMode mode = ColorBlindMode.Normal;
    readonly CommandBuffer cmd;

    public ColorAccessabiltyPass(Material material)
    {
        this.material = material ?? throw new ArgumentNullException(nameof(material));
        PassEvent = PassEvent.AfterPostProcessing;
        cmd = new CommandBuffer(profilierTag);
    }

    /// <summary>The mode last written to the material.</summary>
    public ColorBlindMode Mode => mode;

    /// <summary>The copy of the camera colour the mix is drawn into; none before the first camera.</summary>
    public RenderTexture? TempColorTarget => tempColorTarget;

    /// <summary>Writes the rows of the mode; the same mode again writes nothing.</summary>
    public void SetMix(ColorBlindMode mode)
    {
        if (mode == this.mode) return;
        this.mode = mode;
        var (r, g, b) = ColorBlindModeExtension.ChannelMix(mode);
        material.SetColor(propertyId_R, r);
        material.SetColor(propertyId_G, g);
        material.SetColor(propertyId_B, b);
    }

    public override void OnCameraSetup(CommandBuffer buffer, ref RenderData data)
    {
        var desc = data.CameraTargetDesc;
        desc.Filter = FilterMode.Point;
        desc.Wrap = TextureWrapMode.Repeat;
        RenderTargets.ReAllocateIfNeeded(ref tempColorTarget, desc, "_BlitPassColorCopy");
    }

    public override void Execute(RenderContext context, ref RenderData data)
    {
        cmd.Clear();
        cmd.Blit(data.CameraColorTarget, tempColorTarget!, material, 0);
        cmd.Blit(tempColorTarget!, data.CameraColorTarget);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }

    public void Dispose() => RenderTargets.Release(ref tempColorTarget);
}
