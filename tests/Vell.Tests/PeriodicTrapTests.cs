/*
 * Tests trap timing by running the game in frames as long as one physics step, 0.02 s, so that
 * frame counts translate directly into seconds. CountingTrap and CountingAreaTrap override the
 * traps' callbacks to log what the clock and the area report. The Trap helper builds a trap on an
 * inactive object, and each test finishes setting it up before activating it. The tests then step
 * the host's game and compare the logs, the damage taken or the thrown bodies with the expected
 * times.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>Counts the beats of its clock.</summary>
public sealed class CountingTrap : PeriodicTrap
{
    public readonly List<float> Beats = new();

    protected override void OnAction()
    {
        // The base action runs first, so the trap behaves as usual and the beat is logged with the
        // game time of its frame.
        base.OnAction();
        Beats.Add(Time.GameTime);
    }
}

/// <summary>Counts what an area trap reports.</summary>
public sealed class CountingAreaTrap : PeriodicAreaTrap
{
    public readonly List<bool> Switches = new();
    public int Emptied;

    protected override void OnPeriodicTrigger(bool on) => Switches.Add(on);

    protected override void OnAreaEmptied() => Emptied++;
}

/// <summary>The periodic traps' clock, the area trap's on and off, and the projectile trap's throws.</summary>
public sealed class PeriodicTrapTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passing the physics step as the frame length keeps frames and physics in step: 50 frames
    /// make one second.
    /// </summary>
    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    /// <summary>Frames of one physics step each until the condition holds.</summary>
    bool StepsUntil(Func<bool> condition, int limit)
    {
        // Steps before it checks, so a condition that already holds still costs one frame, and
        // false means that the limit ran out.
        for (int i = 0; i < limit; i++)
        {
            Steps(1);
            if (condition()) return true;
        }
        return false;
    }

    static T Trap<T>(float interval, float offset = 0f) where T : PeriodicTrap
    {
        var go = new GameObject("Trap") { Layer = Layers.Traps.ToInt() };
        // The object is inactive while the component is added and its clock is set, so the trap
        // starts with these values. The caller must activate it after its own settings.
        go.SetActive(false);
        var trap = go.AddComponent<T>();
        (trap.RandomStart, trap.StartOffset, trap.PeriodicInterval) = (false, offset, interval);
        return trap;
    }

    [Fact]
    public void TheClockBeatsFromItsOffsetOnceAnIntervalAndCatchesUpMissedBeatsOnePerFrame()
    {
        var trap = Trap<CountingTrap>(1f);
        trap.GameObject.SetActive(true);
        float start = Time.GameTime;
        Steps(1);
        // With no offset the first beat still comes in the second frame, not in the one that
        // starts the clock.
        Assert.Empty(trap.Beats);
        Steps(1);
        Assert.Single(trap.Beats);
        Steps(149);
        // 151 frames come to 3.02 s: the beats near 0, 1 and 2 s have come and the fourth has not.
        Assert.Equal(3, trap.Beats.Count);
        Assert.InRange(trap.Beats[1] - trap.Beats[0], 0.99f, 1.03f);
        Assert.InRange(trap.Beats[0] - start, 0.01f, 0.05f);
        trap.Enabled = false;
        Steps(200);
        Assert.Equal(3, trap.Beats.Count);
        trap.Enabled = true;
        // The beats missed in the 4 s off come one a frame, then the clock is back on its beat.
        int before = trap.Beats.Count, caughtUp = 0;
        while (true)
        {
            int count = trap.Beats.Count;
            Steps(1);
            Assert.InRange(trap.Beats.Count - count, 0, 1);
            // The first frame without a beat means the backlog is used up. The 200 frames off are
            // 4 s, which gives four missed beats, or five when one more was just due.
            if (trap.Beats.Count == count) break;
            caughtUp++;
        }
        Assert.InRange(caughtUp, 4, 5);
        Assert.Equal(before + caughtUp, trap.Beats.Count);
    }

    [Fact]
    public void ARandomStartFallsWithinTheFirstIntervalAndADeadTrapStops()
    {
        var trap = Trap<CountingTrap>(2f);
        trap.RandomStart = true;
        // One point of health, so the 5 damage dealt later is sure to kill the trap.
        trap.health = 1f;
        trap.GameObject.SetActive(true);
        float start = Time.GameTime;
        Steps(1);
        Assert.InRange(trap.nextAction - start, 0f, 2f);
        Steps(110);
        Assert.Single(trap.Beats);
        trap.InflictDamage(5f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        // Six seconds, three whole intervals, in which a living trap would have beaten again.
        Steps(300);
        Assert.Single(trap.Beats);
    }

    [Fact]
    public void AnAreaTrapStartsOffHurtsOnlyWhileOnOncePerFrameAndReportsTheAreaEmptied()
    {
        var trap = Trap<CountingAreaTrap>(1f, offset: 0.5f);
        (trap.Duration, trap.DamagePerSecond) = (0.7f, 20f);
        trap.GameObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var area = trap.GameObject.AddComponent<BoxCollider2D>();
        (area.Size, area.IsTrigger) = (new Vector2(4f, 4f), true);
        var victim = new GameObject("Victim");
        // Without gravity the victim stays at the origin in the middle of the 4 × 4 area, so the
        // damage depends only on how long the trap is on.
        victim.AddComponent<Rigidbody2D>().GravityScale = 0f;
        victim.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var probe = victim.AddComponent<DamageProbe>();
        trap.GameObject.SetActive(true);
        // 20 frames are 0.4 s, short of the 0.5 s offset, so the trap must still be off and
        // harmless.
        Steps(20);
        Assert.Equal(0f, probe.Taken);
        Assert.False(trap.triggerOn);
        Assert.True(StepsUntil(() => trap.triggerOn, 50));
        Assert.Equal([true], trap.Switches);
        float at = Time.GameTime;
        Assert.True(StepsUntil(() => !trap.triggerOn, 50));
        // 0.7 s is 35 frames; the range leaves room for about one frame more.
        Assert.InRange(Time.GameTime - at, 0.69f, 0.73f);
        Assert.Equal([true, false], trap.Switches);
        // 0.7 s at 20 a second, one step per frame.
        Assert.InRange(probe.Taken, 13.5f, 14.5f);
        Assert.Equal(Layers.Traps.ToInt(), probe.Last.Layer);
        Steps(3);
        Assert.Equal(1, trap.Emptied);
        float taken = probe.Taken;
        // Over another 0.8 s the total must stay exactly the same, although the victim has not
        // left the area.
        Steps(40);
        Assert.Equal(taken, probe.Taken);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 6f)]
    public void AProjectileTrapThrowsACopyAtEachBeatAndSpinsItOnlyWithATorqueRange(float minTorque, float maxTorque)
    {
        var prefab = Engine.ContentSystem.Content.LoadTemplate("Traps/TrapRock");
        var trap = Trap<SpawnProjectileTrap>(0.5f);
        trap.Transform.Position = new Vector3(0f, 10f, 0f);
        var mouth = new GameObject("Mouth");
        // The mouth hangs one unit below the trap, so the copies appear at y = 9.
        mouth.Transform.SetParent(trap.Transform, false);
        mouth.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        (trap.SpawnPoint, trap.projectilePrefab, trap.SpawnForce) = (mouth.Transform, prefab, new Vector3(100f, 0f, 0f));
        (trap.minRandomTorque, trap.maxRandomTorque, trap.projectileGravityScale) = (minTorque, maxTorque, 0.5f);
        trap.GameObject.SetActive(true);
        Steps(3);
        var rocks = host.Game.FindAll<Rigidbody2D>().Where(b => b.GameObject.Name.StartsWith("TrapRock", StringComparison.Ordinal)).ToList();
        Assert.Single(rocks);
        Assert.Equal(0.5f, rocks[0].GravityScale);
        // A force of 100 over one step of 0.02 s is an impulse of 2, which gives a body of mass 1
        // a speed of about 2.
        Assert.True(rocks[0].LinearVelocity.X > 1.9f, "pushed by the force for one step");
        // Compares two truths, so one line serves both rows: no torque range means no spin, and a
        // range from 2 to 6 means some spin.
        Assert.Equal(minTorque == 0f, rocks[0].AngularVelocity == 0f);
        Steps(25);
        // 28 frames are 0.56 s, past the second beat of the 0.5 s interval but well before the
        // third.
        Assert.Equal(2, host.Game.FindAll<Rigidbody2D>().Count(b => b.GameObject.Name.StartsWith("TrapRock", StringComparison.Ordinal)));
    }
}
