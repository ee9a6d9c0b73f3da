using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>A pickup with its own body, collected when a collision begins with an object on a layer of <see cref="CollectorLayerMask"/>.</summary>
public class RigidCollectable : Collectable
{
    public LayerMask CollectorLayerMask;
    public Rigidbody2D? collectableRigidbody;
    public Collider2D? collider;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!InMask(CollectorLayerMask, collision.GameObject.Layer)) return;
        Collect(collision.RelativeVelocity);
    }
}
