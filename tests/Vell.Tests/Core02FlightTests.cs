using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage core_02, started as <c>--stage core_02</c> does: the autopilot flies under the stalactite roof (each
/// drops and shatters ahead of it), across the hall as the boulder rolls in behind, through the low tunnel over the
/// lava, past the saw, the cable and the fountain, and lands on the finish. The recording replays headless to the
/// landing. Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class Core02FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "core_02";
    readonly TempFolder folder = TempFolder.Reserve("vell-core02-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-39f, -5f, 1.5f), new(-30f, -4f, 1f), new(-24f, -4f, 1f), new(-18f, -4f, 1f), new(-14f, -4f, 1f), new(-10f, -4f, 1f),
        new(-4f, -4f, 1f), new(1f, -3f, 1f), new(5f, -2.3f, 0.7f), new(14f, -2.3f, 0.7f), new(19f, -2.6f, 1f), new(24f, -4f, 1f),
        new(30f, -4f, 1f), new(36f, -4.5f, 1f), new(40.5f, -6f, 1f), new(42.4f, -8.4f, 0.3f),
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
    public void TheLandingRecordingDropsTheStalactitesRollsTheBoulderAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Empty(game.FindAll<Stalactite>());
            var boulder = game.FindAll<RollingBoulder>().Single();
            Assert.True(boulder.Transform.Position.X > -6f, "the boulder rolled down the ramp and on");
            var bird = game.FindAll<TriggerBird>().SingleOrDefault();
            Assert.True(bird == null || (bird.Died && bird.Transform.Position.X < 36f), $"the bird flew off its perch: {bird?.Transform.Position}");
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.True(progress.OverallSession!.Coins >= 10, $"{progress.OverallSession.Coins} coins");
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }
}
