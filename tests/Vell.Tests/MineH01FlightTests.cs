using System.Numerics;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of the mine's hidden stage mine_h01: the autopilot takes the chest on the pillar, hooks the fuel tank,
/// hoists it over the pillar into the panel on the ledge, fetches the coin from the cellar under the ledge and lands on
/// the powered finish (its keys are the recording under Recordings/). Re-record with VELL_RERECORD=1 whenever the
/// stage or the handling changes.
/// </summary>
public sealed class MineH01FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_h01";
    readonly TempFolder folder = TempFolder.Reserve("vell-mineh01-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    static VariableRope2D Rope => Pilot.RopeController!.Rope!;

    sealed record Leg(string Name, float X, float Y, Func<TestGame, bool> Done, bool Rope = false, float Timeout = 15f);

    static bool Near(float x, float y, float tolerance, float speed = 99f)
    {
        var body = Pilot.Rigidbody!;
        return Vector2.Distance(body.Position, new Vector2(x, y)) < tolerance && body.LinearVelocity.Length() < speed;
    }

    static bool PayloadBelow(float x)
    {
        var payload = Rope.Payload!;
        return MathF.Abs(payload.Position.X - x) < 0.5f && payload.LinearVelocity.Length() < 0.6f;
    }

    static T Named<T>(TestGame game, string name) where T : Engine.Component =>
        game.FindAll<T>(includeInactive: true).First(c => c.GameObject.Name == name || c.Transform.Parent?.GameObject.Name == name);

    static Leg[] Legs() =>
    [
        new("take off", -20f, -5f, _ => Near(-20f, -5f, 1.5f)),
        new("towards the pillar", -6f, -1f, _ => Near(-6f, -1f, 1.5f)),
        new("over the chest", 0f, -1.6f, g => Named<CurrencyChestCollectable>(g, "Chest").collected, Timeout: 10f),
        new("back over the tank", -12f, -2.1f, _ => Near(-12f, -2.1f, 0.35f, 0.4f)),
        new("hook it", -12f, -2.1f, _ => Rope.Hooked, Rope: true),
        new("lift it", -12f, 7f, _ => Near(-12f, 7f, 1f)),
        new("over the ledge", 6f, 10f, _ => Near(6f, 10f, 1.2f)),
        new("over the panel", 12.8f, 10f, _ => Near(12.8f, 10f, 0.4f, 0.5f)),
        new("lower it", 12.8f, 9.2f, _ => Near(12.8f, 9.2f, 0.3f, 0.3f) && PayloadBelow(12.8f)),
        new("drop it", 12.8f, 9.2f, _ => !Rope.Hooked, Rope: true),
        new("reel in", 12.8f, 9.4f, _ => !Rope.GameObject.ActiveSelf),
        new("past the ledge", 6.4f, 5f, _ => Near(6.4f, 5f, 1.2f)),
        new("down the gap", 6.4f, -6f, _ => Near(6.4f, -6f, 1f)),
        new("into the cellar", 17f, -6.5f, _ => Near(17f, -6.5f, 1f)),
        new("out of the cellar", 6.4f, -6f, _ => Near(6.4f, -6f, 1f)),
        new("up the gap", 6.4f, 4f, _ => Near(6.4f, 4f, 1.2f)),
    ];

    static float RopeLoad()
    {
        var rope = Rope;
        if (!rope.GameObject.ActiveSelf) return 0f;
        float load = rope.Hook!.Body!.Mass;
        foreach (var segment in rope.Segments) load += segment.Body.Mass;
        if (rope.Payload != null) load += rope.Payload.Mass;
        return load;
    }

    static readonly Autopilot.Waypoint[] ToTheFinish = [new(19f, 4f, 1.5f), new(19f, 1.2f, 0.3f)];

    [Fact]
    public void TheAutopilotFliesTheStageToItsEnd()
    {
        string record = Path.Combine(folder, "flight.rec");
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record, stageId: StageId))
        {
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
            var autopilot = new Autopilot(game, Pilot);
            int frames = 0;
            foreach (var leg in Legs())
            {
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
                    if (frames % 30 == 0) output.WriteLine($"{frames} {leg.Name} tank {Named<Transportable>(game, "FuelTank").Body!.Position} p {Pilot.Rigidbody!.Position} v {Pilot.Rigidbody.LinearVelocity} fuel {Pilot.CurrentJetPack!.Fuel:F2} armour {Pilot.CurrentArmor!.Value:F1} hooked {Rope.Hooked}");
                }
                output.WriteLine($"{frames} done: {leg.Name}");
                autopilot.HoldRope(false);
            }
            while (frames < 60 * 120 && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
            {
                autopilot.Load = RopeLoad();
                autopilot.Drive(ToTheFinish);
                game.Step();
                frames++;
            }
            autopilot.Release();
            game.Step(90);
            output.WriteLine($"{StageRunSummary.Outcome} after {frames} frames");
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
        }
        Recordings.KeepWhenReRecording(record, LandingRecording);
    }

    [Fact]
    public void TheLandingRecordingPowersTheFinishWithTheTankAndTakesTheChestAndTheForemansCoin()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.True(Named<ActivatorPanel>(game, "ActivatorPanel").IsActive, "the tank stands in the panel");
            Assert.True(StageController.Instance!.CurrentStage!.FinishPlatform!.isActivated);
            var tank = Named<TransportableFuel>(game, "FuelTank");
            Assert.InRange(tank.Body!.Position.X, 11.3f, 14.3f);
            Assert.True(tank.Body.Position.Y > 0f, "the tank stands on the ledge");
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.Contains("mine_h01_coin_story", progress.CollectedStoryCollectables);
            Assert.Contains("mine_h01_chest", progress.CollectedStoryCollectables);
            Assert.True(progress.GetLevelData(StageId) is { Completed: true });
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }

    [Fact]
    public void ALandingOnTheHoistsHiddenPlatformFindsTheHiddenStageAndItsNextLoadsIt()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: Mine04FlightTests.StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        game.Input.Key(Engine.InputSystem.Devices.Key.W).Press();
        game.Step(10);
        game.Input.Key(Engine.InputSystem.Devices.Key.W).Release();
        var hidden = StageController.Instance!.CurrentStage!.HiddenPlatform!;
        var top = hidden.Transform.Position;
        Pilot.MoveToPosition(new Vector3(top.X, top.Y + 1.4f, 0f));
        Assert.True(game.StepUntil(() => StageRunSummary.Outcome == StageRunSummary.Ending.Landed, 10f), "the pilot did not land on the hidden platform");
        var ui = MainController.Game!.UIController!;
        Assert.True(game.StepUntil(() => ui.FinishedShown && ui.FinishedUI!.CTAsShown, 15f));
        var progress = MainController.Progress!.CurrentProgress!;
        Assert.True(progress.GetLevelData(Mine04FlightTests.StageId) is { FoundHiddenStage: true });
        Assert.True(ui.FinishedUI!.foundHiddenLevel);
        Assert.Equal(StageId, progress.GetNextStage(true).Stage!.Id);
        ui.FinishedUI.NextLevel();
        Assert.True(game.StepUntil(() => StageRunSummary.StageId == StageId && Tarnwick.GameControllerBase.GameReady, 20f), "the hidden stage did not load");
        Assert.Equal(StageId, StageController.Instance!.CurrentStage!.StageInfo!.Id);
        game.Step(30);
    }
}
