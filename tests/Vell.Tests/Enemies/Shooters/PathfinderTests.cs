/*
 * Checks how an Aimer turns a gun within its rate, and how a Pathfinder drone picks its state from
 * the pilot's distance and from walls between them. Each test gets a fresh VellHost, builds its
 * scene from Wall, Pilot and Drone, then advances the game with Steps and reads the drone's public
 * state. Objects go into the running host's game, so the host has to exist before a helper is
 * called and is disposed after the test.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The aimer's turn limit and the pathfinding drone's states, sight and shots.</summary>
public sealed class PathfinderTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.Ground.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>
    /// The body is kinematic, so gravity leaves the pilot where the test puts it. PredictableTarget
    /// is given that same body, which is also returned so that a test can move the pilot later.
    /// </summary>
    static Rigidbody2D Pilot(Vector2 at)
    {
        var go = new GameObject("Pilot") { Layer = Layers.Character.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        go.AddComponent<PredictableTarget>().Rigidbody = body;
        return body;
    }

    static Pathfinder Drone(Vector2 at)
    {
        var copy = EngineObject.Instantiate(Content.LoadTemplate("Enemies/Pathfinder"));
        copy.Transform.Position = new Vector3(at, 0f);
        return copy.GetComponent<Pathfinder>()!;
    }

    /// <summary>
    /// The limit is rate times dt: 120 × 0.02 = 2.4° and 45 × 0.02 = 0.9°. Aiming at a plain
    /// transform turns a quarter of that, 2.4 / 4 = 0.6°.
    /// </summary>
    [Theory]
    [InlineData(false, 120f, 0.02f, 2.4f)]
    [InlineData(true, 120f, 0.02f, 0.6f)]
    [InlineData(false, 45f, 0.02f, 0.9f)]
    public void TheAimerTurnsAtMostItsRateAndAQuarterOfItTowardAPlainPosition(bool plain, float rate, float dt, float degrees)
    {
        var gun = new GameObject("Gun");
        var aimer = gun.AddComponent<Aimer>();
        aimer.turnRate = rate;
        var mark = new GameObject("Mark");
        mark.Transform.Position = new Vector3(0f, 5f, 0f);
        // This step has to use the dt under test, because the direct UpdateAim call below turns by
        // the length of the current frame.
        host.Game.Step(1, dt);
        var before = gun.Transform.Rotation;
        if (plain) aimer.UpdateAim(mark.Transform);
        else aimer.UpdateAim(null, 4f, new Vector2(0f, 1f));
        Assert.Equal(degrees, Quat.Angle(before, gun.Transform.Rotation), 0.05f);
        // From (−1, 0) to straight up is 90°: what is left is the distance.
        Assert.Equal(90f - degrees, aimer.angleDistance, 0.05f);
    }

    [Fact]
    public void AGunAimedLongEnoughPointsItsNegativeXAxisAtTheAim()
    {
        var aimer = new GameObject("Gun").AddComponent<Aimer>();
        aimer.turnRate = 90f;
        Steps(1);
        // From (−1, 0) to (1, 1) is 135°. At 90° per second a 0.02 s step turns 1.8°, so 75 steps
        // are enough and the rest show that the gun stays on the aim.
        for (int i = 0; i < 100; i++)
        {
            aimer.UpdateAim(null, 4f, new Vector2(1f, 1f));
            Steps(1);
        }
        Assert.True(aimer.angleDistance < 0.01f);
        var d = Vector2.Normalize(aimer.currentDirection);
        Assert.Equal(1f / MathF.Sqrt(2f), d.X, 3);
        Assert.Equal(1f / MathF.Sqrt(2f), d.Y, 3);
    }

    [Fact]
    public void APilotCloseByButBehindAWallIsNeverShotAt()
    {
        // The wall covers y from 1.25 to 1.75 and lies across the straight line from the drone at
        // the origin to the pilot at y = 3.
        Wall(new Vector2(0f, 1.5f), new Vector2(10f, 0.5f));
        var drone = Drone(Vector2.Zero);
        Pilot(new Vector2(0f, 3f));
        Steps(150);
        Assert.Equal(Pathfinder.State.Waiting, drone.currentState);
        Assert.Equal(0, drone.Fired);
    }

    [Fact]
    public void APilotInSightAndCloseIsShotAtWithTheAgentStoppedAndEachShotPassesThroughWaiting()
    {
        var drone = Drone(Vector2.Zero);
        Pilot(new Vector2(3f, 0f));
        var states = new List<Pathfinder.State>();
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            // A state is added when it differs from the last one noted, so the list holds changes,
            // not frames. A return to Shooting after Waiting therefore counts again, which the
            // comparison with Fired relies on.
            if (states.Count == 0 || states[^1] != drone.currentState) states.Add(drone.currentState);
        }
        Assert.True(drone.Fired >= 2, $"{drone.Fired} shots");
        Assert.DoesNotContain(Pathfinder.State.Following, states);
        Assert.True(drone.path!.IsStopped);
        int shootings = states.Count(s => s == Pathfinder.State.Shooting);
        Assert.True(shootings >= drone.Fired, "back to Shooting after every shot");
        // At most one shot every shootInterval (1.2 s) in 4 s.
        Assert.InRange(drone.Fired, 2, 4);
    }

    [Fact]
    public void AFarPilotIsFollowedRoundAWallUntilWithinShootingRange()
    {
        // The pilot is seen just below a wall's lower end; the drone flies round that end.
        Wall(new Vector2(4f, 3f), new Vector2(1f, 8f));
        // The wall's lower end is at y = −1, and the line of sight passes its near face at about y
        // = −1.36, so the pilot is visible from the start.
        var drone = Drone(Vector2.Zero);
        var pilot = Pilot(new Vector2(9f, -3.5f));
        var states = new HashSet<Pathfinder.State>();
        // Stopping at the first Shooting state matters: the distance below is then measured where
        // the drone chose to shoot. The limit of 600 steps is 12 s.
        for (int i = 0; i < 600 && drone.currentState != Pathfinder.State.Shooting; i++)
        {
            Steps(1);
            states.Add(drone.currentState);
        }
        Assert.Contains(Pathfinder.State.Following, states);
        Assert.Equal(Pathfinder.State.Shooting, drone.currentState);
        var at = drone.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), pilot.Position) <= drone.path!.EndReachedDistance + 0.5f);
    }

    [Fact]
    public void ADroneThatLosesSightFliesOnToWhereItLastSawThePilot()
    {
        // The wall spans y from 1 to 5 at x = 6. It leaves the line along y = 0 open but hides a
        // pilot standing at (8, 3).
        Wall(new Vector2(6f, 3f), new Vector2(0.5f, 4f));
        var drone = Drone(Vector2.Zero);
        var pilot = Pilot(new Vector2(8f, 0f));
        Steps(30);
        Assert.Equal(Pathfinder.State.Following, drone.currentState);
        // Behind the wall now: out of sight.
        pilot.Transform.Position = new Vector3(8f, 3f, 0f);
        // Transform and body are moved together, so both give the same place in the following
        // steps.
        pilot.Position = new Vector2(8f, 3f);
        Steps(10);
        Assert.Equal(Pathfinder.State.LostSight, drone.currentState);
        var destination = drone.path!.Destination;
        // The destination must still be the old place (8, 0), not the pilot's new one at (8, 3).
        Assert.Equal(8f, destination.X, 0.2f);
        Assert.Equal(0f, destination.Y, 0.2f);
        Assert.False(drone.path.IsStopped);
    }
}
