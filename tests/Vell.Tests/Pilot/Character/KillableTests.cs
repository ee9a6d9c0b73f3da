/*
 * Builds a Killable with counters on its hook and events, hits it and checks which reactions came,
 * how often and when. Make assembles the target while its object is inactive, lets the test
 * configure it and then activates it, so the component is enabled with its final settings.
 * DamageFixture supplies the host, the pickup template and the search for spawned pickups. Hits
 * act at once, whereas drops and destruction are read after stepping the host. Tests with a death
 * animation step in parts to look before and after its end.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>Health, the death sequence, drops and kill counting of damageable level objects.</summary>
public sealed class KillableTests : DamageFixture
{
    /// <summary>Counts the hit hook and every event.</summary>
    public sealed class Probe : Killable
    {
        /// <summary>
        /// Dies and Dieds separate the moment of the kill from the end of dying, which lie apart
        /// when a death animation plays.
        /// </summary>
        public int Hits, Dies, Dieds, KilledBy, DamagedBy;

        /// <summary>
        /// Make activates the object once, after setup, so each listener is registered a single
        /// time and a count of 1 means one event.
        /// </summary>
        protected override void OnEnable()
        {
            base.OnEnable();
            onDie.AddListener(() => Dies++);
            onDied.AddListener(() => Dieds++);
            onKilledBy.AddListener(_ => KilledBy++);
            onDamagedBy.AddListener(_ => DamagedBy++);
        }

        protected override void OnHit(DamageType damageType) => Hits++;
    }

    Probe Make(float health = 10f, int layer = 0, Action<Probe>? setup = null)
    {
        var go = new GameObject("Target") { Layer = layer };
        // While the object is inactive, adding the component does not enable it yet, so health and
        // whatever setup assigns are in place when OnEnable runs.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.health = health;
        setup?.Invoke(probe);
        go.SetActive(true);
        Host.Step();
        return probe;
    }

    /// <summary>
    /// Certain chance and equal bounds take the randomness out: each payout is exactly one pickup.
    /// </summary>
    DropOnDeath OneDrop() => new() { chance = 1f, minAmount = 1, maxAmount = 1, DropPrefab = PickupTemplate };

    /// <summary>
    /// Health starts at 10. Overkill by 25 is cut to 0 rather than leaving −15, and −5 heals to 15,
    /// above the starting value.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 0f)]
    [InlineData(9.999f, false, 0.001f)]
    [InlineData(25f, true, 0f)]
    [InlineData(-5f, false, 15f)]
    public void AHitToExactlyZeroKillsAndNegativeDamageHealsWithoutCap(float damage, bool dies, float left)
    {
        var target = Make();
        ((IDamagable)target).InflictDamage(damage, DamageType.Default);
        Assert.Equal(dies, target.Died);
        Assert.Equal(left, target.Health, 3);
    }

    [Fact]
    public void ASecondHitInTheFrameOfTheKillIsIgnoredEntirely()
    {
        var feed = new DropOnDamage { releaseDamage = 5f, DropPrefab = PickupTemplate };
        var target = Make(setup: p =>
        {
            p.killDrops = [OneDrop()];
            p.damageDrops = [feed];
        });
        // The second, identical hit comes without a step in between, so the target is dead but
        // still exists. Had it counted, the hit counters would read 2 and the damage drops would
        // pay out again.
        target.InflictDamage(10f, Vector2.Zero, Vector2.UnitX, 13, DamageType.Default, null, this);
        target.InflictDamage(10f, Vector2.Zero, Vector2.UnitX, 13, DamageType.Default, null, this);
        Host.Step();
        Assert.Equal((1, 1, 1, 1, 1), (target.Hits, target.Dies, target.Dieds, target.KilledBy, target.DamagedBy));
        Assert.Equal(3, Pickups().Length); // two paid out for 10 damage, one death drop
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheKillerIsNamedOnlyWhenThereIsOne(bool withDamager, int killedBy)
    {
        var target = Make();
        if (withDamager) target.InflictDamage(10f, Vector2.Zero, Vector2.Zero, 0, DamageType.Fire, null, this);
        else ((IDamagable)target).InflictDamage(10f, DamageType.Fire);
        // A kill without a damager still raises the die and damaged-by events; just the killed-by
        // event is left out.
        Assert.Equal((killedBy, 1, 1, 1), (target.KilledBy, target.Dies, target.DamagedBy, target.Hits));
    }

    [Fact]
    public void IndestructibleObjectsIgnoreDamage()
    {
        var target = Make(setup: p => p.indestructible = true);
        ((IDamagable)target).InflictDamage(50f, DamageType.Default);
        Assert.Equal((false, 10f, 0), (target.Died, target.Health, target.Hits));
    }

    [Theory]
    [InlineData(Killable.DropTiming.OnKill)]
    [InlineData(Killable.DropTiming.OnDied)]
    public void DeathDropsComeAtTheKillOrAfterTheDeathAnimation(Killable.DropTiming timing)
    {
        var target = Make(setup: p =>
        {
            // Setup runs before activation, so the animator and its controller are ready when the
            // target is enabled. The state name is what makes dying last beyond the killing call.
            p.animator = p.GameObject.AddComponent<Animator>();
            p.animator.Controller = Content.Load<AnimatorController>("crate");
            p.deathStateName = "break";
            p.dropTiming = timing;
            p.killDrops = [OneDrop()];
        });
        ((IDamagable)target).InflictDamage(10f, DamageType.Default);
        Host.Step();
        // One step after the kill the animation is still running, so a pickup here can come from
        // the OnKill timing alone.
        Assert.Equal((timing == Killable.DropTiming.OnKill ? 1 : 0, 0), (Pickups().Length, target.Dieds));
        Host.StepSeconds(0.3f);
        Assert.Equal(0, target.Dieds);
        Host.StepSeconds(0.3f);
        // Dying ends between 0.3 and 0.6 seconds. A single pickup for both timings also shows that
        // the drop is not paid a second time at the end.
        Assert.Equal((1, 1), (Pickups().Length, target.Dieds));
    }

    [Fact]
    public void WithoutDeathStateDyingEndsInTheKillingCallAndTheObjectIsHandedForDestruction()
    {
        var target = Make(setup: p => p.destroyWhenDoneDying = true);
        ((IDamagable)target).InflictDamage(10f, DamageType.Default);
        // Read before any step: with no death state to play, the died event is raised inside
        // InflictDamage itself.
        Assert.Equal(1, target.Dieds);
        Host.Step();
        // The local reference still exists, so this relies on the engine's equality, where a
        // destroyed object compares equal to null.
        Assert.True(target == null);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void CollidersAreSwitchedOffOnceAtDeathOrAfterDying(bool onDeath, bool afterDeath)
    {
        var switches = 0;
        BoxCollider2D box = null!;
        var target = Make(setup: p =>
        {
            box = p.GameObject.AddComponent<BoxCollider2D>();
            p.colliders = [box];
            p.disableCollidersOnDeath = onDeath;
            p.disableCollidersAfterDeath = afterDeath;
            p.animator = p.GameObject.AddComponent<Animator>();
            p.animator.Controller = Content.Load<AnimatorController>("crate");
            p.deathStateName = "break";
            // Looks at the box at the moment of the died event, so a switch-off after dying must
            // already have happened when the listeners run.
            p.onDied.AddListener(() => switches += box.Enabled ? 0 : 1);
        });
        ((IDamagable)target).InflictDamage(10f, DamageType.Default);
        Assert.Equal(!onDeath, box.Enabled);
        box.Enabled = true; // only a second switch-off would show now
        Host.StepSeconds(0.6f);
        Assert.Equal(1, target.Dieds);
        // With both flags set, the box that the test turned on again stays on: the switch-off at
        // death is not repeated after dying.
        Assert.Equal(onDeath, box.Enabled);
        Assert.Equal(onDeath ? 0 : 1, switches);
    }

    [Theory]
    // object's layer, source layer, ignored for objectives, kills counted
    [InlineData(Layers.Enemies, 13, false, 1)]
    [InlineData(Layers.Enemies, 13, true, 0)]
    [InlineData(Layers.Default, 13, false, 0)]
    [InlineData(Layers.Enemies, 0, false, 0)]
    [InlineData(Layers.Enemies, 16, false, 0)]
    public void KillsCountOnlyForEnemiesKilledByThePlayersLayer(Layers layer, int source, bool ignored, int kills)
    {
        var session = Host.Record.StartGameSession();
        var target = Make(layer: layer.ToInt(), setup: p => p.IgnoreDeathForObjectives = ignored);
        // The damager is null on purpose. The kill is credited by the source layer alone, here 13,
        // together with the target's own layer and its ignore flag.
        target.InflictDamage(10f, Vector2.Zero, Vector2.Zero, source, DamageType.Default, null, null);
        Assert.True(target.Died);
        Assert.Equal(kills, session.KillCount);
    }

    [Fact]
    public void TheHealthBarShowsTheFractionLeft()
    {
        // A free-standing transform is enough, as the bar shows its fraction through the X scale
        // of whatever fill it is given.
        var fill = new GameObject("Fill").Transform;
        var target = Make(setup: p =>
        {
            p.healthBar = p.GameObject.AddComponent<HealthBar>();
            p.healthBar.fill = fill;
        });
        ((IDamagable)target).InflictDamage(2.5f, DamageType.Default);
        // 10 − 2.5 leaves 7.5, a fraction of 0.75. The next hit of 20 overshoots, and the bar must
        // stop at 0 instead of turning negative.
        Assert.Equal(0.75f, target.healthBar!.Percentage, 4);
        Assert.Equal(0.75f, fill.LocalScale.X, 4);
        ((IDamagable)target).InflictDamage(20f, DamageType.Default);
        Assert.Equal(0f, target.healthBar.Percentage);
    }
}
