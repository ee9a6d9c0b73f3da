using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>On its first frame sets its camera's orthographic size from the first rule whose ratio equals the screen's exactly.</summary>
public class CameraOverrides : Behaviour
{
    public List<CameraOverride> overrides = new();

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        float r = CameraOverride.ScreenRatio(PixelPerfectCameraSize.GamePixelWidth, PixelPerfectCameraSize.GamePixelHeight);
        foreach (var o in overrides)
        {
            if (o.Rule != CameraRule.AspectRatio) continue;
            float v = o.AspectRatioValue;
            if (v > 0 && v == r)
            {
                camera.OrthographicSize = o.Value;
                return;
            }
        }
    }
}
