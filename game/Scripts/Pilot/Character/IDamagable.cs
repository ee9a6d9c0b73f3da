using System.Numerics;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// Anything that can be hurt. Every implementer provides the full form; the short and the collision forms forward
/// to it, so no form can call back into another without end.
/// </summary>
public interface IDamagable
{
    /// <summary>Damage without a place, direction, source layer (0), collider or damager.</summary>
    void InflictDamage(float damage, DamageType damageType) =>
        InflictDamage(damage, Vector2.Zero, Vector2.Zero, 0, damageType, null, null);

    /// <summary>
    /// The full form: <paramref name="hitDirection"/> is the direction the damage travelled (not normalised),
    /// <paramref name="damageSourceLayer"/> the engine layer index of the dealer, <paramref name="damager"/> the
    /// dealer itself (the killer). A negative damage heals.
    /// </summary>
    void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager);

    /// <summary>
    /// Damage from a collision record the dealer received in its own contact callback: the first contact's point,
    /// the dealer's body velocity as direction and the dealer's layer; no collider or damager.
    /// </summary>
    void InflictDamage(float damage, Collision2D collision, DamageType damageType)
    {
        if (collision.ContactCount == 0)
        {
            InflictDamage(damage, Vector2.Zero, Vector2.Zero, collision.OtherCollider.GameObject.Layer, damageType, null, null);
            return;
        }
        var contact = collision.GetContact(0);
        var body = contact.OtherRigidbody;
        var direction = body != null ? body.LinearVelocity : Vector2.Zero;
        InflictDamage(damage, contact.Point, direction, collision.OtherCollider.GameObject.Layer, damageType, null, null);
    }
}
