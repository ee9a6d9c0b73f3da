/*
 * Puts contact and trigger hazards, a damage relay and target dummies into a small physics scene
 * and checks who is hurt, how much and how often. The constructor reduces the pilot to one 0.8
 * square collider with 100 armour, and Hazard builds a static box carrying the behaviour under
 * test. Tests set the hazard's fields right after creating it and before the next step, then step
 * until contact and compare the armour. Positions are chosen so that the pilot starts just above a
 * hazard, inside it or far away from it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>Hazards that hurt by contact, the damage relay and the practice target.</summary>
public sealed class DamageDealerTests : IDisposable
{
    /// <summary>Counts its plays.</summary>
    public sealed class CountingSound : Sound
    {
        /// <summary>
        /// Stays a plain count because Play is overridden without calling the base, so no real
        /// playback is involved.
        /// </summary>
        public int Plays;

        public override void Play() => Plays++;
    }

    readonly PilotRig rig;
    readonly DamageController controller;
    readonly BoxCollider2D pilotCollider;

    public DamageDealerTests() : this(1f) { }

    /// <summary>
    /// xUnit accepts a single public constructor on a test class, so the one taking the gravity
    /// stays private and is reached through the parameterless one.
    /// </summary>
    DamageDealerTests(float gravity)
    {
        rig = new PilotRig(gravityScale: gravity);
        rig.Armour.AdjustedStats.MaxArmor = 100f;
        rig.Armour.Value = 100f;
        // With the rig's own colliders off, the pilot's lower edge is exactly 0.4 below its
        // position, and the distances in the tests below rest on that.
        foreach (var c in rig.Pilot.GameObject.GetComponents<Collider2D>()) c.Enabled = false;
        var part = new GameObject("ColliderBody") { Tag = Tags.CharacterCollider, Layer = Layers.Character.ToInt() };
        part.Transform.SetParent(rig.Pilot.Transform, false);
        pilotCollider = part.AddComponent<BoxCollider2D>();
        pilotCollider.Size = new Vector2(0.8f, 0.8f);
        rig.Pilot.GameObject.Layer = Layers.Character.ToInt();
        controller = rig.Pilot.GameObject.AddComponent<DamageController>();
        controller.Character = rig.Pilot;
        rig.Steps();
    }

    public void Dispose() => rig.Dispose();

    VellHost Host => rig.Host;
    float Armour => rig.Armour.Value;

    /// <summary>
    /// The behaviour is added last, when its body and collider already exist. The object is active
    /// from the start, so callers must set the hazard's fields before they step.
    /// </summary>
    static T Hazard<T>(Vector2 at, Vector2 size, bool trigger = false, Layers layer = Layers.Traps) where T : Behaviour
    {
        var go = new GameObject(typeof(T).Name) { Layer = layer.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A hit of 20 repeats after half a second of real time. Counted from the first hit, the
    /// readings fall at 0.4, 0.7 and 1.3 seconds, with further hits due at 0.5 and 1.0, hence 80,
    /// 60 and 40. At a time scale of 0.25 those 1.3 seconds are just 0.325 of game time, so a pause
    /// kept in game time would fail the second row.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void RestingOnSpikesHitsForTwentyEveryHalfSecondOfRealTime(float timeScale)
    {
        Hazard<CharacterDamageInflictor>(new Vector2(0f, -1f), new Vector2(6f, 1f));
        rig.Steps();
        Time.TimeScale = timeScale;
        // The spikes' top is at −0.5, 0.1 below the pilot, so gravity brings the first hit
        // quickly; the readings are timed from there.
        Assert.True(Host.Game.StepUntil(() => Armour < 100f, 5f));
        var seen = new List<float> { Armour };
        foreach (var seconds in new[] { 0.4f, 0.3f, 0.6f })
        {
            Host.StepSeconds(seconds);
            seen.Add(Armour);
        }
        // Time scale is global state, so it is restored before the comparison that may throw.
        Time.TimeScale = 1f;
        Assert.Equal(new[] { 80f, 80f, 60f, 40f }, seen);
    }

    /// <summary>
    /// Five hits of 20 use up the 100 armour exactly, so the last one must land on 0 and still
    /// count as a kill.
    /// </summary>
    [Fact]
    public void TheFifthSpikeHitOfTwentyTakesAHundredArmourToZeroAndKills()
    {
        Hazard<CharacterDamageInflictor>(new Vector2(0f, -1f), new Vector2(6f, 1f));
        var hits = new List<float>();
        for (int i = 0; i < 400 && Armour > 0f; i++)
        {
            rig.Steps();
            // Noting a value just when it differs from the last one turns the per-step readings
            // into the list of hits.
            if (hits.Count == 0 || hits[^1] != Armour) hits.Add(Armour);
        }
        Assert.Equal(new[] { 100f, 80f, 60f, 40f, 20f, 0f }, hits);
        Assert.True(controller.IsDying);
        Assert.Equal(1, Host.Record.OverallSession!.Deaths);
    }

    /// <summary>
    /// 50 steps make one second, so 10 damage per second should take 10. The range allows one
    /// step's share of 10 × 0.02 = 0.2 either way, plus a little for rounding. The second case puts
    /// the head inside as well and expects the same range, so two colliders of one pilot must not
    /// double the damage.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagePerSecondTriggerDealsItsDamageOverGameTime(bool headInsideToo)
    {
        // Without gravity the pilot stays inside the trigger for the whole measurement.
        rig.Body.GravityScale = 0f;
        if (headInsideToo)
        {
            var head = new GameObject(DamageController.HeadColliderName) { Tag = Tags.CharacterCollider, Layer = Layers.Character.ToInt() };
            head.Transform.SetParent(rig.Pilot.Transform, false);
            head.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.4f);
        }
        var lava = Hazard<CharacterDamageInflictor>(Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        lava.reactToTrigger = true;
        lava.damageAsDps = true;
        lava.hitDamage = 10f;
        lava.ownCollider = lava.GameObject.GetComponent<BoxCollider2D>();
        rig.Steps(50);
        Assert.InRange(100f - Armour, 9.8f - 1e-3f, 10.2f + 1e-3f);
    }

    /// <summary>
    /// With handleByCollisionController set, the hazard's own 20 per half second must not apply.
    /// The pilot strikes at 2.2, which costs the body (2.2 × 25 − 2) × 0.4 = 21.2.
    /// </summary>
    [Fact]
    public void LeftToTheDamageControllerTheHazardHurtsByTheImpactFormula()
    {
        var spikes = Hazard<CharacterDamageInflictor>(new Vector2(0f, -1.5f), new Vector2(6f, 1f));
        spikes.handleByCollisionController = true;
        rig.Body.GravityScale = 0f;
        rig.Body.LinearVelocity = new Vector2(0f, -2.2f);
        for (int i = 0; i < 40 && Armour == 100f; i++) rig.Steps();
        // A further second on the spikes would add two timed hits if the inflictor still dealt its
        // own damage.
        Host.StepSeconds(1f);
        Assert.Equal(100f - 21.2f, Armour, 1);
    }

    /// <summary>
    /// The sound and the damage have separate conditions: the rock inside the trap sets off the
    /// sound, while the pilot, 20 units away, keeps its full armour.
    /// </summary>
    [Fact]
    public void ATriggerSoundPlaysForAnyColliderWhileReadyAndOnlyThePilotIsHurt()
    {
        rig.Body.Position = new Vector2(20f, 0f);
        var trap = Hazard<CharacterDamageInflictor>(Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        trap.reactToTrigger = true;
        trap.ownCollider = trap.GameObject.GetComponent<BoxCollider2D>();
        var sound = trap.GameObject.AddComponent<CountingSound>();
        trap.sound = sound;
        var rock = new GameObject("Rock");
        rock.AddComponent<Rigidbody2D>().GravityScale = 0f;
        rock.AddComponent<CircleCollider2D>().Radius = 0.3f;
        rig.Steps(3);
        Assert.True(sound.Plays >= 1);
        Assert.Equal(100f, Armour);
    }

    /// <summary>
    /// Checks both ends of the effect: it runs while the pilot lies on the lava and stops within
    /// three steps of leaving it.
    /// </summary>
    [Fact]
    public void ALavaHazardDrivesTheLavaEffectWhileThePilotTouchesIt()
    {
        var effect = new GameObject("LavaImpact").AddComponent<LavaImpact>();
        var lava = Hazard<CharacterDamageInflictor>(new Vector2(0f, -1f), new Vector2(6f, 1f));
        lava.IsLava = true;
        lava.damageType = DamageType.Fire;
        rig.Steps(10);
        Assert.True(effect.Playing);
        Assert.Equal(DamageType.Fire, controller.LastDamageType);
        // Gravity and velocity are cleared along with the move, so the pilot hangs at a height of
        // 5 and cannot fall back onto the lava.
        rig.Body.GravityScale = 0f;
        rig.Body.Position = new Vector2(0f, 5f);
        rig.Body.LinearVelocity = Vector2.Zero;
        rig.Steps(3);
        Assert.False(effect.Playing);
    }

    /// <summary>
    /// The trap's top is at −0.3 and the pilot's lower edge at −0.4, so they overlap by 0.1 from
    /// the start. The hit has to turn the downward velocity upward and also free the pilot from the
    /// overlap.
    /// </summary>
    [Fact]
    public void ATriggerHitReflectsThePilotOffTheHazardAndOutOfIt()
    {
        rig.Body.GravityScale = 0f;
        var trap = Hazard<CharacterDamageInflictor>(new Vector2(0f, -1f), new Vector2(6f, 1.4f), trigger: true);
        trap.reactToTrigger = true;
        trap.repulseOnHit = true;
        trap.ownCollider = trap.GameObject.GetComponent<BoxCollider2D>();
        rig.Body.LinearVelocity = new Vector2(2f, -2f);
        for (int i = 0; i < 20 && Armour == 100f; i++) rig.Steps();
        Assert.Equal(80f, Armour);
        var v = rig.Body.LinearVelocity;
        // The pilot came in at 2 along both axes. More than 3 on both means that the reflection
        // adds speed, while x keeps its direction because the surface is level.
        Assert.True(v.Y > 3f && v.X > 3f, $"velocity {v}");
        // One step is enough to leave the trigger; staying inside would expose the pilot to
        // another hit.
        rig.Steps();
        Assert.False(pilotCollider.IsTouching(trap.GameObject.GetComponent<BoxCollider2D>()!));
    }

    /// <summary>
    /// DamageInflictor has no pause between hits on a Killable: five steps of contact cost 100,
    /// which is 20 per step, unlike the half second between hits on the pilot.
    /// </summary>
    [Fact]
    public void ASawHurtsOtherDamageablesOnEveryStepOfTheContact()
    {
        rig.Body.Position = new Vector2(30f, 0f);
        Hazard<DamageInflictor>(new Vector2(0f, -1f), new Vector2(6f, 1f));
        var crate = new GameObject("Crate");
        // The crate stays inactive while it is put together, so the health of 1000 is in place
        // before Killable comes to life.
        crate.SetActive(false);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        var killable = crate.AddComponent<Killable>();
        killable.health = 1000f;
        crate.SetActive(true);
        for (int i = 0; i < 60 && killable.Health == 1000f; i++) rig.Steps();
        float first = killable.Health;
        rig.Steps(5);
        Assert.Equal(first - 100f, killable.Health, 2);
    }

    /// <summary>
    /// The filter is a layer mask tested against the source layer, here 12. ~0 has each bit set and
    /// lets the damage through, while ~(1 &lt;&lt; 12) lacks just that bit and blocks it. Blocked
    /// damage must reach neither the pilot nor the event's listeners.
    /// </summary>
    [Theory]
    // filter has the source layer, forwarded damage
    [InlineData(true, 5f)]
    [InlineData(false, 0f)]
    public void AForwarderPassesFilteredDamageOnToThePilot(bool inFilter, float forwarded)
    {
        var relay = new GameObject("Feet").AddComponent<DamageForwarder>();
        relay.ForwardToCharacter = true;
        relay.filter = inFilter ? ~0 : ~(1 << 12);
        float events = 0f;
        relay.DmgEvent.AddListener(d => events += d);
        rig.Steps();
        relay.InflictDamage(5f, Vector2.Zero, Vector2.Zero, 12, DamageType.Default, null, this);
        Assert.Equal((100f - forwarded, forwarded), (Armour, events));
        // ForwardTo is not assigned by the test: the relay finds the pilot's controller itself,
        // and it is still null after blocked damage.
        Assert.Same(inFilter ? controller : null, relay.ForwardTo);
    }

    /// <summary>
    /// The source layer decides whether a dummy reacts. The enemy shot carries the same damage of 3
    /// as the strong one, yet leaves its dummy kinematic and at rest.
    /// </summary>
    [Fact]
    public void ATargetDummyIgnoresEnemyShotsAndIsPushedHarderByStrongerShots()
    {
        // Dummies stand 5 apart at a height of 10, clear of one another and of the pilot, so the
        // shot is what moves them.
        TargetDummy Dummy(float x)
        {
            var go = new GameObject("Dummy");
            go.Transform.Position = new Vector3(x, 10f, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            body.GravityScale = 0f;
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var dummy = go.AddComponent<TargetDummy>();
            dummy.ownRigidbody = body;
            return dummy;
        }
        var weak = Dummy(-5f);
        var strong = Dummy(0f);
        var enemy = Dummy(5f);
        rig.Steps();
        weak.InflictDamage(1f, new Vector2(-5f, 10f), Vector2.UnitX, Layers.Player1Projectiles.ToInt(), DamageType.Default, null, null);
        strong.InflictDamage(3f, new Vector2(0f, 10f), Vector2.UnitX, Layers.Player1Projectiles.ToInt(), DamageType.Default, null, null);
        enemy.InflictDamage(3f, new Vector2(5f, 10f), Vector2.UnitX, Layers.EnemyProjectiles.ToInt(), DamageType.Default, null, null);
        rig.Steps();
        Assert.Equal(RigidbodyType2D.Kinematic, enemy.ownRigidbody!.BodyType);
        Assert.Equal(Vector2.Zero, enemy.ownRigidbody.LinearVelocity);
        Assert.True(weak.ownRigidbody!.LinearVelocity.X > 0f);
        // The push grows in proportion to damage: 3 against 1 gives three times the speed.
        Assert.Equal(3f * weak.ownRigidbody.LinearVelocity.X, strong.ownRigidbody!.LinearVelocity.X, 2);
    }
}
