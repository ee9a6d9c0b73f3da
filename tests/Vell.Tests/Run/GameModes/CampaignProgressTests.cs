using Engine;
using Engine.Testing;
using Engine.UI.Events;
using Tarnwick;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// The campaign moving on after a landing: the stage's best time and won objectives saved to the data folder, the
/// main menu's Play offering the next stage, and the results' Next going on to it. The recording mine_01_next.rec
/// (flown by the autopilot: the landing route with a detour for the tank part, then Enter on the part's card and on
/// Next) proves the whole way in CI; re-record it with VELL_RERECORD=1 as the other recordings.
/// </summary>
public sealed class CampaignProgressTests(ITestOutputHelper output) : IDisposable
{
    const string NextStageId = "mine_02";
    readonly TempFolder folder = TempFolder.Reserve("vell-campaign");

    public void Dispose() => folder.Dispose();

    public static string NextRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageFlightTests.StageId + "_next.rec");

    /// <summary>The landing route with a climb to the tank part in the right chamber before going down to the finish.</summary>
    static readonly Autopilot.Waypoint[] NextRoute =
    [
        new(-14f, -6f, 2f), new(-6f, -3.5f, 0.6f), new(1.5f, -3.5f, 0.8f), new(9f, -3.5f, 0.6f), new(15f, -3.5f, 1f), new(20f, -4f, 1.5f),
        new(21.5f, 1.5f, 1.2f), new(22f, 8f, 0.7f), new(21f, 0f, 1.2f), new(20f, -11.6f, 0.3f),
    ];

    static FinishedUI? Results => MainController.Game.OrNull()?.UIController.OrNull()?.FinishedUI.OrNull();

    static bool Selected(GameObject? button) => button != null && EventSystem.Current is { } s && s.CurrentSelected == button;

    [Fact]
    public void TheAutopilotLandsTakesThePartAndConfirmsOnToTheNextStage()
    {
        string record = Path.Combine(folder, "next.rec");
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record))
        {
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
            var autopilot = new Autopilot(game, StageFlightTests.Pilot);
            int frames = 0;
            while (frames < 60 * 90 && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
            {
                autopilot.Drive(NextRoute);
                game.Step();
                if (++frames % 30 == 0)
                    output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {StageFlightTests.Pilot.Rigidbody!.Position} fuel {StageFlightTests.Pilot.CurrentJetPack!.Fuel:F2}");
            }
            autopilot.Release();
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
            // Enter on each card once it can be dismissed, then on Next once the row has slid in and Next holds the selection.
            int waited = 0;
            while (waited++ < 60 * 20 && StageRunSummary.StageId != NextStageId)
            {
                var cards = MainController.Game.OrNull()?.UIController.OrNull()?.ItemCollectionOverlay;
                bool onCard = cards != null && cards.dismissOverlay != null && Selected(cards.dismissOverlay);
                var results = Results;
                bool onNext = results != null && results.CTAsShown && Selected(results.buttonNext) && waited % 45 == 0;
                if ((onCard && waited % 45 == 0) || onNext) autopilot.Confirm();
                else autopilot.Release();
                game.Step();
            }
            autopilot.Release();
            Assert.Equal(NextStageId, StageRunSummary.StageId);
            Assert.True(game.StepUntil(() => GameControllerBase.GameReady, 10f));
            game.Step(30);
        }
        Recordings.KeepWhenReRecording(record, NextRecording);
    }

    [Fact]
    public void TheNextRecordingLandsConfirmsThePartAndEndsWithTheNextStageReady()
    {
        Recordings.Replay(NextRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal(NextStageId, StageRunSummary.StageId);
            Assert.Equal(StageRunSummary.Ending.Ready, StageRunSummary.Outcome);
            Assert.True(GameControllerBase.GameReady);
            Assert.Equal(NextStageId, StageController.Instance!.CurrentStage!.StageInfo!.Id);
            var briefing = EngineObject.FindObjectOfType<LoadingUI>(includeInactive: true);
            Assert.True(briefing != null && briefing.continuePrompt!.ActiveSelf, "mine_02's briefing waits for its start");
            var record = MainController.Progress!.CurrentProgress!;
            Assert.Equal(NextStageId, record.LastSelectedLevelId);
            var mine01 = record.GetLevelData(StageFlightTests.StageId)!;
            Assert.True(mine01.Completed);
            Assert.Contains("mine_01_part_tank", record.NewUpgradeParts.Select(p => p.UniqueId));
        });
    }

    [Fact]
    public void TheGameReplaysTheNextRecordingAndItsExitLineNamesTheNextStage()
    {
        var (exit, stdout, stderr) = InputReplayTests.RunGame("--stage", StageFlightTests.StageId, "--replay", NextRecording,
            "--headless", "--data", Path.Combine(folder, "data"));
        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Matches($@"Vell: \d+ frames run, 0 errors logged, stage {NextStageId} ready, armour 100 %, fuel 100 %, time 0\.0 s\.", stdout);
    }

    [Fact]
    public void ALandingSavesTheBestTimeAndTheStarsAndTheMenusPlayThenOffersTheNextStage()
    {
        string data = Path.Combine(folder, "data");
        float runTime = 0f;
        Recordings.Replay(StageFlightTests.LandingRecording, data, _ =>
        {
            runTime = StageRunSummary.RunTime;
            // The display's panel slid out for the results although the game clock stands.
            var panel = JetpackUI.Current!;
            Assert.False(panel.IsShown);
            Assert.NotEmpty(panel.tweens);
            foreach (var tween in panel.tweens)
                Assert.Equal(new System.Numerics.Vector2(tween.from.X, tween.from.Y), tween.myRectTransform.AnchoredPosition);
        });
        // What was saved, read back from the data folder by a new start of the game.
        using var host = new VellHost(data);
        var record = host.Record;
        var mine01 = record.GetLevelData(StageFlightTests.StageId);
        Assert.NotNull(mine01);
        Assert.True(mine01!.Completed);
        Assert.InRange(mine01.TimeRecord, runTime - 0.5f, runTime + 0.5f);
        var won = mine01.FulfilledObjectives;
        Assert.Equal([ObjectiveType.Finish, ObjectiveType.TimeAttack, ObjectiveType.NoDmg], won.Select(o => o!.ObjectiveType));
        Assert.All(won, o => Assert.True(o!.HardMode));
        Assert.Equal(3, record.GetAllFulFilledObjectivesCount());
        Assert.Equal(NextStageId, record.GetLatestAvailableStage().Stage!.Id);

        // Continue story: the landed stage is selected still, and the campaign goes on with the next one.
        Assert.Equal(StageFlightTests.StageId, record.LastSelectedLevelId);
        var play = new GameObject("Continue").AddComponent<ContinueStoryButton>();
        play.ContinueCampaign(play.GameObject.AddComponent<UIButton>());
        Assert.Equal(NextStageId, record.LastSelectedLevelId);
        Assert.True(host.Game.StepUntil(() => StageController.Instance?.CurrentStage?.StageInfo?.Id == NextStageId, 20f), "Play did not load mine_02");
    }

    [Fact]
    public void TheNextStageIsOpenByOrderAndTheBossWaitsForItsStars()
    {
        using var host = new VellHost();
        var record = host.Record;
        var world = StageManager.Instance.Worlds[0];
        var mine02 = world["mine_02"]!;
        var boss = world["mine_boss"]!;
        Assert.True(MenuStageSelection.AlertIfStageIsLocked(world, mine02, null), "mine_01 is not completed yet");
        Assert.Equal("LevelLockedConsecutive", ShownNotice(host)!.Notification!.NotificationId);
        ShownNotice(host)!.OnCancel(ShownNotice(host)!.CancelButtons[0]);
        host.Step(30);
        record.GetStageProgress(world["mine_01"]!).TimeRecord = 20f;
        Assert.False(MenuStageSelection.AlertIfStageIsLocked(world, mine02, null));
        record.GetStageProgress(mine02).TimeRecord = 30f;
        foreach (var stage in world.StageInfos.Where(s => s.Order > mine02.Order && s != boss))
            record.GetStageProgress(stage).TimeRecord = 30f;
        // The boss needs a star more than none.
        int dismissed = 0;
        Assert.True(MenuStageSelection.AlertIfStageIsLocked(world, boss, () => dismissed++));
        var stars = ShownNotice(host)!;
        Assert.Equal("LevelLockedStars", stars.Notification!.NotificationId);
        stars.OnCancel(stars.CancelButtons[0]);
        Assert.Equal(1, dismissed);
        host.Step(30);
        // The stars it needs, won over the stages before it: one short keeps it locked, the last one opens it.
        var slots = world.StageInfos.Where(s => s != boss).SelectMany(s => Enumerable.Range(0, 3).Select(slot => (Stage: s, Slot: slot))).ToList();
        Assert.True(boss.StarsNeeded <= slots.Count, "the stages before the boss offer the stars it needs");
        foreach (var (stage, slot) in slots.Take(boss.StarsNeeded - 1))
            record.GetStageProgress(stage).FulfilledObjectives[slot] = new StageObjective { ObjectiveType = stage.Objectives[slot].ObjectiveType };
        Assert.True(MenuStageSelection.AlertIfStageIsLocked(world, boss, null), "a star short");
        ShownNotice(host)!.OnCancel(ShownNotice(host)!.CancelButtons[0]);
        host.Step(30);
        var (lastStage, lastSlot) = slots[boss.StarsNeeded - 1];
        record.GetStageProgress(lastStage).FulfilledObjectives[lastSlot] = new StageObjective { ObjectiveType = lastStage.Objectives[lastSlot].ObjectiveType };
        Assert.False(MenuStageSelection.AlertIfStageIsLocked(world, boss, null));
    }

    static LevelLockedNotificationView? ShownNotice(VellHost host)
    {
        LevelLockedNotificationView? Shown() => EngineObject.FindObjectsOfType<LevelLockedNotificationView>().FirstOrDefault(v => v.Notification != null);
        host.Game.StepUntil(() => Shown() != null, 3f);
        return Shown();
    }
}
