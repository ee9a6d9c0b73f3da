
namespace Vell;

/// <summary>A pickup collected when a collider on a layer of <see cref="Collectable.CollectorMask"/> enters its trigger.</summary>
public class TriggerCollectable : Collectable
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!InMask(CollectorMask, other.GameObject.Layer)) return;
        var body = other.AttachedRigidbody;
        Collect(body != null ? body.LinearVelocity : null);
    }
}
