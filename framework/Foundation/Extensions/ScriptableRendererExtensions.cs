using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

/// <summary>Finds a feature of a camera's renderer.</summary>
public static class ScriptableRendererExtensions
{
    /// <summary>The first feature of type T in the feature list of the renderer the camera draws with, or none.</summary>
    public static T? TryGetRendererFeature<T>(Camera camera) where T : RendererFeature
    {
        ArgumentNullException.ThrowIfNull(camera);
        return TryGetRendererFeature<T>(RenderPipeline.Current.RendererFor(camera.RendererIndex));
    }

    /// <summary>The first feature of type T in the renderer's feature list, or none.</summary>
    public static T? TryGetRendererFeature<T>(CameraRenderer renderer) where T : RendererFeature
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var features = renderer.Features;
        for (int i = 0; i < features.Count; i++)
            if (features[i] is T feature) return feature;
        return null;
    }
}
