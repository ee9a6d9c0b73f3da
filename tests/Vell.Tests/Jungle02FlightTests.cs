using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage jungle_02, started as <c>--stage jungle_02</c> does: the autopilot flies along the first hall
/// under the shelf's barrier, through the low gap under the column into the drone's hall, shoots the drone down, up over the barrier on the
/// last wall and down onto the finish. The recording replays headless to the landing.
/// Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class Jungle02FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "jungle_02";
    readonly TempFolder folder = TempFolder.Reserve("vell-jungle02-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-22f, -4f, 1f), new(-14f, -4f, 1f), new(-4f, -9.6f, 0.8f), new(2f, -9.6f, 0.8f), new(8f, -8f, 1f), new(12f, 6f, 1f),
        new(17.6f, 9f, 0.8f), new(21.5f, 8f, 1f), new(22.5f, 0f, 1f), new(24f, -11.6f, 0.3f),
    ];

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>The route flown while the mouse is held on the drone whenever it is alive and within 11 units (the
    /// companion shoots at it), until the run ends or <paramref name="seconds"/> run out.</summary>
    (StageRunSummary.Ending Ending, int Frames) Fly(string data, string record, float seconds = 90f)
    {
        using var game = StageFlightTests.StartStage(data, record, stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var drone = game.Find<Pathfinder>()!;
        var autopilot = new Autopilot(game, Pilot);
        int frames = 0;
        bool down = false;
        while (frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
        {
            autopilot.Drive(ToTheFinish);
            // A drone shot down blows up and is removed a while later.
            var at = drone ? drone.Transform.Position : Vector3.Zero;
            var pilot = Pilot.Rigidbody!.Position;
            bool aim = drone && drone.Health > 0f && Vector2.Distance(new Vector2(at.X, at.Y), pilot) < 11f;
            if (aim)
            {
                var p = Camera.Main!.WorldToScreenPoint(at);
                game.Input.Mouse.Move(new Vector2(p.X, p.Y));
                if (!down) game.Input.Mouse.Down();
                down = true;
            }
            else if (down)
            {
                game.Input.Mouse.Up();
                down = false;
            }
            game.Step();
            if (++frames % 30 == 0)
                output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} armour {Pilot.CurrentArmor!.Value:F1} drone {at} {(drone ? drone.Health : 0f):F0} shots {Pilot.Companion.OrNull()?.ShotsFired}");
        }
        autopilot.Release();
        if (down) game.Input.Mouse.Up();
        game.Step(90);
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    [Fact]
    public void TheAutopilotShootsTheDroneAndFliesTheStageToItsEnd()
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(Path.Combine(folder, "data"), record);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, LandingRecording);
    }

    [Fact]
    public void TheLandingRecordingShootsTheDronePassesTheBarriersAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Equal(2, game.FindAll<EnergyBarrier>().Length);
            // Shot down, blown up and removed.
            Assert.Null(game.Find<Pathfinder>());
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }

    [Fact]
    public void TheGameReplaysTheLandingRecordingAndNamesTheStage()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", StageId, "--replay", LandingRecording, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches($@"Vell: \d+ frames run, 0 errors logged, stage {StageId} landed, armour \d+ %, fuel \d+ %, time \d+\.\d s\.", stdout);
    }
}
