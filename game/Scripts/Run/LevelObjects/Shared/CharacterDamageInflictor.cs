/*
 * Sorts contacts with a hazard into those that hurt the pilot and those that do not. Solid
 * contacts go through hit(), or straight to the damage controller when handleByCollisionController
 * is set, and trigger contacts go through hitTrigger(). Both methods share one cooldown, which
 * Update() ticks back to ready. ContactDamage deals the damage and the push, so the code here only
 * decides whether a contact counts.
 */
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// A hazard that hurts only the pilot: by collision or by trigger, with a fixed hit and a real-time cooldown, as
/// damage per second inside a trigger, or left to the pilot's damage controller (the impact formula).
/// </summary>
public class CharacterDamageInflictor : Behaviour
{
    public bool handleByCollisionController;
    public float hitDamage = 20f;
    public bool damageAsDps;
    public DamageType damageType;
    public float hitCooldown = 0.5f;
    public bool dontAddForces;
    public bool repulseOnHit;
    public float repulsionBoost = 5f;
    public bool reactToTrigger;
    public Collider2D? ownCollider;
    public float repulseAngleCorrection = 90f;
    public bool IsLava;
    public Sound? sound;

    HitCooldown cooldown;
    // The physics step of the last damage-per-second share: the pilot's head and body in the trigger burn once.
    double dpsStep = double.NaN;

    public bool inflictedThisFrame => cooldown.inflictedThisFrame;

    public void intervalElapsed() => cooldown.intervalElapsed();

    protected override void Update() => cooldown.Tick();

    protected override void OnDisable() => cooldown.Lose();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (handleByCollisionController)
        {
            if (collision.GameObject.IsInLayer(Layers.Character)) DamageController.Instance.OrNull()?.CalculateDamageCollision(collision);
        }
        else hit(collision);
    }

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
        if (reactToTrigger || handleByCollisionController) return;
        bool isCharacter = ContactDamage.IsCharacterCollider(collision.Collider);
        // Runs before the cooldown check, so the lava effect gets each contact step with the
        // pilot, even those that deal no damage.
        if (isCharacter && IsLava) LavaImpact.Instance.OrNull()?.Hit(collision);
        if (!isCharacter || cooldown.inflictedThisFrame) return;
        if (sound != null) sound.Play();
        // Enter and stay both lead here, so a lasting contact hurts once per cooldown: at 0.5, a
        // hit at second 3 blocks others until an Update at 3.5 or later.
        cooldown.Start(hitCooldown);
        ContactDamage.HitPlayer(collision, hitDamage, GameObject.Layer, damageType);
        if (dontAddForces) return;
        ContactDamage.PushOrCarry(this, collision, repulseOnHit, repulsionBoost);
    }

    void hitTrigger(Collider2D other)
    {
        if (!reactToTrigger || handleByCollisionController || cooldown.inflictedThisFrame) return;
        if (sound != null) sound.Play();
        if (!other.GameObject.IsInLayer(Layers.Character)) return;
        float damage = hitDamage;
        if (damageAsDps)
        {
            // NaN equals no number, so the first share passes; a second pilot collider in the same
            // physics step finds that time stored and is skipped.
            if (dpsStep == Time.FixedTimeAsDouble) return;
            dpsStep = Time.FixedTimeAsDouble;
            // Scales the rate to one step: 20 per second over a step of 0.02 s is 0.4. The
            // cooldown stays untouched here, as starting it would block the steps that follow.
            damage = hitDamage * Time.FixedDeltaTime;
        }
        else cooldown.Start(hitCooldown);
        ContactDamage.HitPlayerInTrigger(this, ownCollider, other, damage, damageType, repulseOnHit, repulsionBoost, repulseAngleCorrection);
    }
}
