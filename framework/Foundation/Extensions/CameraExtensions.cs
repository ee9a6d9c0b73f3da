using Engine.Rendering;
using Engine.Rendering.Pipeline;

namespace Tarnwick;

public static class CameraExtensions
{
    /// <summary>The first feature of type T of the renderer the camera draws with, or none.</summary>
    public static T? GetRenderFeature<T>(this Camera camera) where T : RendererFeature =>
        ScriptableRendererExtensions.TryGetRendererFeature<T>(camera);
}
