/*
 * Puts single creatures from their templates into an otherwise bare VellHost and watches them step
 * by step. Spawn, Block, Pilot and Camera build just what a behaviour needs: something to aim at,
 * something to hit, a view to be inside of. Tests set the creature's fields straight after
 * spawning, before the first step, then call Steps and sample state, position or velocity in
 * between. The timings come from Time.GameTime, so they are as fine as one step.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The fish's leaps, the trigger bird's take-off and flight, the jumper's hops, the floater's spray and the hovering enemy's push.</summary>
public sealed class CreatureTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Every step lasts exactly one fixed interval, so a sample taken after each step misses no
    /// physics step in between.
    /// </summary>
    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    /// <summary>
    /// The creature comes back before any step has run, which leaves the caller room to set its
    /// fields first.
    /// </summary>
    static T Spawn<T>(string template, Vector2 at) where T : Component =>
        EngineObject.Instantiate(Content.LoadTemplate(template), new Vector3(at, 0f), Quaternion.Identity).GetComponent<T>()!;

    static GameObject Block(string name, Vector2 at, Vector2 size, Layers layer)
    {
        var go = new GameObject(name) { Layer = layer.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>A stand-in pilot: a body on the pilot's layer that hangs where it is put.</summary>
    static Rigidbody2D Pilot(Vector2 at)
    {
        var go = new GameObject("Pilot") { Layer = Layers.Character.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        (body.GravityScale, body.BodyType) = (0f, RigidbodyType2D.Kinematic);
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        return body;
    }

    static void Camera(Vector2 at)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(at, -10f);
        go.AddComponent<Camera>().OrthographicSize = 6f;
    }

    [Theory]
    [InlineData(4f, 5f)]
    [InlineData(2.25f, 3f)]
    [InlineData(9f, 6f)]
    public void AFishLeapsOutForTwiceTheRootOfItsHeightOverItsSpeedAndComesDownAsFastAsItWentUp(float height, float speed)
    {
        var fish = Spawn<Fish>("Enemies/Fish", new Vector2(0f, 0f));
        (fish.FromX, fish.ToX, fish.JumpHeight, fish.jumpSpeed, fish.jumpTimeout) = (-3f, 3f, height, speed, 0.5f);
        Pilot(new Vector2(0f, 2f));
        // The extremes start at the far ends of the float range, so the first airborne sample
        // replaces them whatever its sign.
        float highest = float.MinValue, rising = float.MinValue, falling = float.MaxValue, sideways = 0f;
        float? tookOff = null, landed = null;
        // Stops at the first step out of the air after a leap, so just one leap is measured. If
        // the fish never leaps or never lands, 600 steps end the loop and the null check fails.
        for (int i = 0; i < 600 && landed == null; i++)
        {
            Steps(1);
            bool airborne = fish.CurrentState is Fish.State.Jump or Fish.State.Falling;
            if (airborne && tookOff == null) tookOff = Time.GameTime;
            if (airborne)
            {
                highest = MathF.Max(highest, fish.rigidbody!.Position.Y);
                (rising, falling) = (MathF.Max(rising, fish.Velocity.Y), MathF.Min(falling, fish.Velocity.Y));
                sideways = MathF.Max(sideways, MathF.Abs(fish.Velocity.X));
            }
            if (!airborne && tookOff != null) landed = Time.GameTime;
        }
        Assert.NotNull(landed);
        // Height 4 at speed 5 gives 2 * 2 / 5 = 0.8 s; height 2.25 at speed 3 gives 2 * 1.5 / 3 =
        // 1 s. The margin of 0.06 s covers take-off and landing being seen only at step ends.
        float expected = 2f * MathF.Sqrt(height) / speed;
        Assert.InRange(landed!.Value - tookOff!.Value, expected - 0.06f, expected + 0.06f);
        Assert.InRange(highest, height - 0.25f, height + 0.01f);
        // Velocity runs from +launch to -launch over the flight, a change of 2 * speed per second.
        // The margins below are that rate times 0.04 or 0.05 s: for height 4 and speed 5 the
        // launch is 4 and the fastest rise seen must lie between 3.6 and 4.
        float launch = 2f * MathF.Sqrt(height);
        Assert.Equal(0f, sideways);
        Assert.InRange(rising, launch - 2f * speed * 0.04f, launch);
        Assert.InRange(falling, -launch - 2f * speed * 0.05f, -launch + 2f * speed * 0.05f);
        Assert.InRange(fish.rigidbody!.Position.Y, -1e-3f, fish.epsilon);
    }

    [Fact]
    public void APilotLingeringOverAFishIsLeaptAtAgainOnlyTheTimeoutAfterTheLastLanding()
    {
        var fish = Spawn<Fish>("Enemies/Fish", Vector2.Zero);
        (fish.FromX, fish.ToX, fish.jumpTimeout) = (-2f, 2f, 2f);
        // With no pilot there yet the fish must just swim, which shows that the leaps below come
        // from the pilot and not from a timer.
        Steps(10);
        Assert.True(fish.CurrentState is Fish.State.SwimmingLeft or Fish.State.SwimmingRight);
        Pilot(new Vector2(0f, 1.5f));
        var landings = new List<float>();
        var takeOffs = new List<float>();
        var previous = fish.CurrentState;
        for (int i = 0; i < 600; i++)
        {
            Steps(1);
            var state = fish.CurrentState;
            if (state == Fish.State.Jump && previous != Fish.State.Jump) takeOffs.Add(Time.GameTime);
            // Any way out of Falling counts as the landing, whichever state follows it.
            if (previous == Fish.State.Falling && state != Fish.State.Falling) landings.Add(Time.GameTime);
            previous = state;
        }
        Assert.True(takeOffs.Count >= 3, $"{takeOffs.Count} leaps");
        // Pairs each leap with the landing before it, so the first leap, which has none, is left
        // out. At least three leaps give two waits to check, each expected near 2 + 0.25 = 2.25 s.
        for (int i = 1; i < takeOffs.Count; i++)
        {
            // The timeout, then the quarter second of drawing back.
            float wait = takeOffs[i] - landings[i - 1];
            Assert.InRange(wait, 2f, 2.4f);
        }
    }

    [Fact]
    public void ABirdOnScreenFliesAtThePilotAndDiesOnTheWallItHitsWhileOneOffScreenNeverTakesOff()
    {
        // The view reaches 6 units up and down from the origin, so the bird at x = -3 is in it and
        // the one at x = 40 is far outside.
        Camera(Vector2.Zero);
        var bird = Spawn<TriggerBird>("Enemies/TriggerBird", new Vector2(-3f, 0f));
        var offScreen = Spawn<TriggerBird>("Enemies/TriggerBird", new Vector2(40f, 0f));
        Pilot(new Vector2(4f, 0f));
        // The off-screen bird gets a pilot of its own only 4 units away, nearer than the 7 units
        // of the other pair, so distance cannot be what keeps it from flying.
        Pilot(new Vector2(44f, 0f));
        // A pane between the bird and the pilot that does not block its sight, but stops it.
        Block("Wall", new Vector2(1f, 0f), new Vector2(0.4f, 4f), Layers.Ground).Layer = Layers.DynamicEnvironment.ToInt();
        // The mask holds Ground only, while the wall has just been moved to DynamicEnvironment:
        // the bird sees through it yet still collides with it.
        bird.ObstaclesLayerMask = Layers.Ground.ToLayerMask();
        Steps(5);
        Assert.True(bird.Flying);
        Assert.False(offScreen.Flying);
        int i = 0;
        for (; i < 200 && !bird.Died; i++) Steps(1);
        Assert.True(bird.Died, "it hit the wall");
        Assert.True(bird.Transform.Position.X < 1f, "stopped at the wall");
        Assert.Equal(Layers.DeadShit.ToInt(), bird.GameObject.Layer);
        Assert.Equal(RigidbodyType2D.Dynamic, bird.rigidbody!.BodyType);
        Assert.Equal(Vector2.Zero, bird.Velocity);
        Steps(300);
        Assert.False(offScreen.Flying);
    }

    [Fact]
    public void ABirdThatCannotLeadItsTargetFliesStraightAtWhereItWasAndIsRemovedWhenItsFlightTimeRunsOut()
    {
        Camera(Vector2.Zero);
        var bird = Spawn<TriggerBird>("Enemies/TriggerBird", new Vector2(0f, -2f));
        bird.MaxFlyDuration = 1f;
        var pilot = Pilot(new Vector2(3f, 2f));
        Steps(3);
        Assert.True(bird.Flying);
        // Flying is already set while the bird still stands, so wait for the first real velocity
        // before moving the pilot.
        for (int i = 0; i < 60 && bird.Velocity == Vector2.Zero; i++) Steps(1);
        // Far off on the other side: a bird that still steered by the pilot would now turn left,
        // and the direction checks below would fail.
        pilot.Position = new Vector2(-40f, 0f);
        Steps(10);
        var v = bird.Velocity;
        // From (0, -2) to (3, 2) is (3, 4), of length 5, so the direction is (0.6, 0.8) and the
        // speed of 10 is divided out to compare it.
        Assert.Equal(10f, v.Length(), 2);
        Assert.Equal(0.6f, v.X / 10f, 2);
        Assert.Equal(0.8f, v.Y / 10f, 2);
        Steps(40);
        // The local still holds its reference; the comparison is true because the engine treats a
        // destroyed object as equal to null.
        Assert.True(bird == null, "removed after its flight time");
    }

    [Fact]
    public void AJumperHopsOnlyLeftOnItsIntervalAndLandsOnceItsAnimatorFlies()
    {
        // Centred half a unit down and one unit thick, so its top is at y = 0 and the heights
        // measured below are heights above the floor.
        Block("Floor", new Vector2(0f, -0.5f), new Vector2(60f, 1f), Layers.Ground);
        var jumper = Spawn<Jumper>("Enemies/Jumper", new Vector2(0f, 0.05f));
        jumper.JumpInterval = 1.5f;
        // Set along with the interval, so the first hop is due one full interval from now.
        jumper.nextJump = Time.GameTime + 1.5f;
        var body = jumper.Rigidbody!;
        float highest = 0f;
        var lefts = new List<float>();
        float lastX = body.Position.X;
        int landings = 0;
        bool wasFlying = false;
        for (int i = 0; i < 250; i++)
        {
            Steps(1);
            highest = MathF.Max(highest, body.Position.Y);
            // The hundredth allows for contact jitter while it stands; a real hop to the right
            // would exceed it.
            Assert.True(body.Position.X <= lastX + 0.01f, "never to the right");
            lastX = body.Position.X;
            // A landing is the flying flag dropping from true to false between two steps, so
            // standing on the floor is not counted again.
            if (wasFlying && !jumper.flying) landings++;
            wasFlying = jumper.flying;
        }
        Assert.True(highest > 1f, $"it hopped up ({highest})");
        Assert.True(body.Position.X < -1f, $"and to the left ({body.Position.X})");
        Assert.InRange(landings, 2, 3);
        // No hop may still be waiting for take-off more than a second after it was due, which
        // would mean the jumper had got stuck between asking and flying.
        Assert.False(jumper.initiateJump && !jumper.flying && Time.GameTime > jumper.nextJump + 1f);
    }

    [Fact]
    public void AFloaterSpraysSixDropsEachTwentyUnitsOutOnItsOwnBearing()
    {
        var floater = Spawn<BoassBrom>("Enemies/DriftingFloater", new Vector2(5f, 5f));
        Steps(1);
        var before = host.Game.FindAll<Projectile>().Length;
        floater.Shoot();
        var drops = host.Game.FindAll<Projectile>();
        Assert.Equal(6, drops.Length - before);
        var bearings = new HashSet<int>();
        foreach (var drop in drops)
        {
            var offset = new Vector2(drop.Transform.Position.X - 5f, drop.Transform.Position.Y - 5f);
            Assert.Equal(20f, offset.Length(), 2);
            // Bearings are rounded to thousandths of a radian so that they can be compared as
            // whole numbers; two drops on the same bearing would fall together in the set and
            // leave fewer than six.
            bearings.Add((int)MathF.Round(MathF.Atan2(offset.Y, offset.X) * 1000f));
        }
        Assert.Equal(6, bearings.Count);
        Steps(1);
        foreach (var drop in drops)
        {
            var outward = Vector2.Normalize(new Vector2(drop.Transform.Position.X - 5f, drop.Transform.Position.Y - 5f));
            // The dot product with the outward unit vector is the part of the speed that leads
            // away from the floater, so a sideways or inward push fails.
            Assert.True(Vector2.Dot(drop.Rigidbody!.LinearVelocity, outward) > 1f, "pushed outward");
        }
    }

    [Fact]
    public void TheHoveringEnemysPushIsTheSameEarlyAndLateInTheGameAndItsSpeedStaysCapped()
    {
        // Measures the speed gained over ten steps by a fresh enemy. Gravity, damping and hover
        // force are off, the cap is raised to 100 and the target is 1000 units away, so the follow
        // push alone decides the result. The enemy is destroyed afterwards so that the later call
        // starts from the same scene.
        float Gain()
        {
            var enemy = Spawn<AIEnemy>("Enemies/HoveringEnemy", new Vector2(0f, 0f));
            (enemy.FollowMaxSpeed, enemy.HoverForce) = (new Vector2(100f, 3f), 0f);
            enemy.Rigidbody!.GravityScale = 0f;
            enemy.Rigidbody.LinearDamping = 0f;
            Steps(1);
            enemy.targetPosition = new Vector3(1000f, 0f, 0f);
            float before = enemy.Rigidbody.LinearVelocity.X;
            Steps(10);
            float gained = enemy.Rigidbody.LinearVelocity.X - before;
            EngineObject.Destroy(enemy.GameObject);
            Steps(1);
            return gained;
        }
        float early = Gain();
        // A long stretch of game time between the two measurements: a push that grew with the
        // total time played, not the length of a step, would give a larger second gain.
        Steps(3000);
        float late = Gain();
        Assert.True(early > 0f);
        Assert.Equal(early, late, 3);

        var capped = Spawn<AIEnemy>("Enemies/HoveringEnemy", new Vector2(0f, 0f));
        (capped.Rigidbody!.GravityScale, capped.Rigidbody.LinearDamping) = (0f, 0f);
        // Strong enough to pass the cap almost at once, so the range check in each step tests the
        // limit itself, and the last line shows that the cap is also reached.
        capped.FollowForce = 50000f;
        Steps(1);
        capped.targetPosition = new Vector3(1000f, 0f, 0f);
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            Assert.InRange(capped.Rigidbody.LinearVelocity.X, -capped.FollowMaxSpeed.X - 1e-3f, capped.FollowMaxSpeed.X + 1e-3f);
        }
        Assert.Equal(capped.FollowMaxSpeed.X, capped.Rigidbody.LinearVelocity.X, 2);
    }
}
