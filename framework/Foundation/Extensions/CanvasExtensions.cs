
namespace Tarnwick;

public static class CanvasExtensions
{
    /// <summary>The screen width the pixel-perfect metrics hold over the width of the canvas's rectangle.</summary>
    public static float GetScaleFactor(this Canvas canvas) => PixelPerfectCameraSize.GamePixelWidth / canvas.RectTransform.Rect.Width;
}
