using Engine;

namespace Tarnwick;

/// <summary>A reference height for the platforms given and, optionally, an aspect ratio "w:h" within a relative margin.</summary>
[Serializable]
public class PixelPerfectOverrideSetting
{
    public Platform platformType;
    public string AspectRatio = "";
    public float AspectMargin = 0.15f;
    public Vector2Int TargetResolution;
}
