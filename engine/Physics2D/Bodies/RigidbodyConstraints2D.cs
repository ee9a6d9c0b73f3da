/*
 * Bit flags by which Rigidbody2D holds position axes or rotation still.
 */
namespace Engine.PhysicsSystem.Bodies;

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    /// <summary>
    /// As a mask (1 | 2 = 3), it matches either frozen axis.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}
