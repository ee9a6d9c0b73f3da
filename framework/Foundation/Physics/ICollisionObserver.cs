using Engine.PhysicsSystem;

namespace Tarnwick;

/// <summary>Receives the collision contacts a <see cref="CollisionForwarder"/> passes on.</summary>
public interface ICollisionObserver
{
    void OnCollisionEnter2D(Collision2D collision);
    void OnCollisionStay2D(Collision2D collision);
    void OnCollisionExit2D(Collision2D collision);
}
