using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Tarnwick;

/// <summary>
/// Keeps the 2D lights of the camera's renderer at one texel per game pixel: the light texture's scale is 1 / the
/// pixel ratio, set again whenever the ratio changes. The ratio is the pixel-perfect camera's, or without one the
/// camera metrics' on the same object.
/// </summary>
public class AutoLightTextureScale : Behaviour
{
    PixelPerfectCamera? pixelPerfectCamera;
    PixelPerfectCameraSize? cameraSize;
    CameraRenderer? renderer;
    int lastPixelRatio;

    public int LastPixelRatio => lastPixelRatio;

    protected override void Start()
    {
        pixelPerfectCamera = GetComponent<PixelPerfectCamera>();
        if (pixelPerfectCamera == null) cameraSize = GetComponent<PixelPerfectCameraSize>();
        var camera = GetComponent<Camera>();
        if ((pixelPerfectCamera == null && cameraSize == null) || camera == null)
        {
            Enabled = false;
            return;
        }
        renderer = RenderPipeline.Current.RendererFor(camera.RendererIndex);
        Apply(PixelRatio);
    }

    protected override void Update()
    {
        int ratio = PixelRatio;
        if (ratio != lastPixelRatio) Apply(ratio);
    }

    int PixelRatio => pixelPerfectCamera != null ? pixelPerfectCamera.PixelRatio : cameraSize != null ? Math.Max(1, cameraSize.PixelRatio) : 1;

    void Apply(int ratio)
    {
        if (renderer is null) return;
        lastPixelRatio = ratio;
        renderer.LightTextureScale = 1f / Math.Max(1, ratio);
    }
}
