using Engine;
using Engine.Rendering.Pipeline;

namespace Vell;

/// <summary>
/// Adds the renderer "Plain" (index 2, after the pilot's capture renderer) at start: no features, for the effect and
/// grab cameras that draw parts of the scene into textures, so the main renderer's passes run once, on the picture.
/// </summary>
public static class PlainRenderer
{
    public const string RendererName = "Plain";
    public const int Index = 2;

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void Install()
    {
        var pipeline = RenderPipeline.Current;
        if (pipeline.Find(RendererName) != null) return;
        pipeline.AddRenderer(new CameraRenderer(RendererName, lightTextureScale: pipeline.RendererFor(0).LightTextureScale));
    }
}
