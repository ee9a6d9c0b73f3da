using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of the totem boss stage, started as <c>--stage jungle_boss</c> does: the autopilot lands on the stone
/// pillar facing the totem and holds the mouse on what matters most: a reptile that is out, then a bat coming close,
/// then the open part's tongue (the lowest first), with the gatling; when the totem has crumbled it takes the energy cell above the rubble and lands on
/// the finish (its keys and mouse are the recording under Recordings/). Re-record with VELL_RERECORD=1 whenever the
/// stage, the boss, the handling or the companion changes.
/// </summary>
public sealed class JungleBossFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "jungle_boss";
    readonly TempFolder folder = TempFolder.Reserve("vell-jungle-boss-flight");

    public void Dispose() => folder.Dispose();

    public static string BeatenRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_beaten.rec");

    static Character Pilot => StageFlightTests.Pilot;

    static readonly Autopilot.Waypoint[] ToThePerch =
    [
        new(-20f, -6f, 1.5f), new(-12f, 0f, 1.2f), new(-4f, 0f, 1.2f), new(2.2f, -1f, 0.8f), new(2.4f, -2.4f, 0.3f),
    ];

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(6f, 2f, 1.2f), new(12f, 2f, 1.2f), new(16f, 0f, 0.6f), new(20f, 0f, 1f), new(22.4f, -6f, 1f), new(22.4f, -11.6f, 0.3f),
    ];

    static bool Landed(Autopilot.Waypoint end)
    {
        var body = Pilot.Rigidbody!;
        return Vector2.Distance(body.Position, new Vector2(end.X, end.Y)) < 1.2f && body.LinearVelocity.LengthSquared() < 0.05f;
    }

    static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>What to shoot now: a reptile that is out, a bat within 12 units, the open part's tongue; none when
    /// nothing is open.</summary>
    static Vector3? Aim(TestGame game, TotemBoss totem)
    {
        var pilot = Pilot.Rigidbody!.Position;
        foreach (var reptile in game.FindAll<Killable>())
            if (reptile is SpearReptile or MortarReptile && !reptile.Died && reptile.GameObject.ActiveInHierarchy)
                return reptile.Transform.Position + new Vector3(0f, 0.7f, 0f);
        BatProjectile? nearest = null;
        float best = 12f;
        foreach (var bat in game.FindAll<BatProjectile>())
        {
            if (bat.Falling || bat.didHit) continue;
            var p = bat.Transform.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), pilot);
            if (d < best) (best, nearest) = (d, bat);
        }
        if (nearest != null) return nearest.Transform.Position;
        // The bottom first: once it is spent its mortar reptile stays away.
        for (int i = totem.allParts.Count - 1; i >= 0; i--)
        {
            var part = totem.allParts[i];
            if (part.IsEnabled && part.Health > 0f) return part.spritePulseTongue!.Transform.Position;
        }
        return null;
    }

    (StageRunSummary.Ending Ending, int Frames) Fly(string data, string record, float seconds = 240f)
    {
        using var game = StageFlightTests.StartStage(data, record, stageId: StageId);
        StageTalk.TapThrough(game);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var totem = game.Find<TotemBoss>()!;
        int frames = 0;
        bool Running() => frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying;
        var autopilot = new Autopilot(game, Pilot);
        while (Running() && !(autopilot.WaypointIndex == ToThePerch.Length - 1 && Landed(ToThePerch[^1])))
        {
            autopilot.Drive(ToThePerch);
            game.Step();
            Trace(game, ++frames, autopilot, totem);
        }
        autopilot.Release();
        Autopilot.Waypoint[] route = [new(ToThePerch[^1].X, -0.8f, 0.8f), ToThePerch[^1]];
        autopilot = new Autopilot(game, Pilot);
        // The gatling: its ray hits at once, bats and reptiles included.
        game.Input.Key(Engine.InputSystem.Devices.Key.Q).Press();
        game.Step(3);
        game.Input.Key(Engine.InputSystem.Devices.Key.Q).Release();
        frames += 3;
        bool down = false;
        bool repaired = false;
        while (Running() && !totem.Crumbled)
        {
            // Low on armour: over to the repair kit at the pillar's back, once, and back to the perch.
            if (!repaired && Pilot.CurrentArmor!.Value < 45f)
            {
                repaired = true;
                route = [new(-2f, -0.8f, 0.8f), new(-2f, -2.2f, 0.6f), new(ToThePerch[^1].X, -0.8f, 0.8f), ToThePerch[^1]];
                autopilot = new Autopilot(game, Pilot);
            }
            autopilot.Drive(route);
            var aim = Aim(game, totem);
            if (aim is { } at)
            {
                game.Input.Mouse.Move(Screen(at));
                if (!down) game.Input.Mouse.Down();
                down = true;
            }
            else if (down)
            {
                game.Input.Mouse.Up();
                down = false;
            }
            game.Step();
            Trace(game, ++frames, autopilot, totem);
        }
        autopilot.Release();
        if (down) game.Input.Mouse.Up();
        // The rubble settles and the cell shows.
        for (int i = 0; i < 200 && Running(); i++, frames++) game.Step();
        autopilot = new Autopilot(game, Pilot);
        while (Running())
        {
            autopilot.Drive(ToTheFinish);
            game.Step();
            Trace(game, ++frames, autopilot, totem);
        }
        autopilot.Release();
        game.Step(90);
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    void Trace(TestGame game, int frames, Autopilot autopilot, TotemBoss totem)
    {
        if (frames % 60 != 0) return;
        string parts = string.Join(" ", totem.allParts.Select(p => $"{p.GameObject.Name[0]}{(p.IsEnabled ? "+" : "-")}{p.Health:F0}"));
        output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} fuel {Pilot.CurrentJetPack!.Fuel:F2} armour {Pilot.CurrentArmor!.Value:F1} shots {Pilot.Companion.OrNull()?.ShotsFired} {totem.phase} {parts}");
    }

    [Fact]
    public void TheAutopilotBeatsTheTotemAndLands()
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(Path.Combine(folder, "data"), record);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Assert.Equal(TotemBoss.BossName, StageRunSummary.Boss);
        Recordings.KeepWhenReRecording(record, BeatenRecording);
    }

    [Fact]
    public void TheBeatenRecordingCrumblesTheTotemPutsOutItsTorchesAndLands()
    {
        Recordings.Replay(BeatenRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed, TotemBoss.BossName), (StageRunSummary.StageId, StageRunSummary.Outcome, StageRunSummary.Boss));
            var totem = game.Find<TotemBoss>()!;
            Assert.True(totem.Crumbled);
            Assert.All(totem.allParts, p => Assert.False(p.IsEnabled));
            Assert.All(game.FindAll<Torch>(), t => Assert.False(t.particleSystem!.IsPlaying));
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }
}
