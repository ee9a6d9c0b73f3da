using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of the core's updraft stage core_03 and its flue core_04, started as <c>--stage ID</c> does: the autopilot
/// flies each route (its keys are the recordings under Recordings/), and the recordings replay headless to their
/// landings. On core_03 the route rides the heat up over both pillars and passes the fuel cans by; on core_04 it climbs
/// the shaft through the three cells and leaves the cannons standing. Re-record with VELL_RERECORD=1 whenever a stage
/// or the handling changes.
/// </summary>
public sealed class CoreStageFlightTests(ITestOutputHelper output) : IDisposable
{
    public const string UpdraftStage = "core_03";
    public const string FlueStage = "core_04";
    readonly TempFolder folder = TempFolder.Reserve("vell-core-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording(string stage) => Path.Combine(StageFlightTests.RecordingsFolder, stage + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    static readonly Dictionary<string, Autopilot.Waypoint[]> Routes = new()
    {
        // Up off the start, into the first vent's column and up it, over the low pillar, down into the second vent and
        // up it, over the tall pillar under the roof, and down over the last pool to the finish.
        [UpdraftStage] =
        [
            new(-27f, -6f, 1.5f), new(-21f, -6f, 1.5f), new(-15.2f, -5f, 1.5f), new(-15.2f, 4f, 2f), new(-9.6f, 7.5f, 1.2f), new(-4f, 6f, 1.5f),
            new(-0.5f, -4f, 1.5f), new(4f, -4f, 1.5f), new(4f, 7f, 2f), new(9.6f, 9.6f, 1.2f), new(14.5f, 8.5f, 1.2f), new(17f, 3f, 1.2f),
            new(21f, -2f, 1.2f), new(25f, -6f, 1f), new(28f, -8.4f, 0.3f),
        ],
        // Up the shaft by turns: the cell on the low right ledge under its cannon, the one on the left ledge, the one on
        // the right ledge above, past the high cannon and onto the finish ledge at the top.
        [FlueStage] =
        [
            new(-10f, -18f, 1.5f), new(-4f, -19f, 1f), new(3f, -15f, 1f), new(13.6f, -10.4f, 1f), new(6f, -8f, 1f), new(2f, -6f, 1f), new(-4f, -2f, 1f),
            new(-16f, -1f, 1f), new(4f, 4f, 1f), new(16f, 8.6f, 1f), new(5f, 12f, 1f), new(0f, 16f, 1f), new(-6f, 20f, 1f), new(-3f, 23f, 1f), new(2f, 28f, 1f),
            new(8f, 28.5f, 1f), new(12.8f, 26.8f, 0.3f),
        ],
    };

    [Theory]
    [InlineData(UpdraftStage)]
    [InlineData(FlueStage)]
    public void TheAutopilotFliesTheStageToItsEnd(string stage)
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = StageFlightTests.Fly(Path.Combine(folder, "data"), record, stage, Routes[stage], output.WriteLine, seconds: 120f,
            configure: a => a.MaxSpeed = 5f);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, LandingRecording(stage));
    }

    [Fact]
    public void TheUpdraftRecordingRidesTheHeatPastTheFuelCansAndLands()
    {
        Recordings.Replay(LandingRecording(UpdraftStage), Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((UpdraftStage, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            // Both cans still lie over the lava: the run took no fuel, so its no-fuel objective holds.
            Assert.Equal(2, game.FindAll<FuelCollectable>().Count());
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.Equal(0f, progress.OverallSession!.FuelCollected);
            Assert.True(progress.OverallSession.Coins >= 10, $"{progress.OverallSession.Coins} coins");
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, UpdraftStage);
    }

    [Fact]
    public void TheFlueRecordingTakesTheThreeCellsLeavesBothCannonsAndLands()
    {
        Recordings.Replay(LandingRecording(FlueStage), Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((FlueStage, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Empty(StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells);
            Assert.Equal(2, game.FindAll<Cannon>(includeInactive: true).Count(c => !c.Died));
            Assert.Equal(0, MainController.Progress!.CurrentProgress!.OverallSession!.KillCount);
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, FlueStage);
    }
}
