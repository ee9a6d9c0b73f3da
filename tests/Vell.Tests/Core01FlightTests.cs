using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage core_01, started as <c>--stage core_01</c> does: the autopilot dips into the water pool (the surface
/// splashes), flies over the middle ground under the hanging rock and over the lava lake along the coins, and lands on
/// the finish. The recording replays headless to the landing. Re-record with VELL_RERECORD=1 whenever the stage or the
/// handling changes.
/// </summary>
public sealed class Core01FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "core_01";
    readonly TempFolder folder = TempFolder.Reserve("vell-core01-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-30f, -6f, 1.5f), new(-21f, -6f, 1f), new(-17.6f, -10.4f, 1f), new(-14f, -6f, 1f), new(-6f, -7f, 1f), new(-1.6f, -7f, 1f), new(-1.6f, -4f, 1f),
        new(6f, -5f, 1f), new(10f, -5f, 1f), new(14.4f, -4f, 1f), new(18f, -5f, 1f), new(22f, -6f, 1f), new(26f, -6f, 1f), new(31f, -5f, 1f), new(33f, -8.4f, 0.3f),
    ];

    static SurfaceSplashTrigger Splasher(TestGame game, string surface) =>
        game.FindAll<SurfaceSplashTrigger>().Single(s => s.surface!.GameObject.Name == surface);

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
    public void TheLandingRecordingSplashesTheWaterTakesTheCoinsAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.True(Splasher(game, "WaterPool").Crossings >= 2, "the pilot dipped into the water and came out");
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.True(progress.OverallSession!.Coins >= 8, $"{progress.OverallSession.Coins} coins");
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }
}
