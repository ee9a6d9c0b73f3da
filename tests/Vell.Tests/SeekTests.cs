/*
 * Runs a Seek component through its states (Seeking, Targetting, Moving, Pause, Dead) against the
 * pilot that PilotRig supplies. Seeker builds the enemy and wires its events to the counters, Wall
 * and PilotAt set the scene, and FramesUntil steps the rig until a state shows. Seeker has to come
 * before any stepping, because it also puts the pilot on the layer that counts as a hit and marks
 * the game ready. xUnit makes a new instance for each test, so the rig and counters start fresh.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The seeking mover's lock-on, charge, brake and pause, against a pilot built in code.</summary>
public sealed class SeekTests : IDisposable
{
    readonly PilotRig rig = new();

    public void Dispose() => rig.Dispose();

    int found, lost, charges, hits;

    Seek Seeker(Vector2 at)
    {
        var go = new GameObject("Seeker") { Layer = Layers.Enemies.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        (body.GravityScale, body.LinearDamping, body.FreezeRotation) = (0f, 3f, true);
        // The radius sets where a charge stops: the centre rests half a unit short of a wall's
        // face.
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var seek = go.AddComponent<Seek>();
        seek.rigidbody = body;
        seek.ObstaclesLayerMask = Layers.Ground.ToLayerMask();
        seek.hitLayermask = Layers.Character.ToLayerMask();
        seek.targetFound.AddListener(() => found++);
        seek.targetLost.AddListener(() => lost++);
        seek.charge.AddListener(() => charges++);
        seek.hit.AddListener(_ => hits++);
        rig.Pilot.GameObject.Layer = Layers.Character.ToInt();
        rig.Game!.SetGameReady();
        return seek;
    }

    /// <summary>
    /// The position is the centre and the size the full extent: 0.5 wide at x = 2 spans 1.75 to
    /// 2.25. The Ground layer is the one in the seeker's obstacle mask, so a wall blocks sight.
    /// </summary>
    static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.Ground.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>
    /// Clears the velocity too, so no speed from earlier steps carries over. It holds the pilot
    /// only until the next step, so loops that need him in place call it each frame.
    /// </summary>
    void PilotAt(Vector2 at)
    {
        rig.Body.Position = at;
        rig.Body.LinearVelocity = Vector2.Zero;
    }

    /// <summary>Frames (one physics step each) until the state is reached; −1 when it is not within the limit.</summary>
    int FramesUntil(Seek seek, Seek.State state, int limit = 400)
    {
        // The state is checked after each step, so the count starts at 1 even when the seeker is
        // already in that state.
        for (int i = 1; i <= limit; i++)
        {
            rig.Steps();
            if (seek.currentState == state) return i;
        }
        return -1;
    }

    [Fact]
    public void ItLocksOnChargesBrakesNearTheLastSeenPlaceAndPausesBeforeLookingAgain()
    {
        var seek = Seeker(Vector2.Zero);
        PilotAt(new Vector2(6f, 0f));
        Assert.InRange(FramesUntil(seek, Seek.State.Targetting), 1, 2);
        Assert.Equal(1, found);
        // At 0.02 s a step, the allowed range is 99 to 102 frames, a lock-on of about two seconds.
        int locking = FramesUntil(seek, Seek.State.Moving);
        Assert.InRange(locking * Time.FixedDeltaTime, 1.98f, 2.04f);
        Assert.Equal(1, charges);
        Assert.Equal(new Vector2(6f, 0f), seek.TargetPosition);
        Assert.Equal(new Vector2(10f, 0f), seek.TargetVelocity);
        Assert.True(FramesUntil(seek, Seek.State.Pause, 200) > 0);
        var p = seek.rigidbody!.Position;
        // The quarter unit is slack on the braking distance of 2; one step at 10 units/s covers
        // 0.2.
        Assert.True(Vector2.Distance(p, new Vector2(6f, 0f)) <= 2f + 0.25f, $"it braked near the goal at {p}");
        Assert.Equal(0, hits);
        Assert.Equal(3f, seek.rigidbody.LinearDamping);
        int pausing = FramesUntil(seek, Seek.State.Seeking);
        Assert.InRange(pausing * Time.FixedDeltaTime, 1.98f, 2.04f);
        // Equal counts mean targetLost is raised on each frame of the pause, not once per loss, so
        // listeners must bear repeated calls.
        Assert.Equal(pausing, lost);
        Assert.Equal(1, charges);
    }

    [Fact]
    public void ACollisionWithTheHitLayersRaisesHit()
    {
        var seek = Seeker(Vector2.Zero);
        // As a squared distance, 0.1 is about 0.32 units, less than the seeker's own radius, so it
        // touches the pilot before it would brake.
        seek.brakeProximitySquared = 0.1f;
        PilotAt(new Vector2(6f, 0f));
        FramesUntil(seek, Seek.State.Moving);
        for (int i = 0; i < 100 && hits == 0; i++)
        {
            PilotAt(new Vector2(6f, 0f));
            rig.Steps();
        }
        Assert.Equal(1, hits);
    }

    [Fact]
    public void AChargeIntoAWallEndsAfterNineFramesWithoutMovementAndTheLastSeenPlaceFreezesBehindIt()
    {
        var seek = Seeker(Vector2.Zero);
        Wall(new Vector2(2f, 0f), new Vector2(0.5f, 2f));
        // From the origin, the line to (6, 4) crosses the wall's span at heights 1.17 to 1.5,
        // above its top at 1, so the pilot is seen. At (6, 0) the line runs straight through the
        // wall.
        PilotAt(new Vector2(6f, 4f));
        Assert.True(FramesUntil(seek, Seek.State.Targetting, 2) > 0);
        rig.Steps(10);
        PilotAt(new Vector2(6f, 0f));
        Assert.True(FramesUntil(seek, Seek.State.Moving) > 0);
        Assert.Equal(new Vector2(6f, 4f), seek.TargetPosition);
        Assert.True(seek.TargetVelocity.Y < 0.01f && seek.TargetVelocity.X > 9.9f, "the charge points at the pilot's present place");
        // The body eases out of the wall for a while; what counts is the run of frames it did not move at all.
        int still = 0, frames = 0;
        var last = seek.rigidbody!.Position;
        while (seek.currentState == Seek.State.Moving && frames < 300)
        {
            PilotAt(new Vector2(6f, 0f));
            rig.Steps();
            frames++;
            var p = seek.rigidbody.Position;
            // Any movement resets the run, so at the end it holds only the unbroken still frames
            // just before the pause.
            still = GameMath.Approximately(p.X, last.X) && GameMath.Approximately(p.Y, last.Y) ? still + 1 : 0;
            last = p;
        }
        Assert.Equal(Seek.State.Pause, seek.currentState);
        // The wall's near face is at 1.75, less the radius of 0.5 gives 1.25.
        Assert.True(seek.rigidbody.Position.X < 1.3f, "stopped at the wall");
        Assert.Equal(9, still);
    }

    [Fact]
    public void APilotOutOfRangeBehindAWallOrSwitchedOffIsNotSought()
    {
        var seek = Seeker(Vector2.Zero);
        PilotAt(new Vector2(11f, 0f));
        Assert.Equal(-1, FramesUntil(seek, Seek.State.Targetting, 30));
        Wall(new Vector2(2f, 0f), new Vector2(0.5f, 4f));
        PilotAt(new Vector2(5f, 0f));
        Assert.Equal(-1, FramesUntil(seek, Seek.State.Targetting, 30));
        // The left side has no wall and is within range, so only the disabled pilot can keep the
        // seeker from locking on. Enabling him in the same place then confirms it.
        PilotAt(new Vector2(-5f, 0f));
        rig.Pilot.Enabled = false;
        Assert.Equal(-1, FramesUntil(seek, Seek.State.Targetting, 30));
        rig.Pilot.Enabled = true;
        Assert.True(FramesUntil(seek, Seek.State.Targetting, 2) > 0);
        // Die takes effect at once: the asserts below run without another step.
        seek.Die();
        Assert.Equal(Seek.State.Dead, seek.currentState);
        Assert.False(seek.Enabled);
        Assert.False(seek.rigidbody!.Simulated);
        Assert.Equal(0, charges);
    }
}
