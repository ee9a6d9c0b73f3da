/*
 * Tests hazards that fall, rise, roll or drip by stepping the game in fixed physics steps of 0.02
 * s and checking state on the way. Steps runs a set number of frames, while StepsUntil waits for
 * an event whose exact frame does not matter. Spawn loads a hazard from its template and Block
 * puts plain geometry in its path. The last test runs several hazards and a fish together and
 * requires that their frames allocate no memory. LavaDriver serves that test by moving the lava
 * from inside the physics step.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.PhysicsSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The stalactite's fall and shatter, the rising lava's travel, the boulder's rumble and the fountain's beat.</summary>
public sealed class FallingHazardTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    /// <summary>
    /// Steps before it checks, so a condition that already holds still costs one step. Reaching the
    /// limit returns false, which lets the caller's assertion report it.
    /// </summary>
    bool StepsUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            Steps(1);
            if (condition()) return true;
        }
        return false;
    }

    static T Spawn<T>(string template, Vector2 at) where T : Component =>
        EngineObject.Instantiate(Content.LoadTemplate(template), new Vector3(at, 0f), Quaternion.Identity).GetComponent<T>()!;

    /// <summary>
    /// Without a body the object is a bare collider, the case of scenery that has no Rigidbody2D to
    /// find.
    /// </summary>
    static GameObject Block(string name, Vector2 at, Vector2 size, Layers layer, bool body = true)
    {
        var go = new GameObject(name) { Layer = layer.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        if (body) go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    public enum Below { DamageablePilot, PilotBodyWithoutDamageable, EnemyWithDamageable, GroundWithBody, SceneryWithoutBody }

    [Theory]
    [InlineData(Below.DamageablePilot, 100f, false)]
    [InlineData(Below.PilotBodyWithoutDamageable, 0f, false)]
    [InlineData(Below.EnemyWithDamageable, 100f, false)]
    [InlineData(Below.GroundWithBody, 0f, true)]
    [InlineData(Below.SceneryWithoutBody, 0f, true)]
    public void AReleasedStalactiteCrushesOnlyADamageablePilotOrEnemyAndAlwaysShatters(Below below, float damage, bool fallen)
    {
        var stalactite = Spawn<Stalactite>("Traps/Stalactite", new Vector2(0f, 6f));
        var target = below switch
        {
            Below.DamageablePilot or Below.PilotBodyWithoutDamageable => Block("Pilot", Vector2.Zero, new Vector2(2f, 1f), Layers.Character),
            Below.EnemyWithDamageable => Block("Enemy", Vector2.Zero, new Vector2(2f, 1f), Layers.Enemies),
            Below.GroundWithBody => Block("Ground", Vector2.Zero, new Vector2(6f, 1f), Layers.Ground),
            _ => Block("Rock", Vector2.Zero, new Vector2(6f, 1f), Layers.Ground, body: false),
        };
        // The probe records the damage its object takes. The other targets have none, and the null
        // fallback below gives their expected 0.
        var probe = below is Below.DamageablePilot or Below.EnemyWithDamageable ? target.AddComponent<DamageProbe>() : null;
        Steps(30);
        Assert.False(stalactite.falling);
        // After 30 steps the stalactite has not moved at all, so the later fall comes from Fall
        // and not from gravity acting since the spawn.
        Assert.Equal(new Vector2(0f, 6f), stalactite.Rigidbody!.Position);
        stalactite.Fall();
        Assert.True(StepsUntil(() => stalactite.Shattering, 150), "it reached what lies below");
        Assert.Equal(fallen, stalactite.fallen);
        Assert.Equal(damage, probe?.Taken ?? 0f);
        Assert.False(stalactite.spriteRenderer!.Enabled);
        Assert.False(stalactite.ownCollider!.Enabled);
        // The variable still refers to the component, but comparing it with null turns true once
        // the engine has destroyed it.
        Assert.True(StepsUntil(() => stalactite == null, 150), "shattered and removed");
    }

    [Fact]
    public void AShotDownStalactiteFallsOnceAndHitsAgainChangeNothing()
    {
        var stalactite = Spawn<Stalactite>("Traps/Stalactite", new Vector2(0f, 6f));
        Steps(2);
        var sound = stalactite.CrackleSound!.source!;
        stalactite.InflictDamage(10f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        Assert.True(stalactite.falling);
        // A hit releases the stalactite without killing it. Death would be a different outcome
        // from falling.
        Assert.False(stalactite.Died);
        Assert.Equal(RigidbodyType2D.Dynamic, stalactite.Rigidbody!.BodyType);
        Assert.True(stalactite.DustParticles!.IsStopped || !stalactite.DustParticles.IsEmitting);
        // Stopped by hand, so that a second crackle from the hit or the call to Fall below would
        // be heard as playing.
        sound.Stop();
        stalactite.InflictDamage(10f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        stalactite.Fall();
        Assert.False(sound.IsPlaying, "the crackle plays only at the first release");
        Steps(20);
        Assert.True(stalactite.Rigidbody.Position.Y < 5.5f, "it drops under gravity");
    }

    [Fact]
    public void LavaDrivenDownForItsDurationSinksByItsDeltaStopsAndRisesBackToItsStart()
    {
        var lava = Spawn<RisingLava>("Traps/RisingLava", new Vector2(0f, -10f));
        Steps(2);
        float start = lava.rigidbody!.Position.Y;
        Assert.Equal(-10f, start, 3);
        // A little over 4 s of physics steps at 0.02 s, driven down.
        for (int i = 0; i < 205; i++)
        {
            // Each call drives the lava for the coming step only, which is why it is repeated in
            // every loop. The end of the test shows that the lava stands still without it.
            lava.Interact(true);
            Steps(1);
        }
        // 205 steps are 4.1 s, slightly more than the full travel of 4 s, so progress must stop at
        // exactly 1 and the depth at 5 units.
        Assert.Equal(1f, lava.progress);
        Assert.Equal(start - 5f, lava.rigidbody.Position.Y, 2);
        lava.Interact(true);
        Assert.False(lava.interacting, "at the end it no longer moves, so it no longer bubbles");
        Steps(1);
        Assert.Equal(start - 5f, lava.rigidbody.Position.Y, 2);
        for (int i = 0; i < 100; i++)
        {
            lava.Interact(false);
            Steps(1);
        }
        // Going back up runs at the same pace: 100 steps are 2 s of 4, so progress is 0.5 and the
        // lava lies 2.5 below its start.
        Assert.Equal(0.5f, lava.progress, 3);
        Assert.Equal(start - 2.5f, lava.rigidbody.Position.Y, 2);
        for (int i = 0; i < 150; i++)
        {
            lava.Interact(false);
            Steps(1);
        }
        // 150 steps are 3 s where 2 s would do, so progress must also stop at 0 and not go below
        // it.
        Assert.Equal(0f, lava.progress);
        Assert.Equal(start, lava.rigidbody.Position.Y, 2);
        // Left alone it stays where it is.
        Steps(50);
        Assert.Equal(start, lava.rigidbody.Position.Y, 2);
    }

    /// <summary>
    /// The cases cover windows of several frames, a window of one, and 0, which has to behave like
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0)]
    public void TheRumbleIsTheMeanOfTheLastSmoothingStepsFramesOfRollingAndNoneWhileAtRestOrInTheAir(int smoothingSteps)
    {
        Block("Floor", new Vector2(0f, -0.5f), new Vector2(200f, 1f), Layers.Ground);
        var boulder = Spawn<RollingBoulder>("Traps/Boulder", new Vector2(-60f, 1.2f));
        boulder.smoothingSteps = smoothingSteps;
        var body = boulder.rigidbody!;
        // Gives the boulder time to drop onto the floor and come to rest, so that the rumble
        // starts from about nothing.
        Steps(60);
        Assert.True(boulder.collisionObserver!.IsColliding);
        Assert.InRange(boulder.RumbleVolume, 0f, 0.01f);
        // Rolling at 2 units a second: the capped squared speed is 1 every frame.
        for (int i = 0; i < 12; i++)
        {
            // Set again before each step so that friction cannot slow the roll. Y is kept so as
            // not to disturb the contact with the floor. Twelve steps fill even the longest window
            // of 10, and a full window gives 0.5.
            body.LinearVelocity = new Vector2(2f, body.LinearVelocity.Y);
            Steps(1);
        }
        Assert.Equal(0.5f, boulder.RumbleVolume, 2);
        // Stopped dead on the ground: each still frame replaces one rolling frame of the mean.
        int n = Math.Max(1, smoothingSteps);
        // With gravity off and the speeds set to zero, the boulder stays in place and in contact
        // while the window empties.
        body.GravityScale = 0f;
        for (int still = 1; still <= n; still++)
        {
            body.LinearVelocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            Steps(1);
            // With a window of 4 the volume goes 0.375, 0.25, 0.125 and 0.
            Assert.Equal(0.5f * (n - still) / n, boulder.RumbleVolume, 2);
        }
        // Thrown high and fast: no rumble in the air.
        body.GravityScale = 1f;
        body.Position = new Vector2(0f, 40f);
        body.LinearVelocity = new Vector2(8f, 0f);
        // Runs long enough to push out what the window still holds: 25 steps, or half a second,
        // for a window of 10. At a height of 40 the boulder is still far above the floor by then,
        // and its speed of 8 alone must not make it rumble.
        Steps(2 * n + 5);
        Assert.False(boulder.collisionObserver.IsColliding);
        Assert.Equal(0f, boulder.RumbleVolume);
    }

    [Fact]
    public void AFountainEmitsOnceAnIntervalOfGameTimeTheFirstWithinTheFirstInterval()
    {
        var mouth = new GameObject("Mouth");
        mouth.Transform.Position = new Vector3(3f, 1f, 0f);
        var prefab = new GameObject("Drop");
        prefab.SetActive(false);
        var go = new GameObject("Fountain");
        // The fountain's object stays inactive until the interval, spawn point and prefab are set,
        // so that it does not start without them.
        go.SetActive(false);
        var fountain = go.AddComponent<Fountain>();
        (fountain.EmitInterval, fountain.SpawnPoint, fountain.DropPrefab) = (2f, mouth.Transform, prefab);
        go.SetActive(true);
        float start = Time.GameTime;
        Steps(1);
        Assert.InRange(fountain.nextDrop - start, 0f, 2f);
        var times = new List<float>();
        for (int i = 0; i < 500; i++)
        {
            int before = mouth.Transform.ChildCount;
            Steps(1);
            // Drops become children of the mouth, so a higher child count marks the step in which
            // one was emitted.
            if (mouth.Transform.ChildCount > before) times.Add(Time.GameTime - start);
        }
        // 500 steps are 10 s. With a first drop at 0.5 s there are five, at 0.5, 2.5, 4.5, 6.5 and
        // 8.5; a late first drop can leave only four.
        Assert.InRange(times.Count, 4, 5);
        Assert.InRange(times[0], 0f, 2.05f);
        // Emission falls on whole steps, so the gap may differ from 2 s by a little over one step
        // of 0.02 s.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 1.97f, 2.03f);
        Assert.Equal(new Vector3(3f, 1f, 0f), mouth.Transform.GetChild(0).Position);
    }

    [Fact]
    public void HazardsAndCreaturesAtWorkAllocateNothingFrameByFrame()
    {
        Block("Floor", new Vector2(0f, -0.5f), new Vector2(200f, 1f), Layers.Ground);
        var boulder = Spawn<RollingBoulder>("Traps/Boulder", new Vector2(-60f, 1.2f));
        var saw = Spawn<SawBladeSparks>("Traps/SawBladeSparks", new Vector2(20f, 0.7f));
        var cable = Spawn<FlickerCables>("Traps/ChargedCable", new Vector2(0f, 6f));
        (cable.flicker!.VisibleTime, cable.flicker.InvisibleTime) = (0.1f, 0.1f);
        var lava = Spawn<RisingLava>("Traps/RisingLava", new Vector2(40f, -20f));
        // At such a slow pace the lava is still moving throughout the measurement and never
        // reaches the end of its travel.
        lava.riseDuration = 1000f;
        // The surface's own splashes are the surface's business: each one it adds is a new record.
        lava.lavaController = null;
        var fish = Spawn<Fish>("Enemies/Fish", new Vector2(-20f, 5f));
        (fish.FromX, fish.ToX) = (-24f, -16f);
        Spawn<SawBlade>("Traps/FlyingSawblade", new Vector2(-30f, 8f));
        // Moves the lava from within the frames being measured, where the test itself makes no
        // call to Interact.
        var driver = lava.GameObject.AddComponent<LavaDriver>();
        driver.Lava = lava;
        void Roll() => boulder.rigidbody!.LinearVelocity = new Vector2(3f, boulder.rigidbody.LinearVelocity.Y);
        // 60 steps of warm-up come before the count, so work done just once at the start stays out
        // of it. The cable goes through about six cycles of 0.2 s in that time.
        for (int i = 0; i < 60; i++)
        {
            Roll();
            Steps(1);
        }
        Assert.True(saw.sparks!.Position.Y < 0.1f, "the saw grinds the floor");
        long bytes = host.AllocatedOver(30, () => Physics2D.LibraryAllocatedBytes);
        Assert.Equal(0, bytes);
        // Shows that the driver really moved the lava, as a result of zero bytes would mean little
        // if it had stood still.
        Assert.True(lava.progress > 0f);
    }
}

/// <summary>Drives a rising lava down every physics step.</summary>
public sealed class LavaDriver : Behaviour
{
    public RisingLava? Lava;

    /// <summary>
    /// The lava is assigned after the component is added, so it can be null at first, and a step
    /// without one does nothing.
    /// </summary>
    protected override void FixedUpdate() => Lava.OrNull()?.Interact(true);
}
