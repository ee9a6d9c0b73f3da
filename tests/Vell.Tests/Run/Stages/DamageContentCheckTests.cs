/*
 * Builds small object trees in code, one per damage set-up, and passes each to DamageContentCheck
 * with a made-up scene path. Cases pairs a builder with a fragment of the expected message, or
 * null for a set-up that must pass; the theory builds the tree, runs the check and inspects the
 * collected lines. The last test runs the whole stage validator over the game's own content
 * instead.
 */
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The stage check of damage dealers and damageable objects: each broken set-up is one line naming the object.</summary>
public sealed class DamageContentCheckTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The defaults describe a working dealer, so a case changes only what it wants broken. It
    /// returns the root rather than the hazard, because the check takes roots and the error names
    /// the object by its path from there, as in 'Level/Hazard'.
    /// </summary>
    static GameObject Dealer(bool trigger, bool triggerCollider, bool own, float damage = 20f, float cooldown = 0.5f, bool dps = false)
    {
        var level = new GameObject("Level");
        var go = new GameObject("Hazard");
        go.Transform.SetParent(level.Transform, false);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = triggerCollider;
        var dealer = go.AddComponent<CharacterDamageInflictor>();
        dealer.reactToTrigger = trigger;
        dealer.ownCollider = own ? box : null;
        dealer.hitDamage = damage;
        dealer.hitCooldown = cooldown;
        dealer.damageAsDps = dps;
        return level;
    }

    static GameObject Breakable(Action<Killable> setup)
    {
        var level = new GameObject("Level");
        var go = new GameObject("Crate");
        go.Transform.SetParent(level.Transform, false);
        var k = go.AddComponent<Killable>();
        // Set before the callback runs, so that a case can overwrite it: "no health" puts it back
        // to 0, while the other crates stay valid in this respect and report only their own
        // problem.
        k.health = 30f;
        setup(k);
        return level;
    }

    static Rigidbody2D Pickup() => new GameObject("Pickup").AddComponent<Rigidbody2D>();

    /// <summary>
    /// The objects are wrapped in functions because xUnit reads this static member without a test
    /// instance; calling the function inside the test creates them only once the host exists.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, string?> Cases => new()
    {
        { "spikes", () => Dealer(trigger: false, triggerCollider: false, own: false), null },
        { "lava", () => Dealer(trigger: true, triggerCollider: true, own: true, dps: true), null },
        { "trigger without trigger collider", () => Dealer(trigger: true, triggerCollider: false, own: true), "has no trigger collider" },
        { "trigger without own collider", () => Dealer(trigger: true, triggerCollider: true, own: false), "ownCollider is not set" },
        { "collision with only a trigger", () => Dealer(trigger: false, triggerCollider: true, own: false), "no solid collider" },
        { "no damage", () => Dealer(trigger: false, triggerCollider: false, own: false, damage: 0f), "hitDamage is 0" },
        { "negative cooldown", () => Dealer(trigger: false, triggerCollider: false, own: false, cooldown: -1f), "hitCooldown is -1" },
        { "rate on a collision", () => Dealer(trigger: false, triggerCollider: false, own: false, dps: true), "damageAsDps works only with reactToTrigger" },
        { "crate", () => Breakable(k => k.killDrops = [new DropOnDeath { chance = 1f, minAmount = 1, maxAmount = 2, DropPrefab = Pickup() }]), null },
        { "no health", () => Breakable(k => k.health = 0f), "health is 0" },
        { "missing death state", () => Breakable(k => k.deathStateName = "break"), "needs an animator" },
        { "no pickup", () => Breakable(k => k.damageDrops = [new DropOnDamage { releaseDamage = 10f }]), "damageDrops[0].DropPrefab" },
        { "no release damage", () => Breakable(k => k.damageDrops = [new DropOnDamage { DropPrefab = Pickup() }]), "releaseDamage is 0" },
        { "chance above 1", () => Breakable(k => k.killDrops = [new DropOnDeath { chance = 2f, DropPrefab = Pickup() }]), "chance is 2" },
        { "amounts reversed", () => Breakable(k => k.killDrops = [new DropOnDeath { chance = 1f, minAmount = 3, maxAmount = 1, DropPrefab = Pickup() }]), "amounts 3 to 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachBrokenSetUpIsOneLineNamingTheSceneAndTheObject(string name, Func<GameObject> build, string? problem)
    {
        var root = build();
        var errors = new List<string>();
        DamageContentCheck.Check([root], "stages/x.scene.json", errors);
        if (problem == null)
        {
            Assert.True(errors.Count == 0, name + ": " + string.Join("\n", errors));
            return;
        }
        // Exactly one line is demanded, so a set-up that breaks two rules at once fails here. That
        // is why the drop without a prefab still has a release damage of 10, and the drop without
        // release damage has a prefab.
        var line = Assert.Single(errors);
        Assert.StartsWith("stages/x.scene.json: object 'Level/", line);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// Any error from the validator fails this test, not only one about damage, and the message
    /// lists them all.
    /// </summary>
    [Fact]
    public void TheCampaignsStagesPassTheCheck()
    {
        var errors = StageValidator.Check();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
