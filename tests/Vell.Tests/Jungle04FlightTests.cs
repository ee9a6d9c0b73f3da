/*
 * Flies stage jungle_04 with an autopilot and checks that the flight ends in a landing, then
 * replays the stored recording of such a flight, once inside the test and once through the game
 * run with command-line arguments. The flight loop steers along fixed waypoints, aims the mouse at
 * the closest living reptile, and steps the game one frame at a time. The two replay tests read
 * the recording that the flight test can renew, so a changed stage needs a successful flight
 * before they can pass again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage jungle_04, started as <c>--stage jungle_04</c> does: the autopilot flies from the high ledge
/// over the mine and the middle ledge through the three energy cells, down past the spike trap and lands on the
/// finish, holding the mouse on the nearest reptile in range
/// on the way with the gatling (its keys and mouse are the recording under Recordings/). Re-record with VELL_RERECORD=1 whenever the
/// stage, the reptiles, the handling or the companion changes.
/// </summary>
public sealed class Jungle04FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "jungle_04";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder and
    /// no data carries over between them.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-jungle04-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-21f, 10f, 1.2f), new(-16f, 10f, 1f), new(-10f, 10f, 0.7f), new(-2f, 10f, 1f), new(2f, 9f, 0.8f), new(8f, 8f, 0.7f),
        new(18f, 6f, 1f), new(24f, 2f, 1f), new(24f, -4f, 0.7f), new(24f, -8f, 1f), new(24f, -11.6f, 0.3f),
    ];

    static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Returns the aim point of the closest living spear or mortar reptile, or null when none is
    /// near enough, which tells the flight loop to let go of the mouse button.
    /// </summary>
    static Vector3? NearestReptile(TestGame game)
    {
        var pilot = Pilot.Rigidbody!.Position;
        Vector3? best = null;
        // Serves as both the range limit and the running minimum: a reptile at 14 units or more is
        // never picked, and one at 9 narrows the search to below 9.
        float closest = 14f;
        foreach (var reptile in game.FindAll<Killable>())
        {
            if (reptile is not (SpearReptile or MortarReptile) || reptile.Died) continue;
            // The aim point lies 0.7 above the reptile's position, and the distance is measured to
            // that raised point.
            var p = reptile.Transform.Position + new Vector3(0f, 0.7f, 0f);
            float d = Vector2.Distance(new Vector2(p.X, p.Y), pilot);
            if (d < closest) (closest, best) = (d, p);
        }
        return best;
    }

    (StageRunSummary.Ending Ending, int Frames) Fly(string data, string record, float seconds = 120f)
    {
        using var game = StageFlightTests.StartStage(data, record, stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var autopilot = new Autopilot(game, Pilot);
        // The gatling: its ray hits at once.
        game.Input.Key(Engine.InputSystem.Devices.Key.Q).Press();
        // The key stays down over three steps, which is why the frame count below starts at 3 and
        // not at 0.
        game.Step(3);
        game.Input.Key(Engine.InputSystem.Devices.Key.Q).Release();
        int frames = 3;
        bool down = false;
        // At 60 frames to the second the default 120 seconds allow 7200 frames; a landing or any
        // other ending stops the loop sooner.
        while (frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
        {
            autopilot.Drive(ToTheFinish);
            var aim = NearestReptile(game);
            if (aim is { } at)
            {
                game.Input.Mouse.Move(Screen(at));
                // The button goes down only on the first frame with a target and stays held while
                // targets change, so the recording holds one long press.
                if (!down) game.Input.Mouse.Down();
                down = true;
            }
            else if (down)
            {
                game.Input.Mouse.Up();
                down = false;
            }
            game.Step();
            if (++frames % 60 == 0)
                output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} fuel {Pilot.CurrentJetPack!.Fuel:F2} armour {Pilot.CurrentArmor!.Value:F1} taken {InGameUI.Current.OrNull()?.CollectedCount}");
        }
        // Button and steering are let go before the last 90 steps, so the run settles without
        // input while still being recorded.
        if (down) game.Input.Mouse.Up();
        autopilot.Release();
        game.Step(90);
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    [Fact]
    public void TheAutopilotFliesDownTheStairAndLands()
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(Path.Combine(folder, "data"), record);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        // Reached only when the landing assertion has passed, so a failed flight cannot replace
        // the stored recording.
        Recordings.KeepWhenReRecording(record, LandingRecording);
    }

    [Fact]
    public void TheLandingRecordingTakesTheThreeCellsPastTheMineAndTheReptileAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            // An empty list means that the finish platform is waiting for no more cells.
            Assert.Empty(StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells);
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }

    [Fact]
    public void TheGameReplaysTheLandingAndNamesTheStage()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", StageId, "--replay", LandingRecording, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        // Armour, fuel and time may be any number, but the stage name, the landing and the zero
        // error count must match.
        Assert.Matches($@"Vell: \d+ frames run, 0 errors logged, stage {StageId} landed, armour \d+ %, fuel \d+ %, time \d+\.\d s\.", stdout);
    }
}
