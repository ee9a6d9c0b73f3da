using Engine;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick.Notifications;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// The campaign from the main menu on a fresh data folder, as <c>--scene Boot</c> starts it: the keys pick the first
/// stage of the first world on the Campaign tab, start it from the briefing and keep the hard handling, and the
/// autopilot flies it to a landing, and the results' Menu leads back to the Campaign tab with the second stage open.
/// That run is the recording Recordings/campaign_menu.rec, which replays headless to the same end. Re-record it with VELL_RERECORD=1 after a change to the menu, the stage, the handling or the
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
            output.WriteLine($"{StageRunSummary.Outcome} after {Time.FrameCount} frames");
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
            Assert.Equal("mine_01", StageRunSummary.StageId);
            Assert.True(MainController.Settings!.HardMode);

            // The results: once the button row holds the selection, step left onto Menu and take it.
            Assert.True(game.StepUntil(() => Results is { CTAsShown: true } r && r.buttonNext != null && Selected == r.buttonNext.Name, 20f), "the results did not offer Next");
            game.Step(30);
            for (int i = 0; i < 4 && Selected != Results!.buttonMenu!.Name; i++) Press(game, Key.LeftArrow);
            Assert.Equal(Results!.buttonMenu!.Name, Selected);
            Press(game, Key.Enter);
            Assert.True(game.StepUntil(() => Selected == "Stage_mine_01" || Selected == "Stage_mine_02", 15f), "the campaign tab did not come back");
            game.Step(60);
            AssertBackOnTheCampaignWithTheSecondStageOpen();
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
        Assert.True(game.StepUntil(() => MenuStageSelection.Current != null, recording.Frames * StageFlightTests.FrameDelta + 2f), "the recording did not go back to the menu");
        game.Step(60);
        AssertBackOnTheCampaignWithTheSecondStageOpen();
    }

    static FinishedUI? Results => MainController.Game.OrNull()?.UIController.OrNull()?.FinishedUI.OrNull();

    /// <summary>The Campaign tab shows the first world again, and the stage after the landed one is open.</summary>
    static void AssertBackOnTheCampaignWithTheSecondStageOpen()
    {
        var selection = MenuStageSelection.Current;
        Assert.NotNull(selection);
        Assert.Equal(0, MainController.Progress!.CurrentProgress!.LastSelectedWorldIndex);
        var world = StageManager.Instance.Worlds[0];
        Assert.True(MainController.Progress.CurrentProgress.GetStageProgress(world["mine_01"]!).Completed);
        Assert.False(MenuStageSelection.AlertIfStageIsLocked(world, world["mine_02"]!, null), "mine_02 is still locked");
        Assert.Contains(selection!.StageButtons, b => b.StageInfo?.Id == "mine_02");
    }

    [Fact]
    public void TheGameReplaysTheRecordingFromTheMainMenuAndNamesTheStageAndItsLanding()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--scene", "Boot", "--replay", Recording, "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches(@"Vell: \d+ frames run, 0 errors logged, stage mine_01 landed, armour \d+ %", stdout);
    }
}
