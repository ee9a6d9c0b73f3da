/*
 * Stands in for another damageable: a hit that passes the layer filter raises DmgEvent, even with
 * no target, then goes on with its collider and damager replaced by null.
 */
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A damageable relay: passes damage from the layers of <see cref="filter"/> on to another damageable or the pilot.</summary>
public class DamageForwarder : Behaviour, IDamagable
{
    [Serializable]
    public class DamageEvent : SceneEvent<float>;

    public EngineObject? forwardToIDamagable;
    public bool ForwardToCharacter;
    public DamageEvent DmgEvent = new();
    public LayerMask filter = ~0;

    IDamagable? forwardTo;

    public IDamagable? ForwardTo
    {
        get => forwardTo;
        set => forwardTo = value;
    }

    protected override void Start()
    {
        if (forwardToIDamagable != null) forwardTo = forwardToIDamagable as IDamagable;
    }

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        if (!filter.IsInMask(damageSourceLayer)) return;
        DmgEvent.Invoke(damage);
        // Looked up at each hit, so the current controller replaces whatever target was held.
        if (ForwardToCharacter) forwardTo = DamageController.Instance;
        var target = forwardTo;
        // The interface reference only compares by reference; matching it as EngineObject applies
        // that type's own null test, which can hold for a reference that is still set.
        if (target == null || (target is EngineObject gone && gone == null)) return;
        target.InflictDamage(damage, hitPosition, hitDirection, damageSourceLayer, damageType, null, null);
    }
}
