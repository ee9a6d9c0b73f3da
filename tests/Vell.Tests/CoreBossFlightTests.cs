/*
 * Plays the boss stage from start to landing and checks the recorded run. Fly works in stages that
 * share one frame budget: fly to the ledge, shoot the serpent until it is dead, wait for the gate,
 * fly to the finish and let the run settle. The autopilot steers the two flights, while the fight
 * is driven by the mouse alone. The first test makes a new recording this way, and the second
 * replays the kept one and checks the final state of the game.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// The serpent's stage core_boss, started as <c>--stage core_boss</c> does: the autopilot lands on the left ledge's lip
/// (which starts the fight), holds the mouse on the serpent until it has sunk, then flies over the lake through the opened
/// gate and lands on the finish (its keys and mouse are the recording under Recordings/). Re-record with VELL_RERECORD=1
/// whenever the stage, the serpent, the handling or the companion changes.
/// </summary>
public sealed class CoreBossFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "core_boss";
    readonly TempFolder folder = TempFolder.Reserve("vell-coreboss-flight");

    public void Dispose() => folder.Dispose();

    public static string BeatenRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_beaten.rec");

    static Character Pilot => StageFlightTests.Pilot;

    static readonly Autopilot.Waypoint[] ToTheLip = [new(-24f, -3f, 1.5f), new(-18.2f, -5.6f, 0.3f)];

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-18f, -1f, 1.5f), new(-8f, 1f, 1.5f), new(8f, 1f, 1.5f), new(20f, -1f, 1.5f), new(26f, -3f, 1f), new(29f, -5.6f, 0.3f),
    ];

    static SerpentBoss Serpent(TestGame game) => game.FindAll<SerpentBoss>().Single();

    (StageRunSummary.Ending Ending, int Frames) Fly(string data, string record, float seconds = 240f)
    {
        // Disposed when Fly returns, so the game has been shut down before the caller handles the
        // recording.
        using var game = StageFlightTests.StartStage(data, record, stageId: StageId);
        StageTalk.TapThrough(game);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        int frames = 0;
        // The "or" joins the two patterns and not the two conditions, so the frame limit holds for
        // both outcomes. With the default 240 s that is 14400 frames, counted from when the stage
        // is ready.
        bool Running() => frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying;
        var serpent = Serpent(game);
        var autopilot = new Autopilot(game, Pilot);
        // Reaching the last index only means the pilot is heading for that point, so the loop also
        // waits until it has come to rest there.
        while (Running() && !(autopilot.WaypointIndex == ToTheLip.Length - 1 && Landed(ToTheLip[^1])))
        {
            autopilot.Drive(ToTheLip);
            game.Step();
            Trace(++frames, autopilot, serpent);
        }
        // Lets go of the flight keys, which would otherwise stay held through the fight.
        autopilot.Release();
        bool down = false;
        while (Running() && serpent.currentPhase != SerpentBoss.Phase.Dead)
        {
            // The aim point is 0.6 above the serpent's origin and 0.6 to one side. Multiplying by
            // the X scale mirrors it when the serpent turns: left at scale 1, right at scale -1.
            var p = serpent.Transform.Position + new Vector3(-0.6f * serpent.Transform.LocalScale.X, 0.6f, 0f);
            game.Input.Mouse.Move(Screen(p));
            // Pressed once and then held, while the pointer is moved each frame to follow both the
            // serpent and the camera.
            if (!down) game.Input.Mouse.Down();
            down = true;
            game.Step();
            Trace(++frames, autopilot, serpent);
        }
        game.Input.Mouse.Up();
        // The gate opens 2 s after the serpent sinks.
        for (int i = 0; i < 150 && Running(); i++)
        {
            // 150 frames are 2.5 s at 60 frames a second, half a second more than the gate needs.
            game.Step();
            frames++;
        }
        // A new autopilot, because the index of the old one has already advanced along the first
        // route.
        autopilot = new Autopilot(game, Pilot);
        while (Running() && !(autopilot.WaypointIndex == ToTheFinish.Length - 1 && Landed(ToTheFinish[^1])))
        {
            autopilot.Drive(ToTheFinish);
            game.Step();
            Trace(++frames, autopilot, serpent);
        }
        autopilot.Release();
        // Nothing is pressed from here on. The loop waits for the stage to give the run an
        // outcome, or for the frame budget to run out.
        while (Running())
        {
            game.Step();
            frames++;
        }
        // Another 1.5 s goes into the recording after the outcome, as the replay test also expects
        // the finish screen to be shown.
        game.Step(90);
        // The frame count is the engine's own, so it includes the start-up and closing frames that
        // the local counter leaves out.
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    /// <summary>
    /// At rest near the point: within 1.2 units and slower than about 0.22 units a second, the root
    /// of 0.05. Flying through the point at speed does not count.
    /// </summary>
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

    void Trace(int frames, Autopilot autopilot, SerpentBoss serpent)
    {
        // One line every 120 frames, or 2 s of play.
        if (frames % 120 != 0) return;
        output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} angle {Pilot.myAngle:F0} armour {Pilot.CurrentArmor!.Value:F1} fuel {Pilot.CurrentJetPack!.Fuel:F2} " +
            $"serpent {serpent.currentPhase}/{serpent.currentAction} at {serpent.Transform.Position} health {serpent.health:F0} plates {serpent.healthArmored:F0}");
    }

    [Fact]
    public void TheAutopilotBeatsTheSerpentAndLands()
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(Path.Combine(folder, "data"), record);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Assert.Equal(SerpentBoss.BossName, StageRunSummary.Boss);
        // Reached only when the assertions above hold, so a lost or unfinished fight cannot
        // replace the kept recording.
        Recordings.KeepWhenReRecording(record, BeatenRecording);
    }

    [Fact]
    public void TheBeatenRecordingSinksTheSerpentThroughItsPhasesAndLands()
    {
        Recordings.Replay(BeatenRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Equal(SerpentBoss.BossName, StageRunSummary.Boss);
            Assert.Contains(", stage core_boss landed, boss serpent beaten,", StageRunSummary.Describe());
            // Single inside Serpent also proves that the dead serpent is still in the scene, which
            // the two checks below need.
            var serpent = Serpent(game);
            Assert.Equal(SerpentBoss.Phase.Dead, serpent.currentPhase);
            Assert.True(serpent.Transform.Position.Y < -9f, "the dead serpent sank");
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }
}
