using System.Numerics;

namespace Vell;

/// <summary>A moving hazard that carries the pilot standing on it.</summary>
public interface IMovingObject
{
    Vector2 Velocity { get; }
}
