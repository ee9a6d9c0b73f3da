using System.Numerics;

namespace Engine.PhysicsSystem;

/// <summary>
/// The gap between two colliders. <see cref="Normal"/> points from A towards B; <see cref="PointB"/> =
/// <see cref="PointA"/> + Normal × <see cref="Distance"/>. Distance is negative when they overlap (the depth).
/// </summary>
public struct ColliderDistance2D
{
    public Vector2 PointA { get; internal set; }
    public Vector2 PointB { get; internal set; }
    public Vector2 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public bool IsValid { get; internal set; }
    public readonly bool IsOverlapped => IsValid && Distance < 0;
}
