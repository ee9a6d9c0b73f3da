using Engine.PhysicsSystem;

namespace Vell;

/// <summary>Counts every collision of its object with a load on the "Transportable" layer.</summary>
public class ActivateByTransportableHandler : GenericObjectiveHandler
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Collider != null && collision.Collider.GameObject.IsInLayer(Layers.Transportable)) Increment(1);
    }
}
