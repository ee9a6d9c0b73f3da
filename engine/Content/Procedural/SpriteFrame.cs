using System.Numerics;

namespace Engine.ContentSystem.Procedural;

/// <summary>
/// One generated sprite: its pixels, pivot (0..1 of the frame), pixels per unit and nine-slice border in
/// pixels as (left, bottom, right, top).
/// </summary>
public sealed class SpriteFrame
{
    internal SpriteFrame(string name, PixelCanvas canvas, Vector2 pivot, Vector4 border, float pixelsPerUnit)
    {
        Name = name;
        Canvas = canvas;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public PixelCanvas Canvas { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
}
