using System.Numerics;

namespace Engine.Rendering;

/// <summary>What the built-in uniforms describe for a draw: the camera's position (uCameraPos) and the pixel size drawn into (uScreen).</summary>
internal readonly struct DrawContext(Vector3 cameraPosition, int width, int height)
{
    public Vector3 CameraPosition { get; } = cameraPosition;
    public int Width { get; } = width;
    public int Height { get; } = height;
}
