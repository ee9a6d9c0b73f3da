using Engine;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The lock rules every way into a story stage passes, over a small campaign of two worlds: the first world's path
/// with a hidden branch and its boss, and the second world's first stage.
/// </summary>
public sealed class StageLockTests : IDisposable
{
    readonly VellHost host = new();
    readonly WorldInfo first;
    readonly WorldInfo second;

    static StageInfo Stage(string id, int stars = 0, bool hidden = false) => new() { Id = id, StarsNeeded = stars, IsHidden = hidden };

    public StageLockTests()
    {
        var a1 = Stage("a_01");
        var a2 = Stage("a_02");
        var hidden = Stage("a_h01", hidden: true);
        var boss = Stage("a_boss", stars: 4);
        a1.NextStage = a2;
        a1.HiddenStage = hidden;
        a2.NextStage = boss;
        first = new WorldInfo { Name = "A", Order = 0, StageInfos = [a1, a2, hidden, boss] };
        second = new WorldInfo { Name = "B", Order = 1, StageInfos = [Stage("b_01", stars: 10)] };
        StageManager.Instance = null!;
        StageManager.Instance = new StageManager { Worlds = [first, second] };
    }

    public void Dispose()
    {
        NotificationController.Instance.DismissNotification();
        host.Dispose();
    }

    VellGameProgress Record => host.Record;

    void Complete(string id) => Record.GetStageProgress(StageManager.Instance.FindStage(id)!).TimeRecord = 20f;

    /// <summary>Fills that many objective slots over stages of their own, as won stars.</summary>
    void EarnStars(int stars)
    {
        for (int i = 0; stars > 0; i++)
        {
            var slots = Record.GetStageProgress(Stage("done_" + i)).FulfilledObjectives;
            for (int s = 0; s < slots.Length && stars > 0; s++, stars--) slots[s] = new StageObjective { ObjectiveType = ObjectiveType.Finish };
        }
    }

    public static TheoryData<string, string, string?, int> Cases => new()
    {
        // stage, what the progress holds, the notice shown (none: open), the stars it says are missing
        { "a_01", "", null, 0 },
        { "a_02", "", "LevelLockedConsecutive", 0 },
        { "a_02", "done a_01", null, 0 },
        // The hidden stage opens by the hidden exit found on its stage, not by finishing it.
        { "a_h01", "done a_01", "LevelLockedConsecutive", 0 },
        { "a_h01", "found a_01", null, 0 },
        // The boss needs its stars once the stage before it is done; the order lock is the only notice before that.
        { "a_boss", "stars 9", "LevelLockedConsecutive", 0 },
        { "a_boss", "done a_02", "LevelLockedStars", 4 },
        { "a_boss", "done a_02;stars 4", null, 0 },
        // The next world's first stage waits for the previous world's boss, even with stars enough.
        { "b_01", "done a_02;stars 12", "LevelLockedConsecutive", 0 },
        { "b_01", "done a_boss;stars 7", "LevelLockedStars", 3 },
        { "b_01", "done a_boss;stars 10", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStageIsLockedByOrderFirstAndThenByStars(string stageId, string progress, string? notice, int missing)
    {
        foreach (var part in progress.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (what, value) = (part.Split(' ')[0], part.Split(' ')[1]);
            if (what == "done") Complete(value);
            else if (what == "found") Record.GetStageProgress(StageManager.Instance.FindStage(value)!).FoundHiddenStage = true;
            else EarnStars(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        var stage = StageManager.Instance.FindStage(stageId)!;
        bool dismissed = false;
        bool locked = MenuStageSelection.AlertIfStageIsLocked(StageManager.Instance.WorldForStage(stage)!, stage, () => dismissed = true);
        Assert.Equal(notice != null, locked);
        host.Step(3);
        var view = EngineObject.FindObjectOfType<LevelLockedNotificationView>();
        if (notice == null)
        {
            Assert.Null(view);
            return;
        }
        Assert.NotNull(view);
        Assert.Equal(notice, view.Notification!.NotificationId);
        if (notice == "LevelLockedStars")
        {
            Assert.Equal(missing, Assert.IsType<LevelLockedStarsNotificationMetaData>(view.Notification.Payload!.MetaData).MissingStars);
            Assert.Contains($"{missing} more stars", view.Message);
            // Its dismissal runs the caller's action.
            view.OnCancel(view.CancelButtons[0]);
            Assert.True(dismissed);
        }
        else Assert.Null(view.Notification.Payload);
    }

    [Fact]
    public void TheFirstStageOfTheFirstWorldHasNoReferenceAndTheNextWorldsFirstRefersToTheBoss()
    {
        Assert.Null(MenuStageSelection.ReferenceStage(first, first.StageInfos[0]));
        Assert.Equal("a_01", MenuStageSelection.ReferenceStage(first, first.StageInfos[2])!.Id);
        Assert.Equal("a_boss", MenuStageSelection.ReferenceStage(second, second.StageInfos[0])!.Id);
    }

    [Fact]
    public void TheOrderNoticesJumpSelectsTheLatestOpenStage()
    {
        Complete("a_01");
        Record.LastSelectedLevelId = "a_boss";
        Assert.True(MenuStageSelection.AlertIfStageIsLocked(first, first.StageInfos[3], null));
        host.Step(3);
        var view = EngineObject.FindObjectOfType<LevelLockedNotificationView>()!;
        view.OnOther(view.OtherButtons[0]);
        Assert.Equal("a_02", Record.LastSelectedLevelId);
        Assert.Equal(0, Record.LastSelectedWorldIndex);
    }
}
