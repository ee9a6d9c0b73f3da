/*
 * Places real templates around a barrier at the origin and steps the physics until they meet. The
 * rig supplies the pilot and its armour, which the constructor sets to 100 so that losses read
 * directly as points, and parks the pilot far away so that a new barrier cannot touch it early.
 * Tests create the barrier, step once, then use PlacePilot or a velocity to begin the encounter.
 * Only the bounce calculation is checked without physics.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The energy barrier: a touch, its cooldown and the fatal stay, the mirror bounce, shots and mines.</summary>
public sealed class EnergyBarrierTests : IDisposable
{
    readonly PilotRig rig = new();

    public EnergyBarrierTests()
    {
        rig.Armour.AdjustedStats.MaxArmor = 100f;
        rig.Armour.Value = 100f;
        rig.Pilot.GameObject.Layer = Layers.Character.ToInt();
        rig.Pilot.GameObject.AddComponent<DamageController>().Character = rig.Pilot;
        rig.Game!.SetGameReady();
        PlacePilot(new Vector2(-10f, 10f), Vector2.Zero);
        rig.Steps();
    }

    public void Dispose() => rig.Dispose();

    float Armour => rig.Armour.Value;

    static EnergyBarrier Barrier(Vector2 at, float degrees = 0f)
    {
        var copy = EngineObject.Instantiate(Content.LoadTemplate("Traps/EnergyBarrier"));
        copy.Transform.Position = new Vector3(at, 0f);
        copy.Transform.Rotation = Quat.Euler(0f, 0f, degrees);
        return copy.GetComponent<EnergyBarrier>()!;
    }

    /// <summary>
    /// Body and transform are set together so the two positions agree before the next physics step;
    /// setting just one would leave the other at the old place.
    /// </summary>
    void PlacePilot(Vector2 at, Vector2 velocity)
    {
        rig.Body.Position = at;
        rig.Pilot.Transform.Position = new Vector3(at, 0f);
        rig.Body.LinearVelocity = velocity;
    }

    /// <summary>
    /// The result has speed 5 whatever came in. Upright, the x part flips: (3, 4) gives (-3, 4). At
    /// -90 degrees the y part flips: (0, -2) gives (0, 5). A motion as small as 0.000001 has no
    /// usable direction and gives zero.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 0f, -5f, 0f)]
    [InlineData(3f, 4f, 0f, -3f, 4f)]
    [InlineData(-3f, -4f, 0f, 3f, -4f)]
    [InlineData(0f, -2f, -90f, 0f, 5f)]
    [InlineData(3f, -4f, -90f, 3f, 4f)]
    [InlineData(0.000001f, 0f, 0f, 0f, 0f)]
    public void TheBounceReversesTheMotionAcrossTheBarrierAndKeepsItAlong(float vx, float vy, float rotation, float ex, float ey)
    {
        // The angle passed is that of the barrier's length, 90 degrees ahead of its rotation: 90
        // for an upright barrier, 0 for one lying flat.
        var v = EnergyBarrier.Bounce(new Vector2(vx, vy), rotation + 90f, 5f);
        var expected = new Vector2(ex, ey);
        // Normalizing a zero vector yields NaN, so the zero row skips it.
        if (expected != Vector2.Zero) expected = Vector2.Normalize(expected) * 5f;
        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
    }

    [Fact]
    public void APilotFlyingIntoTheBarrierTakesTwentyOnceAndIsBouncedBackOut()
    {
        var barrier = Barrier(Vector2.Zero);
        rig.Steps();
        PlacePilot(new Vector2(-1.5f, 0f), new Vector2(6f, 1f));
        // Returns at the step in which armour first drops, so the velocity below is read right at
        // the bounce.
        Assert.True(rig.Host.Game.StepUntil(() => Armour < 100f, 1f));
        Assert.Equal(80f, Armour, 0.01f);
        Assert.True(rig.Body.LinearVelocity.X < 0f, $"horizontal motion reversed: {rig.Body.LinearVelocity} at {rig.Body.Position}");
        Assert.True(rig.Body.LinearVelocity.Y > 0f, "vertical motion kept");
        Assert.Equal(5f, rig.Body.LinearVelocity.Length(), 0.3f);
        // Sixty more steps give a second hit time to show; the armour must remain at 80 while the
        // pilot drifts out.
        rig.Steps(60);
        Assert.Equal(80f, Armour, 0.01f);
        Assert.True(rig.Body.Position.X < -0.5f, "out of the barrier");
        Assert.True(barrier.Flashes >= 1);
    }

    [Fact]
    public void StayingInsideIsSafeWithinTheCooldownAndFatalAfterIt()
    {
        var barrier = Barrier(Vector2.Zero);
        // Without the bounce the pilot stays inside, which is the situation this test needs.
        barrier.repulseOnHit = false;
        rig.Steps();
        PlacePilot(new Vector2(-0.2f, 0f), Vector2.Zero);
        Assert.True(rig.Host.Game.StepUntil(() => Armour < 100f, 0.5f));
        Assert.Equal(80f, Armour, 0.01f);
        float touched = Time.UnscaledTime;
        // Waits until 0.05 s before the cooldown ends, counted from the touch in unscaled time.
        // The velocity is cleared after every step so the pilot cannot drift out; the ten steps
        // that follow cross the limit.
        while (Time.UnscaledTime - touched < barrier.hitCooldown - 0.05f)
        {
            rig.Steps();
            rig.Body.LinearVelocity = Vector2.Zero;
        }
        Assert.Equal(80f, Armour, 0.01f);
        rig.Steps(10);
        Assert.Equal(0f, Armour);
        Assert.False(barrier.ownCollider!.Enabled, "a barrier that has killed goes out");
        Assert.True(barrier.inflictedThisFrame);
    }

    [Fact]
    public void ABoostingPilotPassesThroughWithAFlashOnEnteringAndNothingInside()
    {
        var barrier = Barrier(Vector2.Zero);
        rig.UnlockBoost();
        rig.Steps();
        PlacePilot(new Vector2(-0.9f, 0f), Vector2.Zero);
        // The boost points to +x, from the left side through the barrier. Input is given before
        // the step that must switch the protection on.
        rig.Pilot.HandleInput(new CharacterInputData { Boost = true, BoostDirection = new Vector2(3f, 0f) });
        rig.Steps();
        Assert.True(rig.Pilot.BarrierIFramesActive);
        // Leaves the loop when the protection ends, at most 15 steps later. By then the pilot must
        // be beyond x = 0.5, or the barrier could hit it once it is unprotected.
        for (int i = 0; i < 15 && rig.Pilot.BarrierIFramesActive; i++) rig.Steps();
        Assert.Equal(100f, Armour);
        Assert.Equal(1, barrier.Flashes);
        Assert.True(rig.Body.Position.X > 0.5f, "through to the other side");
        Assert.True(barrier.ownCollider!.Enabled);
    }

    [Fact]
    public void ShotsOfEitherSideAreTakenAwayAPooledOneBackToItsPool()
    {
        Barrier(Vector2.Zero);
        var pool = new GameObject("Pool").AddComponent<SeekerProjectileCache>();
        pool.Prefab = Content.LoadTemplate("Projectiles/Seeker").GetComponent<SeekerProjectile>();
        rig.Steps();
        var seeker = pool.GetObject();
        // The two shots come from opposite sides at heights 1 and -1, so they reach the barrier
        // without meeting each other.
        seeker.Shoot(new Vector3(-2f, 1f, 0f), new Vector2(1f, 0f), null, 6f);
        var bolt = EngineObject.Instantiate(Content.LoadTemplate("Projectiles/CompanionShot")).GetComponent<Projectile>()!;
        bolt.Shoot(new Vector3(2f, -1f, 0f), new Vector2(-1f, 0f), 6f);
        rig.Steps(40);
        Assert.True(seeker.IsAlive(), "the pooled shot is kept");
        Assert.False(seeker.GameObject.ActiveSelf, "and waits in its pool");
        // Getting the same object again proves it was handed back to the pool and not just
        // deactivated.
        Assert.Same(seeker, pool.GetObject());
        Assert.False(bolt.IsAlive(), "a shot without a pool is destroyed");
    }

    [Fact]
    public void ASeekerMineExplodesInTheBarrierWhichCountsAsItsKillerWhileOtherEnemiesPass()
    {
        var barrier = Barrier(Vector2.Zero);
        var mine = EngineObject.Instantiate(Content.LoadTemplate("Enemies/SeekerMine")).GetComponent<SeekerMine>()!;
        mine.Transform.Position = new Vector3(-2f, 0f, 0f);
        object? killer = null;
        // The listener keeps what the mine names as its killer, to be compared with the barrier
        // itself.
        mine.onKilledBy.AddListener(k => killer = k);
        var other = new GameObject("Crawler") { Layer = Layers.Enemies.ToInt() };
        // At y = 2 it stays clear of the mine's path along y = 0. From x = 2 to -1 at speed 4
        // takes 0.75 s, which the 50 steps must cover.
        other.Transform.Position = new Vector3(2f, 2f, 0f);
        var body = other.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        other.AddComponent<CircleCollider2D>().Radius = 0.3f;
        rig.Steps();
        mine.Rigidbody2D!.LinearVelocity = new Vector2(4f, 0f);
        body.LinearVelocity = new Vector2(-4f, 0f);
        rig.Steps(50);
        Assert.Same(barrier, killer);
        Assert.True(other.ActiveSelf);
        Assert.True(body.Position.X < -1f, "the other enemy passed through");
    }
}
