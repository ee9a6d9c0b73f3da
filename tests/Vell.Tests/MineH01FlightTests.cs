/*
 * Covers the hidden stage in three ways: an autopilot flight with the rope, a replay of the saved
 * recording with a detailed check of the end state, and an entry through another stage's hidden
 * platform. The flight writes its input to a temporary file and hands it to the recordings store,
 * and the replay reads its input from there. Legs and ToTheFinish together hold the whole route,
 * and the static StageRunSummary tells the tests which stage ran and how it ended.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

using static Vell.Tests.RopeLegs;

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

    /// <summary>
    /// The flight hands its result to this path and the replay loads it. The name is built from
    /// StageId, so changing the id also calls for a recording under the new name.
    /// </summary>
    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>
    /// The order is the plan: the tank must be in the panel before the pilot dives for the cellar.
    /// Both rope legs repeat the position of the leg before them, so the pilot hovers on the spot
    /// while the rope takes or releases the tank, and the leg ends on the change of Rope.Hooked
    /// rather than on a position.
    /// </summary>
    static RopeLegs.Leg[] Legs() =>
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

    /// <summary>
    /// Both points share x = 19, so the last stretch is a straight descent of 2.8 units onto the
    /// finish.
    /// </summary>
    static readonly Autopilot.Waypoint[] ToTheFinish = [new(19f, 4f, 1.5f), new(19f, 1.2f, 0.3f)];

    [Fact]
    public void TheAutopilotFliesTheStageToItsEnd()
    {
        string record = Path.Combine(folder, "flight.rec");
        // The block disposes the game before the recording is handed on below, so the outcome has
        // to be asserted inside it.
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record, stageId: StageId))
        {
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
            RopeLegs.Fly(game, Legs(), ToTheFinish, output.WriteLine, g => $"tank {Named<Transportable>(g, "FuelTank").Body!.Position} armour {Pilot.CurrentArmor!.Value:F1}");
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
        }
        // Reached only after the landing was asserted, so a failed flight cannot replace the kept
        // recording.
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
            // The tank is released at x = 12.8 in Legs, and this allows 1.5 units to either side
            // of it.
            Assert.InRange(tank.Body!.Position.X, 11.3f, 14.3f);
            Assert.True(tank.Body.Position.Y > 0f, "the tank stands on the ledge");
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.Contains("mine_h01_coin_story", progress.CollectedStoryCollectables);
            Assert.Contains("mine_h01_chest", progress.CollectedStoryCollectables);
            // The pattern also fails when there is no level data at all, so a missing entry does
            // not pass as completed.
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
        // The pilot is placed 1.4 units above the platform instead of being flown there. Touching
        // down and being judged as landed are left to the game, which has 10 s for it.
        Pilot.MoveToPosition(new Vector3(top.X, top.Y + 1.4f, 0f));
        Assert.True(game.StepUntil(() => StageRunSummary.Outcome == StageRunSummary.Ending.Landed, 10f), "the pilot did not land on the hidden platform");
        var ui = MainController.Game!.UIController!;
        // Waits for the buttons as well as the screen, because NextLevel is called on this screen
        // further down.
        Assert.True(game.StepUntil(() => ui.FinishedShown && ui.FinishedUI!.CTAsShown, 15f));
        var progress = MainController.Progress!.CurrentProgress!;
        Assert.True(progress.GetLevelData(Mine04FlightTests.StageId) is { FoundHiddenStage: true });
        Assert.True(ui.FinishedUI!.foundHiddenLevel);
        Assert.Equal(StageId, progress.GetNextStage(true).Stage!.Id);
        ui.FinishedUI.NextLevel();
        // The id ties the readiness to the hidden stage, not to the one the pilot has just landed
        // in.
        Assert.True(game.StepUntil(() => StageRunSummary.StageId == StageId && Tarnwick.GameControllerBase.GameReady, 20f), "the hidden stage did not load");
        Assert.Equal(StageId, StageController.Instance!.CurrentStage!.StageInfo!.Id);
        game.Step(30);
    }
}
