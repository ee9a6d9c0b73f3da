using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>An animated cell: its frames, in frames per second, from a start time in seconds.</summary>
public struct TileAnimationData
{
    public Sprite[]? AnimatedSprites;
    public float AnimationSpeed;
    public float AnimationStartTime;
}
