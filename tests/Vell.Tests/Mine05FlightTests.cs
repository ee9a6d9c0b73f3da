using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage mine_05, started as <c>--stage mine_05</c> does: the autopilot passes the lone floating mine,
/// dips over the spike trap for the first cell, goes through the gate of two mines, under the rock spouts for the
/// second cell and past the seeker mine for the third, and lands on the finish. The recording replays headless to the
/// landing. Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class Mine05FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_05";
    readonly TempFolder folder = TempFolder.Reserve("vell-mine05-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-17f, -6f, 2f), new(-13f, -5f, 0.8f), new(-8f, -9.5f, 0.6f), new(-5f, -5f, 1f), new(-2f, -4.8f, 0.6f),
        new(1.6f, -4.5f, 0.6f), new(7f, -4.5f, 0.8f), new(9.5f, -4.5f, 0.8f), new(13f, -6f, 0.6f), new(16.5f, -10f, 0.8f),
        new(20f, -10f, 0.8f), new(21f, -11.6f, 0.3f),
    ];

    [Fact]
    public void TheAutopilotFliesTheStageToItsEnd()
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = StageFlightTests.Fly(Path.Combine(folder, "data"), record, StageId, ToTheFinish, output.WriteLine, seconds: 90f);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, LandingRecording);
    }

    [Fact]
    public void TheLandingRecordingTakesTheThreeCellsPastTheMinesAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Empty(StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells);
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }
}
