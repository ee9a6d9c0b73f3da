/*
 * Plays the factory boss fight from the opening talk to the landing, and checks the rope against a
 * mine that explodes on it. The flight test builds a list of legs, each with a target and an end
 * condition that are evaluated anew in each frame, and one loop steers the autopilot through them.
 * The legs share local variables for the current mine, the fuel canister and the place of the last
 * drop, so they work only in the order in which they are added. The replay test runs the game with
 * the kept recording and judges it by exit code and printed summary.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of the factory boss stage mine_boss: the autopilot taps through the talk, flies into the hall, waits
/// under the nozzle's beam until a mine drops beside it, hooks the mine from the floor, swings it into the machine and
/// lets go, three times, and lands on the finish platform the outro puts out (its keys are the recording under
/// Recordings/); the recording replays to the landing with the boss beaten. Re-record with VELL_RERECORD=1 whenever
/// the stage or the handling changes.
/// </summary>
public sealed class MineBossFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_boss";
    readonly TempFolder folder = TempFolder.Reserve("vell-mineboss-flight");

    public void Dispose() => folder.Dispose();

    public static string BeatenRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_beaten.rec");

    static Character Pilot => StageFlightTests.Pilot;

    static VariableRope2D Rope => Pilot.RopeController!.Rope!;

    static FactoryBoss Boss => EngineObject.FindObjectOfType<FactoryBoss>()!;

    static FactoryBossNozzle Nozzle => Boss.factoryBossNozzle!;

    /// <summary>
    /// Inactive objects are included, so the box is found while hidden too; callers test ActiveSelf
    /// to learn whether the talk is showing.
    /// </summary>
    static Dialogue? Box => EngineObject.FindObjectOfType<Dialogue>(includeInactive: true);

    /// <summary>
    /// True when the pilot is within the tolerance and slower than the given speed. The default of
    /// 99 in effect leaves speed out; legs that need a steady hover pass a small one, such as 0.4
    /// over the mine.
    /// </summary>
    static bool Near(float x, float y, float tolerance, float speed = 99f)
    {
        var body = Pilot.Rigidbody!;
        return Vector2.Distance(body.Position, new Vector2(x, y)) < tolerance && body.LinearVelocity.Length() < speed;
    }

    /// <summary>A dropped mine that has come to rest on the floor, not yet armed.</summary>
    static AirMine? MineOnTheFloor() =>
        EngineObject.FindObjectsOfType<AirMine>().FirstOrDefault(m => !m.activated && m.Rigidbody2D!.Position.Y < -11.5f && m.Rigidbody2D.LinearVelocity.Length() < 0.3f);

    /// <summary>
    /// Sums the mass of hook, rope segments and payload, or gives 0 while the rope is in. The
    /// flight loops hand it to the autopilot before each Drive, because the load changes as the
    /// rope runs out and a mine is hooked or lost.
    /// </summary>
    static float RopeLoad()
    {
        var rope = Rope;
        if (!rope.GameObject.ActiveSelf) return 0f;
        float load = rope.Hook!.Body!.Mass;
        foreach (var segment in rope.Segments) load += segment.Body.Mass;
        if (rope.Payload != null) load += rope.Payload.Mass;
        return load;
    }

    /// <summary>One leg of the flight: hover towards a point until a condition holds, with the rope key held or not;
    /// a hook that misses (<see cref="Retry"/>) is reeled in and paid out again.</summary>
    sealed record Leg(string Name, Func<Vector2> Target, Func<bool> Done, bool Rope = false, float Timeout = 20f, bool Retry = false);

    [Fact]
    public void TheAutopilotBeatsTheFactoryAndLands()
    {
        string record = Path.Combine(folder, "flight.rec");
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record, stageId: StageId))
        {
            // The talk: a tap completes each line, the next goes on.
            Assert.True(game.StepUntil(() => Box != null && Box.GameObject.ActiveSelf, 20f), "the talk did not show");
            for (int line = 0; line < 3; line++)
            {
                // Waits until the box accepts input, since a tap made earlier could be lost and
                // leave the talk one line behind.
                Assert.True(game.StepUntil(() => Box!.CanSkipOrContinue, 5f), $"line {line} did not come");
                game.Step(2);
                game.Input.Key(Key.Enter).Tap();
                game.Step(3);
                game.Input.Key(Key.Enter).Tap();
                game.Step(3);
            }
            // A hidden box is not enough: the flight keys count only once the in-game action map
            // is active.
            Assert.True(game.StepUntil(() => !Box!.GameObject.ActiveSelf && Tarnwick.Controls.InputController.Instance!.CurrentActionMap == Tarnwick.Controls.ActionMap.InGame, 10f), "the talk did not end");
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 10f), "the stage did not become ready");
            var autopilot = new Autopilot(game, Pilot);
            int frames = 0;
            AirMine? mine = null;
            // Written by the flight loop when the nozzle starts a drop and read by the legs
            // through their lambdas, so a leg created now still sees the values of its own round.
            float dropX = 0f, asideX = 0f;
            FuelCollectable? can = null;
            var legs = new List<Leg> { new("take off", () => new(-22f, -6f), () => Near(-22f, -6f, 1.5f)) };
            // Fuel from the dispenser whose turn it is: its canister, once it is out.
            void Refuel(string name) => legs.Add(new(name, () =>
            {
                if (can == null || can.collected) can = EngineObject.FindObjectsOfType<FuelCollectable>().FirstOrDefault(f => !f.collected);
                var dispenser = Boss.fuelDispensers[Boss.currentFuelDispenserIndex].Transform.Position;
                // With no canister out, the pilot waits 3 units below the dispenser whose turn it
                // is.
                var at = can != null ? can.Transform.Position : dispenser - new Vector3(0f, 3f, 0f);
                return new(at.X, at.Y);
            }, () => can != null && can.collected));
            Refuel("fuel at the start");
            for (int hit = 1; hit <= 3; hit++)
            {
                // The hit points expected after this round: 2, 1, then 0. It is a local of the
                // loop body because the lambda below runs after the loop has ended, when the
                // shared variable hit would be 4 for all rounds.
                int hitsLeft = 3 - hit;
                legs.Add(new($"{hit}: into the beam", () => new(-8f, -5.4f), () => Nozzle.state is FactoryBossNozzle.State.StartDumping or FactoryBossNozzle.State.Dumping,
                    Timeout: 30f));
                // Out from under the drop, on the side the pilot is on.
                legs.Add(new($"{hit}: aside", () => new(asideX, -5.4f), () =>
                {
                    // The end condition also picks the mine, which the following legs use without
                    // a null check; this leg must therefore stay ahead of them.
                    mine = MineOnTheFloor();
                    return mine != null && Near(asideX, -5.4f, 1f);
                }));
                // Hovers 6.8 above the mine, so one resting at y = -12 puts the pilot at -5.2, and
                // waits until he is nearly still before the rope goes down.
                legs.Add(new($"{hit}: over the mine", () => new(mine!.Rigidbody2D!.Position.X, mine.Rigidbody2D.Position.Y + 6.8f),
                    () => Near(mine!.Rigidbody2D!.Position.X, mine.Rigidbody2D.Position.Y + 6.8f, 0.35f, 0.4f)));
                legs.Add(new($"{hit}: hook it", () => new(mine!.Rigidbody2D!.Position.X, mine.Rigidbody2D.Position.Y + 6.8f), () => Rope.Hooked, Rope: true, Retry: true));
                legs.Add(new($"{hit}: lift it", () => new(dropX + 3f, -3.5f), () => Near(dropX + 3f, -3.5f, 1f)));
                Refuel($"{hit}: fuel on the way");
                // Calms the load first, so that each swing into the machine starts from about the
                // same place and speed.
                legs.Add(new($"{hit}: before the machine", () => new(12f, -4f), () => Near(12f, -4f, 0.6f, 0.6f)));
                // Ends on the lost hit point rather than on a position, as it is the mine's hit
                // that counts.
                legs.Add(new($"{hit}: swing it in", () => new(16.3f, -4f), () => Boss.currentHitPoints == hitsLeft));
                // If the explosion has already freed the rope, this leg is done at once and the
                // key is not pressed.
                legs.Add(new($"{hit}: let go", () => new(14f, -3f), () => !Rope.Hooked, Rope: true));
                // Also waits for the rope to be reeled in, so the next round starts without it.
                legs.Add(new($"{hit}: back off", () => new(8f, -1f), () => Near(8f, -1f, 1.5f) && !Rope.GameObject.ActiveSelf));
                Refuel($"{hit}: fuel");
            }
            foreach (var leg in legs)
            {
                int started = frames;
                // Tested before the first step, so a leg whose condition already holds costs no
                // frame.
                while (!leg.Done())
                {
                    // The limit is in frames at 60 a second: the default 20 s gives 1200, counted
                    // from the start of this leg.
                    Assert.True(frames - started < leg.Timeout * 60, $"leg '{leg.Name}' timed out at {Pilot.Rigidbody!.Position}");
                    Assert.True(StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying, $"the run ended: {StageRunSummary.Outcome}");
                    // Asked again in each frame, so the hover point follows a mine or canister
                    // that moves.
                    var t = leg.Target();
                    Autopilot.Waypoint[] hover = [new(t.X, t.Y, 0f), new(t.X, t.Y, 0f)];
                    // A Retry leg holds the key for 100 frames and releases it for 50, over and
                    // over; in 1200 frames that makes eight tries. Other Rope legs hold it
                    // throughout.
                    autopilot.HoldRope(leg.Rope && (!leg.Retry || (frames - started) % 150 < 100));
                    autopilot.Load = RopeLoad();
                    autopilot.Drive(hover);
                    game.Step();
                    frames++;
                    // Watched during all legs and right after the step, so asideX is set before
                    // the leg that flies there begins. With the nozzle at -8 and the pilot at -7.5
                    // it becomes -5; with the pilot at -8.5, or exactly below, it becomes -11.
                    if (Nozzle.state == FactoryBossNozzle.State.StartDumping)
                    {
                        dropX = Nozzle.position.X;
                        asideX = dropX + (Pilot.Rigidbody!.Position.X > dropX ? 3f : -3f);
                    }
                    if (frames % 30 == 0) output.WriteLine($"{frames} {leg.Name} p {Pilot.Rigidbody!.Position} v {Pilot.Rigidbody.LinearVelocity} nozzle {Nozzle.position.X:F1} {Nozzle.state} hold {Nozzle.aquiredTime:F2} fuel {Pilot.CurrentJetPack!.Fuel:F1} hits {Boss.currentHitPoints} hooked {Rope.Hooked} rope {Rope.GameObject.ActiveSelf} {Rope.CurrentLength:F2} trying {Rope.TryingToHook} hook {Rope.Hook!.Body!.Position} mines {string.Join(" ", EngineObject.FindObjectsOfType<AirMine>().Select(m => m.Rigidbody2D!.Position.ToString()))}");
                }
                output.WriteLine($"{frames} done: {leg.Name}");
                // Releases the key between legs, so that the next Rope leg begins with a new
                // press.
                autopilot.HoldRope(false);
            }
            Assert.True(Boss.Dying);
            Autopilot.Waypoint[] toTheFinish = [new(-12f, -6f, 1.5f), new(-12f, -11.6f, 0.3f)];
            // The limit of 200 s covers the whole flight, as frames goes on counting from the
            // legs.
            while (frames < 60 * 200 && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
            {
                autopilot.Load = RopeLoad();
                autopilot.Drive(toTheFinish);
                game.Step();
                frames++;
                if (frames % 60 == 0) output.WriteLine($"{frames} to the finish p {Pilot.Rigidbody!.Position} v {Pilot.Rigidbody.LinearVelocity} fuel {Pilot.CurrentJetPack!.Fuel:F1} finish {StageController.Instance!.CurrentStage!.FinishPlatform!.GameObject.ActiveSelf}");
            }
            autopilot.Release();
            game.Step(90);
            output.WriteLine($"{StageRunSummary.Outcome} after {frames} frames, {StageRunSummary.Describe()}");
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
            Assert.Equal(FactoryBoss.BossName, StageRunSummary.Boss);
        }
        // Reached only when the assertions above have passed and the game is disposed, so a lost
        // fight does not replace the recording.
        Recordings.KeepWhenReRecording(record, BeatenRecording);
    }

    [Fact]
    public void TheBeatenRecordingBeatsTheFactoryWithThreeCarriedMinesAndLands()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", StageId, "--replay", BeatenRecording, "--headless", "--data", Path.Combine(folder, "replay"));
        // Checked before the summary, so that a failed run reports its error output instead of a
        // mere pattern mismatch.
        Assert.True(exit == 0, $"exit {exit}: {stderr}\n{stdout}");
        Assert.Matches(@"Vell: \d+ frames run, 0 errors logged, stage mine_boss landed, boss factory beaten, armour \d+ %", stdout);
    }

    [Fact]
    public void AMineThatBlowsUpOnThePilotsRopeIsLetGoAndTheRopeReelsIn()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        var at = Pilot.Transform.Position + new Vector3(3f, 4f, 0f);
        var made = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Enemies/FactoryMine"), at, Quaternion.Identity);
        var mine = made.GetComponent<AirMine>()!;
        Assert.True(made.CompareTag(Tags.Explosive));
        var controller = Pilot.RopeController!;
        controller.Perform();
        game.Step();
        // Attaches the hook directly, so the test does not depend on aim or on the rope's swing.
        Rope.Attach(made.GetComponentInChildren<RopeAttachment>()!);
        Assert.Same(mine.Rigidbody2D, Rope.Payload);
        mine.Explode(null);
        // No step lies between the explosion and these checks: the mine must be let go within the
        // Explode call itself, while reeling in may take up to 5 s.
        Assert.False(Rope.Hooked);
        Assert.False(made.GetComponent<Transportable>()!.Connected);
        Assert.True(game.StepUntil(() => !Rope.GameObject.ActiveSelf, 5f), "the rope stayed out");
    }
}
