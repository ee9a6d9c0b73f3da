using System.Numerics;
using Engine;
using Engine.Testing;

namespace Vell.Tests;

/// <summary>
/// Flies the pilot with the keyboard through waypoints, deciding each frame from the pilot's state which of the
/// thrust and steering keys are held, as a player would. Used to make the stage recordings under tests/: the
/// keys it pressed are the recording, which replays the same run open-loop on the fixed clock. After a landing it can
/// also confirm on the results with Enter, as a player going on to the next stage does.
/// </summary>
public sealed class Autopilot(TestGame game, Character pilot)
{
    /// <summary>A point to reach; the last one of a route is flown to at rest and held (landing).</summary>
    public readonly record struct Waypoint(float X, float Y, float Tolerance = 1.5f);

    const float MaxLean = 28f;
    readonly HashSet<Key> held = new();
    float thrustDuty;

    /// <summary>Keeps the throttle closed, so the tank runs dry on the ground.</summary>
    public bool IdleThrottle;

    /// <summary>A fixed thrust share, upright, in place of the route (0.46 burns the tank without lifting off).</summary>
    public float ForcedThrust = -1f;

    /// <summary>The fewest frames a key stays pressed or released once changed, as a player's hand holds it
    /// (6 frames: a tenth of a second). 1 lets the thrust pulse frame by frame.</summary>
    public int MinPressFrames = 1;

    /// <summary>Mass hanging from the pilot (a rope and its payload, kg), which the thrust carries too.</summary>
    public float Load;

    /// <summary>The fastest sideways speed it flies at between points (units a second).</summary>
    public float MaxSpeed = 4f;

    /// <summary>Flies the easy (lean) handling: the steering keys push sideways, the pack leans by itself.</summary>
    public bool Casual;

    readonly Dictionary<Key, int> changedAt = new();
    int frame;

    public int WaypointIndex { get; private set; }

    static float Clamp(float v, float limit) => Math.Clamp(v, -limit, limit);

    /// <summary>Decides this frame's keys towards the route and queues the presses and releases.</summary>
    public void Drive(IReadOnlyList<Waypoint> route)
    {
        frame++;
        if (Casual)
        {
            DriveCasual(route);
            return;
        }
        var body = pilot.Rigidbody!;
        var p = body.Position;
        var v = body.LinearVelocity;
        // "last" is read before the step on, as the route was flown when it was recorded.
        bool last = WaypointIndex == route.Count - 1;
        var target = NextTarget(route, p);

        // Wanted velocity towards the point, slower near it; the last point is approached gently from above.
        float vxWanted = Clamp((target.X - p.X) * 0.8f, last ? 1.5f : MaxSpeed);
        float vyWanted = Clamp((target.Y - p.Y) * 1.2f, 3f);
        if (last && MathF.Abs(target.X - p.X) > 1f) vyWanted = MathF.Max(vyWanted, -0.5f);
        if (last) vyWanted = MathF.Max(vyWanted, -1.6f);

        // Lean (clockwise positive) that turns thrust into the horizontal correction; upright when landing.
        float lean = Clamp((vxWanted - v.X) * 9f, MaxLean);
        if (last && MathF.Abs(target.X - p.X) < 0.8f && MathF.Abs(v.X) < 0.6f) lean = 0f;
        if (ForcedThrust >= 0f) lean = 0f;
        float angle = pilot.myAngle;
        float spin = -body.AngularVelocity;
        float turn = (lean - angle) * 0.12f - spin * 0.05f;
        bool right = turn > 0.25f, left = turn < -0.25f;

        // Thrust along the lean that gives the wanted vertical acceleration; a duty cycle over frames.
        float up = (vyWanted - v.Y) * 3f + 9.81f;
        float cos = MathF.Max(0.5f, MathF.Cos(angle * GameMath.Deg2Rad));
        float stats = pilot.CurrentJetPack!.AdjustedStats.Power * 0.017f / (body.Mass + Load);
        float duty = Math.Clamp(up / cos / stats, 0f, 1f);
        // Just above the landing point and over it: let go and settle.
        if (last && p.Y - target.Y < 0.6f && MathF.Abs(target.X - p.X) < 1.5f) duty = 0f;
        if (IdleThrottle) duty = 0f;
        if (ForcedThrust >= 0f) duty = ForcedThrust;
        thrustDuty += duty;
        bool thrust = thrustDuty >= 1f;
        if (thrust) thrustDuty -= 1f;

        Hold(Key.W, thrust);
        Hold(Key.D, right && !left);
        Hold(Key.A, left && !right);
    }

    /// <summary>The easy handling pushes along the world axes, so each axis is its own loop: the steering keys
    /// towards the wanted sideways speed, the thrust as a duty cycle towards the wanted climb, every key held for at
    /// least <see cref="MinPressFrames"/>.</summary>
    void DriveCasual(IReadOnlyList<Waypoint> route)
    {
        var body = pilot.Rigidbody!;
        var p = body.Position;
        var v = body.LinearVelocity;
        var target = NextTarget(route, p);
        bool last = WaypointIndex == route.Count - 1;

        float dx = target.X - p.X;
        float vxWanted = Clamp(dx * 0.7f, last ? 1.2f : 3.5f);
        // Sideways keys only when the speed is off by a margin, so a held key does not overshoot.
        float margin = 0.6f;
        bool right = v.X < vxWanted - margin, left = v.X > vxWanted + margin;

        float vyWanted = Clamp((target.Y - p.Y) * 1.0f, 2.5f);
        if (last && MathF.Abs(dx) > 1f) vyWanted = MathF.Max(vyWanted, 0f);
        if (last) vyWanted = MathF.Max(vyWanted, -1.4f);
        float up = (vyWanted - v.Y) * 3f + 9.81f;
        float stats = pilot.CurrentJetPack!.AdjustedStats.Power * 0.017f / body.Mass;
        float duty = Math.Clamp(up / stats, 0f, 1f);
        if (last && p.Y - target.Y < 0.6f && MathF.Abs(dx) < 1.2f)
        {
            duty = 0f;
            right = left = false;
        }
        // Sigma-delta over whole presses: the debt grows by the duty each frame and shrinks by one while held.
        thrustDuty += duty - (held.Contains(Key.W) ? 1f : 0f);
        bool thrust = held.Contains(Key.W) ? thrustDuty > -0.5f * MinPressFrames : thrustDuty > 0.5f * MinPressFrames;

        Hold(Key.W, thrust);
        Hold(Key.D, right && !left);
        Hold(Key.A, left && !right);
    }

    /// <summary>The point to fly to: the next one once the pilot is within the current one's tolerance.</summary>
    Waypoint NextTarget(IReadOnlyList<Waypoint> route, Vector2 p)
    {
        var target = route[WaypointIndex];
        if (WaypointIndex < route.Count - 1 && Vector2.Distance(p, new Vector2(target.X, target.Y)) < target.Tolerance) WaypointIndex++;
        return route[WaypointIndex];
    }

    /// <summary>Taps Enter, as a player confirms on a menu: it dismisses an item card, or presses the results' selected
    /// button (Next). Pressed this frame, released the next time the autopilot lets go or taps again.</summary>
    public void Confirm()
    {
        // A menu tap is not held to the flight's press length.
        changedAt.Remove(Key.Enter);
        Hold(Key.Enter, false);
        changedAt.Remove(Key.Enter);
        Hold(Key.Enter, true);
    }

    /// <summary>Taps Escape, as a player dismisses a dialog (a stage's tutorial).</summary>
    public void Dismiss()
    {
        changedAt.Remove(Key.Escape);
        Hold(Key.Escape, false);
        changedAt.Remove(Key.Escape);
        Hold(Key.Escape, true);
    }

    /// <summary>Holds or lets go of the rope key (E).</summary>
    public void HoldRope(bool down) => Hold(Key.E, down);

    /// <summary>Lets go of every key.</summary>
    public void Release()
    {
        changedAt.Clear();
        foreach (var k in held.ToArray()) Hold(k, false);
    }

    void Hold(Key key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (changedAt.TryGetValue(key, out int at) && frame - at < MinPressFrames) return;
        changedAt[key] = frame;
        if (down)
        {
            held.Add(key);
            game.Input.Key(key).Press();
        }
        else
        {
            held.Remove(key);
            game.Input.Key(key).Release();
        }
    }
}
