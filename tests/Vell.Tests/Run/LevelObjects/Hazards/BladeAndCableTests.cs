/*
 * Runs the blade and cable traps from their templates in small physics scenes and compares
 * positions, angles and speeds with worked values. Steps advances the game by one fixed physics
 * step per frame, so step counts convert straight to seconds at 0.02 s each. Spawn and Wall lay
 * out a scene, and BellSound takes the place of a real sound so that a test can count how often it
 * was played.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>Counts its plays.</summary>
public sealed class BellSound : Sound
{
    public int Plays;

    public override void Play() => Plays++;
}

/// <summary>Saw blades, their sparks, flying blades and charged cables.</summary>
public sealed class BladeAndCableTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    static T Spawn<T>(string template, Vector2 at) where T : Component =>
        EngineObject.Instantiate(Content.LoadTemplate(template), new Vector3(at, 0f), Quaternion.Identity).GetComponent<T>()!;

    /// <summary>
    /// Size is the full extent around the centre: a wall 1 high at y = -1.2 has its top at -0.7.
    /// </summary>
    static GameObject Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.Ground.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>
    /// The expected values fit radius * (1 - cos((1 - distance / radius) * 90°)). A surface at the
    /// rim gives 0 and one through the centre gives the full radius. For radius 2 and distance 1
    /// the angle is 45°, so 2 * (1 - 0.70711) = 0.58579.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.29289f)]
    [InlineData(2f, 1f, 0.58579f)]
    [InlineData(2f, 1.8f, 0.02462f)]
    public void TheSparksSitFurtherAlongTheRimTheDeeperTheSurfaceCutsIn(float radius, float distance, float offset) =>
        Assert.Equal(offset, SawBladeSparks.Offset(radius, distance), 4);

    [Fact]
    public void SparksFollowTheNearerSurfaceTangentiallyAndStayPutWithNoneInReach()
    {
        var blade = Spawn<SawBladeSparks>("Traps/SawBladeSparks", Vector2.Zero);
        // A floor 0.7 below the centre and a wall 0.9 to its right.
        var floor = Wall(new Vector2(0f, -1.2f), new Vector2(6f, 1f));
        // This wall spans y from 1 to 5, out of reach of a probe going right from the centre.
        // Moved down to y = 0 later, it stands 0.9 away.
        var wall = Wall(new Vector2(1.4f, 3f), new Vector2(1f, 4f));
        Steps(2);
        var sparks = blade.sparks!;
        float c = SawBladeSparks.Offset(1f, 0.7f);
        // The down probe's sideways direction is the cast turned a quarter clockwise: (-1, 0).
        Assert.Equal(-c, sparks.Position.X, 3);
        Assert.Equal(-0.7f, sparks.Position.Y, 3);
        // A turn about Z is stored as half its angle in Z and W, so twice the Atan2 gives back the
        // full angle, here 90°.
        Assert.Equal(MathF.PI / 2f, 2f * MathF.Atan2(sparks.Rotation.Z, sparks.Rotation.W), 3);
        EngineObject.Destroy(floor);
        wall.Transform.Position = new Vector3(1.4f, 0f, 0f);
        Steps(2);
        c = SawBladeSparks.Offset(1f, 0.9f);
        // The right probe's sideways direction is (0, -1).
        Assert.Equal(0.9f, sparks.Position.X, 3);
        Assert.Equal(-c, sparks.Position.Y, 3);
        var kept = sparks.Position;
        EngineObject.Destroy(wall);
        Steps(3);
        Assert.Equal(kept, sparks.Position);
    }

    [Fact]
    public void ABladeTurnsByItsSpeedEveryFrameWhateverTheFrameLength()
    {
        var go = new GameObject("Blade");
        var blade = go.AddComponent<SawBlade>();
        host.Game.Step(1, 0.01);
        host.Game.Step(1, 0.1);
        // Two frames of very different length give 100, so the turn is 50 degrees a frame. Six
        // more make 400, which wraps round to 40.
        Assert.Equal(100f, blade.currentAngle, 3);
        host.Game.Step(6, 0.05);
        Assert.Equal(40f, blade.currentAngle, 3);
        Assert.Equal(40f * MathF.PI / 180f, 2f * MathF.Atan2(go.Transform.LocalRotation.Z, go.Transform.LocalRotation.W), 3);
    }

    [Fact]
    public void AFlyingBladeLaunchesAfterItsDelayOnTriggerAndWhenAnArenaClosesAndRingsOnTheGround()
    {
        var blade = Spawn<FlyingSawblade>("Traps/FlyingSawblade", new Vector2(0f, 5f));
        (blade.launchDelay, blade.startVelocity) = (0.5f, new Vector2(-6f, 3f));
        Wall(new Vector2(0f, -1f), new Vector2(60f, 1f));
        var body = blade.rigidbody!;
        var bell = blade.GameObject.AddComponent<BellSound>();
        blade.bounceSound = bell;
        // 30 steps are 0.6 s, longer than the launch delay, so the delay alone must not launch the
        // blade.
        Steps(30);
        Assert.Equal(new Vector2(0f, 5f), body.Position);
        blade.OnArenaStateChanged(ArenaController.ArenaState.Waiting);
        blade.OnArenaStateChanged(ArenaController.ArenaState.OnGoing);
        Steps(50);
        Assert.Equal(new Vector2(0f, 5f), body.Position);
        blade.OnArenaStateChanged(ArenaController.ArenaState.Closing);
        // The 0.5 s delay is 25 steps. After 20 the blade is still at rest and after 26 it is
        // flying.
        Steps(20);
        Assert.Equal(Vector2.Zero, body.LinearVelocity);
        Steps(6);
        Assert.True(body.LinearVelocity.X < -5.9f, $"launched at {body.LinearVelocity}");
        bool rang = false;
        for (int i = 0; i < 150 && !rang; i++)
        {
            Steps(1);
            rang = bell.Plays > 0;
        }
        Assert.True(rang, "it rang on hitting the ground");
        // Launched again on command: the velocity is set anew after the delay.
        (body.LinearVelocity, body.AngularVelocity) = (Vector2.Zero, 0f);
        // Velocity and spin were just set to zero, so the speed seen after the delay must come
        // from this new launch and not from the first.
        blade.Trigger();
        Steps(20);
        Assert.True(MathF.Abs(body.LinearVelocity.X) < 2f, $"not yet launched again: {body.LinearVelocity}");
        Steps(6);
        Assert.Equal(-6f, body.LinearVelocity.X, 1);
    }

    [Fact]
    public void ACableHurtsOnlyWhileItsLightIsOnAndBurstsSparksEachTimeItComesOn()
    {
        var cable = Spawn<FlickerCables>("Traps/ChargedCable", Vector2.Zero);
        var light = cable.flicker!;
        (light.VisibleTime, light.InvisibleTime) = (0.3f, 0.5f);
        Steps(1);
        Assert.False(cable.damageCollider!.Enabled);
        int bursts = 0;
        bool wasOn = false;
        // One cycle of light is 0.3 + 0.5 = 0.8 s and 200 steps are 4 s, which makes about five
        // bursts. The range of 4 to 6 leaves room for where in its cycle the light starts.
        for (int i = 0; i < 200; i++)
        {
            // Counted just before the step, so the difference is what that one step added.
            int before = cable.sparks!.ParticleCount;
            Steps(1);
            bool on = light.IsVisible;
            Assert.Equal(on, cable.damageCollider.Enabled);
            if (on && !wasOn)
            {
                bursts++;
                Assert.InRange(cable.sparks.ParticleCount - before, 5, 14);
            }
            wasOn = on;
        }
        Assert.InRange(bursts, 4, 6);
        EngineObject.Destroy(cable);
        // Nothing is asserted here: the frames after the cable is destroyed only have to run
        // without an exception.
        Steps(60);
    }
}
