using Engine;
using Engine.ContentSystem;
using Engine.Rendering.Pipeline;
using Tarnwick;

namespace Vell;

/// <summary>
/// Adds the renderer "Capture" to the pipeline at start: the filter-layer feature of the data asset
/// <see cref="FeatureAsset"/>, which the pilot's capture camera (renderer index 1) draws through. The pipeline file
/// holds only what the engine alone can read.
/// </summary>
public static class CharacterCaptureRenderer
{
    public const string RendererName = "Capture";
    public const string FeatureAsset = "rendering/CharacterCapture";

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void Install()
    {
        var pipeline = RenderPipeline.Current;
        if (pipeline.Find(RendererName) != null || !Content.Exists(FeatureAsset)) return;
        // A copy: the pipeline disposes its features, and the loaded asset is shared.
        var feature = EngineObject.Instantiate(Content.Load<FilterLayerRendererFeature>(FeatureAsset));
        feature.Name = "Character capture";
        pipeline.AddRenderer(new CameraRenderer(RendererName, [feature]));
    }
}
