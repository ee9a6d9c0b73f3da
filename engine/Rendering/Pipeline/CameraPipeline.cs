namespace Engine.Rendering.Pipeline;

/// <summary>The pipeline side of a camera.</summary>
public static class CameraPipeline
{
    extension(Camera camera)
    {
        /// <summary>The renderer the camera draws with: the pipeline's renderer at its RendererIndex (the first when there is none).</summary>
        public CameraRenderer Renderer => RenderPipeline.Current.RendererFor(camera.RendererIndex);
    }
}
