/*
 * Holds the shader names VelocityRenderFeature looks up and the property ids under which
 * VelocityRenderPass sets its globals.
 */
using Engine.Rendering;

namespace Tarnwick;

/// <summary>The velocity field's shaders and the shader globals it publishes.</summary>
public static class ShaderIds
{
    public const string VelocityBlitShader = "RenderFeatures/Velocity/Blit";
    /// <summary>
    /// Unlike the blit shader, this one may be missing: without a ReplacementMaterial the pass
    /// skips drawing emitters.
    /// </summary>
    public const string VelocityEmitterShader = "RenderFeatures/Velocity/Emitter";

    public static readonly int CameraPositionDelta = Shader.PropertyId("_Twk_CameraPositionDelta");
    public static readonly int CurrentVelocityTexture = Shader.PropertyId("_CurrentVelocityTexture");
    public static readonly int PixelScreenParams = Shader.PropertyId("_Twk_PixelScreenParams");
    public static readonly int VelocitySimulationParams = Shader.PropertyId("_Twk_VelocitySimulationParams");
}
