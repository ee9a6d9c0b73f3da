using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage kingdom_01, started as <c>--stage kingdom_01</c> does: the autopilot flies under the pillar, past the
/// floating mines through the first and second cells, across the roof laser's beam to the third and
/// lands on the finish. The recording replays headless to the landing. Re-record with VELL_RERECORD=1 whenever the
/// stage or the handling changes.
/// </summary>
public sealed class Kingdom01FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "kingdom_01";
    readonly TempFolder folder = TempFolder.Reserve("vell-kingdom01-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-17f, -6f, 2f), new(-12f, -6f, 0.8f), new(-3f, -4.5f, 0.8f), new(-4f, -7f, 0.8f), new(0f, -4f, 1f), new(5f, -4f, 0.6f),
        new(9f, -4f, 0.8f), new(10f, -5f, 0.8f), new(16.5f, -8f, 0.6f), new(18.5f, -9f, 0.8f),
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
    public void TheLandingRecordingTakesTheThreeCellsPastTheMinesAndTheLaserAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Empty(StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells);
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }
}
