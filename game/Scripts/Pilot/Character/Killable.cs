/*
 * Takes damage until health runs out, then runs a death in two stages. InflictDamage or Kill leads
 * to OnDie, which fires the kill events and then either goes straight to OnDoneDying or waits for
 * the death animation in OnDying first. OnDoneDying counts the kill, fires onDied and may destroy
 * the object. Died is set at the start of that path and blocks both further damage and a second
 * death.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Tarnwick;

namespace Vell;

/// <summary>
/// The base of damageable level objects: health, health bar, damage and death drops, the death sequence (die,
/// dying animation, done dying) and the kill count of the run. A dead or indestructible object ignores damage.
/// </summary>
public class Killable : Behaviour, IDamagable
{
    /// <summary>An event wired in scene data carrying the attacker.</summary>
    [Serializable]
    public class AttackerEvent : SceneEvent<object?>;

    /// <summary>
    /// The death drops are released at one of two moments: OnKill as OnDie begins the death, before
    /// any animation, or OnDied once OnDoneDying ends it. Both methods call drop, and their tests
    /// on dropTiming let just one of them through.
    /// </summary>
    public enum DropTiming
    {
        OnDied = 0,
        OnKill = 1,
    }

    public bool IgnoreDeathForObjectives;
    public bool indestructible;
    public HealthBar? healthBar;
    public float health;
    public bool destroyWhenDoneDying;
    public DropTiming dropTiming;
    public Transform? dropLocation;
    public Animator? animator;
    public string deathStateName = "";
    public DropOnDamage[] damageDrops = [];
    public DropOnDeath[] killDrops = [];
    public bool disableCollidersOnDeath;
    public bool disableCollidersAfterDeath;
    public Collider2D[] colliders = [];
    public Rigidbody2D[] rigidbodies = [];
    public SceneEvent onDie = new();
    public SceneEvent onDied = new();
    public AttackerEvent onKilledBy = new();
    public AttackerEvent onDamagedBy = new();

    protected float currentHealth;
    protected bool isEnemy;
    protected bool killedByPlayer;

    public bool Died { get; protected set; }

    public float Health
    {
        get => currentHealth;
        set => currentHealth = value;
    }

    public bool IsEnemy => isEnemy;
    public bool KilledByPlayer => killedByPlayer;

    protected override void OnEnable()
    {
        isEnemy = GameObject.IsInLayer(Layers.Enemies);
        currentHealth = health;
    }

    protected override void Start() { }

    public virtual void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        if (indestructible || Died) return;
        currentHealth -= damage;
        if (currentHealth <= 0f)
        {
            currentHealth = 0f;
            // Must be set before OnDie: without a death state OnDoneDying runs inside that call
            // and reads it to count the kill.
            killedByPlayer = damageSourceLayer.IsInLayers(Layers.OnlyPlayer);
            OnDie(damager);
        }
        // Reached on the lethal hit too, as are the damage drops and events below. 20 damage on a
        // health of 50 shows 30 / 50 = 0.6; a health of zero shows an empty bar instead of
        // dividing by it.
        if (healthBar != null) healthBar.Percentage = health != 0f ? currentHealth / health : 0f;
        foreach (var drop in damageDrops)
            drop?.InflictDamage(damage, hitPosition, hitDirection, damageSourceLayer, damageType, null, null);
        onDamagedBy.Invoke(damager);
        OnHit(damageType);
    }

    protected virtual void OnHit(DamageType damageType) { }

    /// <summary>Dies at once, whatever its health, with no killer.</summary>
    public void Kill() => OnDie(null);

    protected virtual void OnDie(object? killer)
    {
        if (Died) return;
        // Set before any event fires, so a listener that deals damage or calls Kill in turn stops
        // at a guard instead of starting a second death.
        Died = true;
        if (healthBar != null) healthBar.Percentage = 0f;
        if (disableCollidersOnDeath) disableCollidersAndRigidbodies();
        FireOnDie(killer);
        drop(dropTiming == DropTiming.OnKill);
        if (string.IsNullOrEmpty(deathStateName)) OnDoneDying();
        else OnDying().Forget();
    }

    protected virtual async Task OnDying()
    {
        if (animator != null) await AnimatorHelper.PlayAndAwaitState(animator, deathStateName, 0);
        OnDoneDying();
    }

    protected virtual void OnDoneDying()
    {
        // Skipped when OnDie has already switched them off at the start of the death.
        if (disableCollidersAfterDeath && !disableCollidersOnDeath) disableCollidersAndRigidbodies();
        if (isEnemy && !IgnoreDeathForObjectives && killedByPlayer)
        {
            var session = MainController.Progress?.CurrentProgress?.CurrentSession;
            if (session != null) session.KillCount++;
        }
        drop(dropTiming == DropTiming.OnDied);
        onDied.Invoke();
        if (destroyWhenDoneDying) Destroy(GameObject);
    }

    /// <summary>Releases the death drops at the drop location (or here) when <paramref name="execute"/>.</summary>
    public void drop(bool execute)
    {
        if (!execute) return;
        var origin = dropLocation != null ? dropLocation.Position : Transform.Position;
        foreach (var d in killDrops) d?.DoDrop(origin);
    }

    public void disableCollidersAndRigidbodies()
    {
        foreach (var c in colliders)
            if (c != null) c.Enabled = false;
        foreach (var b in rigidbodies)
            if (b != null) b.Simulated = false;
    }

    public void EnableCollidersAndRigidbodies()
    {
        foreach (var c in colliders)
            if (c != null) c.Enabled = true;
        foreach (var b in rigidbodies)
            if (b != null) b.Simulated = true;
    }

    public void FireOnDie(object? killer)
    {
        // A destroyed engine object is still a live reference held as object, so the plain null
        // test misses it. Comparing it as an EngineObject catches it, and onKilledBy stays silent
        // while onDie still fires.
        if (killer != null && !(killer is EngineObject gone && gone == null)) onKilledBy.Invoke(killer);
        onDie.Invoke();
    }

    public void FireOnDied() => onDied.Invoke();
}
