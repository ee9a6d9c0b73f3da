using Engine;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// A new player's first minutes from plain start-up on a fresh data folder: the boot screen, the opening (the gauge
/// held and let go), the fall into the first stage, and the autopilot's landing there. Recorded as
/// <c>Recordings/new_player.rec</c> (re-record with VELL_RERECORD=1 like the other recordings) and replayed by the game itself.
/// </summary>
public sealed class NewPlayerFlightTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-newplayer");

    public void Dispose() => folder.Dispose();

    public static string NewPlayerRecording => Path.Combine(StageFlightTests.RecordingsFolder, "new_player.rec");

    [Fact]
    public void TheAutopilotGoesThroughTheOpeningAndLandsTheFirstStage()
    {
        string record = Path.Combine(folder, "new_player.rec");
        var ending = StageRunSummary.Ending.None;
        using (var game = TestGame.Create(new TestGameOptions { StartScene = "InitScreen", FrameDelta = StageFlightTests.FrameDelta, PersistentDataPath = Path.Combine(folder, "data"), RecordInputPath = record }))
        {
            Assert.True(game.StepUntil(() => EngineObject.FindObjectOfType<OpeningIntro>() is { Current: OpeningIntro.Phase.WaitingForShoot }, 20f), "the opening did not wait for the shot");
            game.Input.Key(Key.Enter).Press();
            game.StepSeconds(0.7f);
            game.Input.Key(Key.Enter).Release();
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 30f), "the first stage did not become ready");
            Assert.Equal("mine_01", StageController.Instance!.CurrentStage!.StageInfo!.Id);
            var autopilot = new Autopilot(game, StageFlightTests.Pilot);
            int frames = 0;
            while (frames < 60 * 90 && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
            {
                autopilot.Drive(StageFlightTests.Route);
                game.Step();
                frames++;
            }
            autopilot.Release();
            game.Step(90);
            ending = StageRunSummary.Outcome;
            output.WriteLine($"{ending} after {Time.FrameCount} frames");
        }
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, NewPlayerRecording);
    }

    [Fact]
    public void TheNewPlayersRecordingReplaysFromPlainStartUpToALandingOnTheFirstStage()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--headless", "--replay", NewPlayerRecording, "--data", Path.Combine(folder, "replay"));
        Assert.True(exit == 0, $"exit {exit}: {stderr}\n{stdout}");
        Assert.Contains("0 errors logged, stage mine_01 landed", stdout);
    }
}
