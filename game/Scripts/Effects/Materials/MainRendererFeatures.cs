using Engine;
using Engine.ContentSystem;
using Engine.Rendering.Pipeline;
using Tarnwick;

namespace Vell;

/// <summary>
/// Adds the game's features to the main renderer (index 0, the one the stage, menu and loading cameras draw with) at
/// start, from data assets: the velocity field, the colour-vision filter, the god rays and the full-screen blit (after
/// the rays, so it sees them). The pipeline file holds only what the engine alone can read, so these come from the
/// game's start-up as the capture renderer does.
/// </summary>
public static class MainRendererFeatures
{
    public const string VelocityAsset = "rendering/Velocity";
    public const string ColourVisionAsset = "rendering/ColourVision";
    public const string GodRaysAsset = "rendering/GodRays";
    public const string ScreenBlitAsset = "rendering/ScreenBlit";

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void Install()
    {
        var pipeline = RenderPipeline.Current;
        var main = pipeline.RendererFor(0);
        Add<VelocityRenderFeature>(pipeline, main, VelocityAsset, "Velocity");
        Add<ColorAccessabiltyRendererFeature>(pipeline, main, ColourVisionAsset, "Colour vision");
        Add<VolumetricLightScattering>(pipeline, main, GodRaysAsset, "God rays");
        Add<BlitRenderFeature>(pipeline, main, ScreenBlitAsset, "Screen blit");
    }

    static void Add<T>(RenderPipeline pipeline, CameraRenderer renderer, string asset, string name) where T : RendererFeature
    {
        if (ScriptableRendererExtensions.TryGetRendererFeature<T>(renderer) != null || !Content.Exists(asset)) return;
        // A copy: the pipeline disposes its features, and the loaded asset is shared.
        var feature = EngineObject.Instantiate(Content.Load<T>(asset));
        feature.Name = name;
        pipeline.AddFeature(renderer, feature);
    }
}
