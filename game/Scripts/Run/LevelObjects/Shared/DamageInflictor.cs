/*
 * Turns contacts with a hazard into damage for the pilot and for other IDamagable objects.
 * Collision enter and stay both run hit(), which splits pilot from non-pilot; trigger contacts run
 * hitTrigger(), which serves the pilot alone. A pilot hit starts the cooldown that both methods
 * check and Update() ticks back to ready. ContactDamage carries out the pilot's damage and push.
 */
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// A hazard that hurts the pilot (fixed hit with a real-time cooldown, or the impact formula of the damage
/// controller) and any other damageable thing it touches (the fixed hit on every physics step of the contact).
/// </summary>
public class DamageInflictor : Behaviour
{
    public bool handleByCollisionController;
    public float hitDamage = 20f;
    public DamageType damageType;
    public float hitCooldown = 0.5f;
    public bool repulseOnHit;
    public float repulsionBoost = 5f;
    public bool reactToTrigger;
    public Collider2D? ownCollider;
    public float repulseAngleCorrection = 90f;
    public bool IsLava;

    HitCooldown cooldown;

    public bool inflictedThisFrame => cooldown.inflictedThisFrame;

    public void intervalElapsed() => cooldown.intervalElapsed();

    protected override void Update() => cooldown.Tick();

    protected override void OnDisable() => cooldown.Lose();

    protected override void OnCollisionEnter2D(Collision2D collision) => hit(collision);

    protected override void OnCollisionStay2D(Collision2D collision) => hit(collision);

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (IsLava && ContactDamage.IsCharacterCollider(collision.Collider)) LavaImpact.Instance.OrNull()?.Stop();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (reactToTrigger && !handleByCollisionController) hitTrigger(other);
    }

    protected override void OnTriggerStay2D(Collider2D other) => hitTrigger(other);

    void hit(Collision2D collision)
    {
        bool isCharacter = ContactDamage.IsCharacterCollider(collision.Collider);
        if (isCharacter)
        {
            // Comes before the mode and cooldown checks, so the lava effect follows each contact
            // step whichever way the damage is worked out.
            if (IsLava) LavaImpact.Instance.OrNull()?.Hit(collision);
            if (handleByCollisionController)
            {
                DamageController.Instance.OrNull()?.CalculateDamageCollision(collision);
                // Leaves before the fixed hit, so the pilot is not hurt by both the formula and
                // hitDamage. Other objects skip this branch and still take the fixed hit in this
                // mode.
                return;
            }
        }
        if (reactToTrigger || cooldown.inflictedThisFrame) return;
        if (!isCharacter)
        {
            // Uses the short InflictDamage call without point or direction, and does not start the
            // cooldown, so the next stay step can hit again.
            if (collision.GameObject.GetComponent<IDamagable>() is { } target) target.InflictDamage(hitDamage, damageType);
            return;
        }
        cooldown.Start(hitCooldown);
        ContactDamage.HitPlayer(collision, hitDamage, GameObject.Layer, damageType);
        ContactDamage.PushOrCarry(this, collision, repulseOnHit, repulsionBoost);
    }

    void hitTrigger(Collider2D other)
    {
        if (!reactToTrigger || handleByCollisionController || cooldown.inflictedThisFrame) return;
        if (!other.GameObject.IsInLayer(Layers.Character)) return;
        // Started only after the layer check, so something other than the pilot in the trigger
        // cannot use up the pilot's next hit.
        cooldown.Start(hitCooldown);
        ContactDamage.HitPlayerInTrigger(this, ownCollider, other, hitDamage, damageType, repulseOnHit, repulsionBoost, repulseAngleCorrection);
    }
}
