using Engine;
using Engine.InputSystem;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick.Notifications;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// The campaign from the main menu on a fresh data folder, as <c>--scene Boot</c> starts it: the keys pick the first
/// stage of the first world on the Campaign tab, start it from the briefing and keep the hard handling, and the
/// autopilot flies it to a landing. That run is the recording Recordings/campaign_menu.rec, which replays headless to
/// the same landing. Re-record it with VELL_RERECORD=1 after a change to the menu, the stage, the handling or the
/// input actions.
/// </summary>
public sealed class CampaignMenuRecordingTests(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-campaign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    public static string Recording => Path.Combine(StageFlightTests.RecordingsFolder, "campaign_menu.rec");

    static TestGame StartBoot(string data, string? record = null, InputRecording? replay = null) => TestGame.Create(new TestGameOptions
    {
        StartScene = "Boot",
        FrameDelta = StageFlightTests.FrameDelta,
        PersistentDataPath = data,
        RecordInputPath = record,
        ReplayInput = replay,
    });

    static string? Selected => EventSystem.Current is { } s && s.CurrentSelected != null ? s.CurrentSelected.Name : null;

    static void Press(TestGame game, Key key)
    {
        game.Input.Key(key).Press();
        game.Step(4);
        game.Input.Key(key).Release();
        game.Step(4);
    }

    [Fact]
    public void TheAutopilotPicksTheFirstStageOnTheCampaignTabAndLandsIt()
    {
        string record = Path.Combine(folder, "campaign.rec");
        using (var game = StartBoot(Path.Combine(folder, "data"), record))
        {
            Assert.True(game.StepUntil(() => Selected == "Stage_mine_01", 10f), "the campaign tab did not select the first stage");
            game.Step(30);
            Press(game, Key.Enter);
            Assert.True(game.StepUntil(() => EngineObject.FindObjectOfType<LoadingUI>(includeInactive: true) is { continuePrompt.ActiveSelf: true }, 15f));
            Press(game, Key.Enter);
            // A new player is asked about the difficulty: keep the hard handling the route is flown with.
            Assert.True(game.StepUntil(() => NotificationController.IsNotificationShown && Selected == "Ok", 5f));
            Press(game, Key.Escape);
            Assert.True(game.StepUntil(() => !NotificationController.IsNotificationShown && StageFlightTests.ReadyToFly(), 5f));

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
            output.WriteLine($"{StageRunSummary.Outcome} after {Time.FrameCount} frames");
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
            Assert.Equal("mine_01", StageRunSummary.StageId);
            Assert.True(MainController.Settings!.HardMode);
        }
        Recordings.KeepWhenReRecording(record, Recording);
    }

    [Fact]
    public void TheRecordingPicksTheFirstStageOnTheCampaignTabAndLandsItHeadless()
    {
        var recording = InputRecording.Load(Recording);
        using var game = StartBoot(Path.Combine(folder, "data"), replay: recording);
        string? chosen = null;
        Assert.True(game.StepUntil(() =>
        {
            if (MenuStageSelection.ProcessingStageSelection && chosen == null) chosen = MainController.Progress!.CurrentProgress!.LastSelectedLevelId;
            return StageRunSummary.Outcome == StageRunSummary.Ending.Landed;
        }, recording.Frames * StageFlightTests.FrameDelta + 2f));
        Assert.Equal("mine_01", chosen);
        Assert.Equal(0, MainController.Progress!.CurrentProgress!.LastSelectedWorldIndex);
        Assert.Equal("mine_01", StageRunSummary.StageId);
    }

    [Fact]
    public void TheGameReplaysTheRecordingFromTheMainMenuAndNamesTheStageAndItsLanding()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--scene", "Boot", "--replay", Recording, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches(@"Vell: \d+ frames run, 0 errors logged, stage mine_01 landed, armour \d+ %", stdout);
    }
}
