using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// Chooses the pixel-perfect camera's reference height so the art is scaled by a whole number: zoom =
/// ⌈screen height / target height⌉, reference height = screen height div zoom, one less and letterboxed on an odd
/// screen height. The target is the last override for this platform and aspect ratio, else <see cref="defaultTargetHeight"/>.
/// Runs on its first frame and on every size change of its metrics component.
/// </summary>
public class PixelPerfectOverride : Behaviour
{
    public const int ReferenceWidth = 123;

    public PixelPerfectCamera? pixelPerfectCamera;
    public PixelPerfectCameraSize? pixelPerfectCameraSize;
    public int defaultTargetHeight = 241;
    public PixelPerfectOverrideSetting[] overrides = Array.Empty<PixelPerfectOverrideSetting>();
    PixelPerfectCameraSize? listened;

    /// <summary>The zoom chosen last.</summary>
    public int Zoom { get; private set; }

    protected override void Start()
    {
        if (pixelPerfectCameraSize == null) return;
        listened = pixelPerfectCameraSize;
        listened.OnSizeChanged.AddListener(Apply);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.OnSizeChanged.RemoveListener(Apply);
        listened = null;
    }

    /// <summary>The target height the overrides give for this platform and camera aspect, or the default.</summary>
    public int TargetHeight(float cameraAspect)
    {
        PixelPerfectOverrideSetting? target = null;
        var platform = PlatformSpecific.CurrentPlatform;
        foreach (var setting in overrides)
        {
            if (setting == null || (setting.platformType & platform) == 0) continue;
            if (!string.IsNullOrEmpty(setting.AspectRatio))
            {
                var parts = setting.AspectRatio.Split(':');
                if (parts.Length != 2)
                {
                    Log.Error($"{setting.AspectRatio} is not a valid Aspect Ratio");
                    continue;
                }
                if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float w)
                    || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float h)
                    || w <= 0 || h <= 0)
                    continue;
                float ratio = w / h;
                if (MathF.Abs(ratio - cameraAspect) > ratio * setting.AspectMargin) continue;
            }
            target = setting;
        }
        if (target == null || (target.TargetResolution.X == 0 && target.TargetResolution.Y == 0) || target.TargetResolution.Y <= 0)
            return Math.Max(1, defaultTargetHeight);
        return target.TargetResolution.Y;
    }

    void Apply()
    {
        var metrics = pixelPerfectCameraSize;
        int height = PixelPerfectCameraSize.GamePixelHeight;
        if (metrics == null || pixelPerfectCamera == null || height <= 0) return;
        int target = TargetHeight(metrics.Aspect);
        Zoom = (int)Math.Ceiling(height / (double)target);
        int reference = height / Zoom;
        bool odd = height % 2 == 1;
        if (odd) reference -= 1;
        pixelPerfectCamera.CropFrameX = false;
        pixelPerfectCamera.CropFrameY = odd;
        pixelPerfectCamera.ReferenceResolution = new Vector2Int(ReferenceWidth, Math.Max(1, reference));
    }
}
