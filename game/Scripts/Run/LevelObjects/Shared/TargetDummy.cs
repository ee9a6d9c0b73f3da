using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A practice target without health: shots of the player's projectile layer knock it about, harder for stronger shots.</summary>
public class TargetDummy : Behaviour, IDamagable
{
    public Rigidbody2D? ownRigidbody;
    public Rigidbody2D? linkedRigidbody;
    public float forceFromImpact = 20f;

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        if (!damageSourceLayer.IsInLayer(Layers.Player1Projectiles)) return;
        if (ownRigidbody != null)
        {
            ownRigidbody.BodyType = RigidbodyType2D.Dynamic;
            ownRigidbody.AddForceAtPosition(ContactDamage.Normalised(hitDirection) * forceFromImpact * damage, hitPosition);
        }
        if (linkedRigidbody != null) linkedRigidbody.BodyType = RigidbodyType2D.Dynamic;
    }
}
