/*
 * Beats the boss in a live, recorded game and checks a kept recording of such a fight by replaying
 * it. The live test is a loop that takes one game step per pass: it picks a ledge, lets the
 * Autopilot drive there along ToLedge's route, and once the pilot rests, holds the mouse on the
 * point Aim returns. The flight is written to the temporary folder and handed to Recordings only
 * after the outcome has been asserted and the game disposed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// The squid's hall, started as <c>--stage kingdom_boss</c> does: the autopilot flies up to a middle ledge and shoots
/// at the pod the squid sits in until the last pod bursts, then at the squid, moving to the ledge on its side after
/// each side switch, until the squid dies; the run goes on to the finale, whose credits roll. The recording replays
/// headless into the credits. Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class KingdomBossFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "kingdom_boss";
    readonly TempFolder folder = TempFolder.Reserve("vell-kingdom-boss-flight");

    public void Dispose() => folder.Dispose();

    public static string BeatenRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_beaten.rec");

    /// <summary>
    /// The two ledges mirror each other at x = -6.4 and x = 6.4. AboveY is the height for crossing
    /// the hall, 2 units over the ledge, so the pilot comes down onto it from above.
    /// </summary>
    const float LedgeX = 6.4f, LedgeY = 1.2f, AboveY = 3.2f;

    static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Near the ledge's x and not too low, the pilot goes straight over it and down. Otherwise it
    /// first climbs where it is, then crosses: from (6.4, 1.2) to the ledge at -6.4 the route is
    /// (6.4, 3.2), (-6.4, 3.2), (-6.4, 1.2).
    /// </summary>
    static Autopilot.Waypoint[] ToLedge(float x, Vector2 from) =>
        MathF.Abs(from.X - x) < 2f && from.Y > -2f
            ? [new(x, AboveY, 1f), new(x, LedgeY, 0.3f)]
            : [new(from.X, AboveY, 1.5f), new(x, AboveY, 1f), new(x, LedgeY, 0.3f)];

    /// <summary>
    /// Where to shoot in the current phase, or null when there is nothing to shoot at, which makes
    /// the loop release the button.
    /// </summary>
    static Vector3? Aim(SquidBoss boss)
    {
        // The sideways offset is multiplied by the X scale so that it flips with the boss: a scale
        // of 1 gives -0.4, a scale of -1 gives 0.4.
        if (boss.currentPhase == SquidBoss.Phase.Fight || boss.currentPhase == SquidBoss.Phase.Dead)
            return boss.currentPhase == SquidBoss.Phase.Dead ? null : boss.Transform.Position + new Vector3(-0.4f * boss.Transform.LocalScale.X, 0.8f, 0f);
        // The index can stand past the last pod while the phase is not yet Fight; without this
        // check the lookup below would throw.
        if (boss.currentPodIndex >= boss.pods.Count) return null;
        var pod = boss.pods[boss.currentPodIndex];
        return pod.visor != null ? pod.visor.Transform.Position : pod.Transform.Position;
    }

    [Fact]
    public void TheAutopilotBeatsTheSquidAndTheCreditsRoll()
    {
        string record = Path.Combine(folder, "flight.rec");
        // The block ends before the recording is kept, so the game writing it has been disposed by
        // then.
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record, stageId: StageId))
        {
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
            var pilot = StageFlightTests.Pilot;
            var autopilot = new Autopilot(game, pilot);
            var boss = game.Find<SquidBoss>()!;
            float ledge = -LedgeX;
            var route = ToLedge(ledge, pilot.Rigidbody!.Position);
            bool down = false;
            int frames = 0;
            // The cap is 14400 frames, so a fight that stalls ends in the failed assertion below
            // instead of running on.
            while (frames < 60 * 240 && StageRunSummary.Outcome is not StageRunSummary.Ending.Beaten)
            {
                if (StageRunSummary.Outcome is StageRunSummary.Ending.Died or StageRunSummary.Ending.Failed) break;
                var body = pilot.Rigidbody!;
                if (boss.currentPhase == SquidBoss.Phase.Fight)
                {
                    float side = boss.Transform.Position.X < 0f ? -LedgeX : LedgeX;
                    // The pilot stays put until the boss has finished changing sides, then gets a
                    // new route. The new Autopilot goes with it because the old one's
                    // WaypointIndex counts along the old route.
                    if (side != ledge && !boss.movement!.SwitchingSides)
                    {
                        ledge = side;
                        route = ToLedge(ledge, body.Position);
                        autopilot = new Autopilot(game, pilot);
                    }
                }
                // Resting means within 1.2 units of the ledge point and slower than about 0.22,
                // the root of 0.05.
                bool sitting = Vector2.Distance(body.Position, new Vector2(ledge, LedgeY)) < 1.2f && body.LinearVelocity.LengthSquared() < 0.05f;
                // Driving stops only when the pilot rests and the last waypoint is the current
                // one. Right after a route change it may still be resting near the ledge with
                // waypoints to go, and must keep flying.
                if (!sitting || autopilot.WaypointIndex < route.Length - 1) autopilot.Drive(route);
                var aim = Aim(boss);
                if (sitting && aim is { } at)
                {
                    // The pointer follows the target on each pass, but the button goes down only
                    // on the first; the flag keeps presses and releases paired.
                    game.Input.Mouse.Move(Screen(at));
                    if (!down) game.Input.Mouse.Down();
                    down = true;
                }
                else if (down)
                {
                    game.Input.Mouse.Up();
                    down = false;
                }
                // Input set above is in place before the step that is to use it.
                game.Step();
                frames++;
                if (frames % 60 == 0)
                    output.WriteLine($"{frames} {boss.currentPhase} pod {boss.currentPodIndex} armour {boss.healthArmored:F0} health {boss.health:F0} p {body.Position} sit {sitting} fuel {pilot.CurrentJetPack!.Fuel:F2} pilot armour {pilot.CurrentArmor!.Value:F1} squid {boss.Transform.Position} v {body.LinearVelocity}");
            }
            // Button and flight keys are let go before the game steps on, so no held input carries
            // over into the finale.
            if (down) game.Input.Mouse.Up();
            autopilot.Release();
            output.WriteLine($"{StageRunSummary.Outcome} after {frames} frames ({(MainController.Game != null ? MainController.Game.Failure : RunFailure.None)})");
            Assert.Equal(StageRunSummary.Ending.Beaten, StageRunSummary.Outcome);
            Assert.True(game.StepUntil(() => game.Find<Finale>() is { Rolling: true }, 30f), "the credits did not roll");
            // These extra steps carry the recording on into the rolling credits, the state the
            // replay test expects at its end.
            game.Step(120);
        }
        Recordings.KeepWhenReRecording(record, BeatenRecording);
    }

    [Fact]
    public void TheBeatenRecordingEndsInTheCreditsWithTheSquidBeaten()
    {
        // The checks run inside the callback, while the replayed game is still there to be
        // searched for the finale.
        Recordings.Replay(BeatenRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Beaten), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.True(game.Find<Finale>() is { Rolling: true });
            Assert.True(MainController.Progress!.CurrentProgress!.GetLevelData(StageId) is { Completed: true });
        }, StageId);
    }
}
