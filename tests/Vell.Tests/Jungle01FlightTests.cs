using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage jungle_01, started as <c>--stage jungle_01</c> does: the autopilot climbs high over the pillar's
/// turret, drops under the hanging barrier past the cannon, rises over the sweeping turret's block and comes down onto
/// the finish. The recording replays headless to the landing. Re-record with VELL_RERECORD=1 whenever the stage or
/// the handling changes.
/// </summary>
public sealed class Jungle01FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "jungle_01";
    readonly TempFolder folder = TempFolder.Reserve("vell-jungle01-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static readonly Autopilot.Waypoint[] ToTheFinish =
    [
        new(-22f, -4f, 1f), new(-16f, 6f, 1f), new(-6f, 8f, 1f), new(-2f, -1.5f, 0.8f), new(1.6f, -3f, 0.8f), new(10f, -3f, 0.8f),
        new(16f, 2f, 0.8f), new(22f, -4f, 1f), new(24f, -11.6f, 0.3f),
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
    public void TheLandingRecordingPassesTheTurretsTheBarrierAndTheCannonAndLands()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Equal(2, game.FindAll<Turret>().Length);
            Assert.True(game.Find<Cannon>()!.Fired > 0, "the cannon never fired");
            Assert.NotNull(game.Find<EnergyBarrier>());
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }

    [Fact]
    public void TheGameReplaysTheLandingRecordingAndNamesTheStage()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", StageId, "--replay", LandingRecording, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches($@"Vell: \d+ frames run, 0 errors logged, stage {StageId} landed, armour \d+ %, fuel \d+ %, time \d+\.\d s\.", stdout);
    }
}
