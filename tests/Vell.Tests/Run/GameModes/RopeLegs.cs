using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Flights by legs for the rope stages: the autopilot hovers towards each leg's point until its condition holds, the
/// rope key held or not, then flies the route to the finish. It is told what hangs from the rope so it lifts enough.
/// </summary>
public static class RopeLegs
{
    /// <summary>One leg of the flight: hover towards a point until a condition holds, with the rope key held or not.</summary>
    public sealed record Leg(string Name, float X, float Y, Func<TestGame, bool> Done, bool Rope = false, float Timeout = 15f);

    static Character Pilot => StageFlightTests.Pilot;

    public static VariableRope2D Rope => Pilot.RopeController!.Rope!;

    public static bool Near(float x, float y, float tolerance, float speed = 99f)
    {
        var body = Pilot.Rigidbody!;
        return Vector2.Distance(body.Position, new Vector2(x, y)) < tolerance && body.LinearVelocity.Length() < speed;
    }

    /// <summary>The payload hangs still over <paramref name="x"/>.</summary>
    public static bool PayloadBelow(float x)
    {
        var payload = Rope.Payload!;
        return MathF.Abs(payload.Position.X - x) < 0.5f && payload.LinearVelocity.Length() < 0.6f;
    }

    public static T Named<T>(TestGame game, string name) where T : Engine.Component =>
        game.FindAll<T>(includeInactive: true).First(c => c.GameObject.Name == name || c.Transform.Parent?.GameObject.Name == name);

    /// <summary>What hangs from the pilot: the rope shown and its payload.</summary>
    public static float RopeLoad()
    {
        var rope = Rope;
        if (!rope.GameObject.ActiveSelf) return 0f;
        float load = rope.Hook!.Body!.Mass;
        foreach (var segment in rope.Segments) load += segment.Body.Mass;
        if (rope.Payload != null) load += rope.Payload.Mass;
        return load;
    }

    /// <summary>Flies the legs in order, then <paramref name="toTheFinish"/> until the run ends or two minutes have
    /// passed; <paramref name="status"/> is traced every half second.</summary>
    public static void Fly(TestGame game, IEnumerable<Leg> legs, Autopilot.Waypoint[] toTheFinish, Action<string> trace, Func<TestGame, string> status)
    {
        var autopilot = new Autopilot(game, Pilot);
        int frames = 0;
        foreach (var leg in legs)
        {
            // A waypoint never reached keeps the autopilot hovering towards it.
            Autopilot.Waypoint[] hover = [new(leg.X, leg.Y, 0f), new(leg.X, leg.Y, 0f)];
            int started = frames;
            while (!leg.Done(game))
            {
                Assert.True(frames - started < leg.Timeout * 60, $"leg '{leg.Name}' timed out at {Pilot.Rigidbody!.Position}");
                Assert.True(StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying, $"the run ended: {StageRunSummary.Outcome}");
                autopilot.HoldRope(leg.Rope);
                autopilot.Load = RopeLoad();
                autopilot.Drive(hover);
                game.Step();
                frames++;
                if (frames % 30 == 0) trace($"{frames} {leg.Name} {status(game)} p {Pilot.Rigidbody!.Position} v {Pilot.Rigidbody.LinearVelocity} fuel {Pilot.CurrentJetPack!.Fuel:F2} hooked {Rope.Hooked}");
            }
            trace($"{frames} done: {leg.Name}");
            autopilot.HoldRope(false);
        }
        while (frames < 60 * 120 && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
        {
            autopilot.Load = RopeLoad();
            autopilot.Drive(toTheFinish);
            game.Step();
            frames++;
        }
        autopilot.Release();
        game.Step(90);
        trace($"{StageRunSummary.Outcome} after {frames} frames");
    }
}
