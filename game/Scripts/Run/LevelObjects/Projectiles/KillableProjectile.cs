/*
 * Gives a projectile health that damage can use up. SetHealth sets both the current health and the
 * reference for the bar; the two full InflictDamage overloads subtract, and at 0 or below hold
 * Health at 0, call the inherited Hit and then OnDie for the drops.
 */
using System.Numerics;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>A projectile that can itself be shot down: at no health it takes its hit and drops its kill drops.</summary>
public class KillableProjectile : Projectile, IDamagable
{
    public HealthBar? healthBar;
    public float Health;
    public float startHealth;
    public DropOnDeath[] killDrops = [];

    public void SetHealth(float health)
    {
        Health = startHealth = health;
        if (healthBar != null) healthBar.Percentage = 1f;
    }

    public virtual void InflictDamage(float damage, DamageType damageType) =>
        InflictDamage(damage, Vector2.Zero, Vector2.Zero, 0, damageType, null, null);

    public virtual void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        Health -= damage;
        if (Health <= 0f)
        {
            Health = 0f;
            // No collision is known here, so the projectile's own collider object stands as what
            // was hit.
            Hit(this.collider != null ? this.collider.GameObject : null, hitPosition, hitDirection);
            OnDie();
        }
        if (healthBar != null) healthBar.Percentage = startHealth != 0f ? Health / startHealth : 0f;
    }

    public virtual void InflictDamage(float damage, Collision2D collision, DamageType damageType)
    {
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        Health -= damage;
        if (Health <= 0f)
        {
            Health = 0f;
            Hit(collision.GameObject, contact.Point, contact.Normal);
            OnDie();
        }
        // With 30 start health, 12 damage leaves 18 and shows 0.6; a start health of 0 shows an
        // empty bar instead of dividing by zero.
        if (healthBar != null) healthBar.Percentage = startHealth != 0f ? Health / startHealth : 0f;
    }

    public virtual void OnDie()
    {
        var at = Transform.Position;
        foreach (var drop in killDrops) drop?.DoDrop(at);
    }
}
