using System.Numerics;
using Engine;

namespace Tarnwick.Controls;

static class TouchScreen
{
    /// <summary>The pixel-perfect metrics' screen size, or the window's before any metrics exist.</summary>
    public static Vector2 Size => new(
        PixelPerfectCameraSize.GamePixelWidth > 0 ? PixelPerfectCameraSize.GamePixelWidth : Screen.Width,
        PixelPerfectCameraSize.GamePixelHeight > 0 ? PixelPerfectCameraSize.GamePixelHeight : Screen.Height);

    public static float RealTime => (float)Time.RealtimeSinceStartup;

    /// <summary>The unit vector of the offset, zero when it is at most 0.00001 long.</summary>
    public static Vector2 Direction(Vector2 offset)
    {
        float length = offset.Length();
        return length <= 0.00001f ? Vector2.Zero : offset / length;
    }
}
