/*
 * Checks quest completion and the timed hand-out of scheduled items through a running hub. Each
 * test gets its own ControllerHost from the constructor, with three quests put into its settings
 * and the local clock set to a fixed noon. Quest tests report values by quest type and watch
 * QuestCompleted; scheduler tests add items, move time on through the host and watch
 * ScheduledHandled. The Quests and Schedule properties ask the hub at each use, so they also work
 * after a restart or a second set-up.
 */
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The quest service and the scheduler of a set-up hub: quest values set per kind with one completion report,
/// and scheduled items handed out by the hub's per-frame step in due order, pauses delaying them.
/// </summary>
public sealed class QuestAndScheduleTests : IDisposable
{
    /// <summary>
    /// The id is given through Name; the quest's Id and the Id of the progress made from it are
    /// then expected to carry the same text.
    /// </summary>
    static Quest NewQuest(string id, int type, float target, QuestFulfillmentCondition condition)
    {
        var quest = new Quest { type = type, targetValue = target, fulfillmentCondition = condition };
        quest.Name = id;
        return quest;
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the array is filled when the host's
    /// settings take it. Two quests share type 1 with different comparisons, so one report can
    /// complete one of them and leave the other open.
    /// </summary>
    readonly Quest[] quests =
    [
        NewQuest("collect_ten", 1, 10f, QuestFulfillmentCondition.GreaterOrEqual),
        NewQuest("exactly_three", 1, 3f, QuestFulfillmentCondition.Equal),
        NewQuest("under_five", 2, 5f, QuestFulfillmentCondition.Lesser),
    ];

    readonly ControllerHost host;

    public QuestAndScheduleTests()
    {
        host = new ControllerHost(configure: settings => settings.Quests.Quests = quests);
        // With noon as the origin, the due time of 13:00 used by the ordering test lies 3600
        // seconds ahead.
        LocalClock.Origin = new DateTime(2026, 5, 4, 12, 0, 0);
    }

    public void Dispose() => host.Dispose();

    static QuestsControllerService<HostProgress, HostSession> Quests => HostMainController.Quests;

    static ScheduleController<HostProgress, HostSession> Schedule => HostMainController.Schedule;

    /// <summary>
    /// Most values lie on or next to the target of 10, where the comparisons differ: 10 itself
    /// satisfies the OrEqual forms and Equal, but neither Lesser nor Greater.
    /// </summary>
    [Theory]
    [InlineData(QuestFulfillmentCondition.Equal, 10f, 10f, true)]
    [InlineData(QuestFulfillmentCondition.Equal, 10f, 10.5f, false)]
    [InlineData(QuestFulfillmentCondition.Lesser, 10f, 9f, true)]
    [InlineData(QuestFulfillmentCondition.Lesser, 10f, 10f, false)]
    [InlineData(QuestFulfillmentCondition.LesserOrEqual, 10f, 10f, true)]
    [InlineData(QuestFulfillmentCondition.Greater, 10f, 10f, false)]
    [InlineData(QuestFulfillmentCondition.Greater, 10f, 11f, true)]
    [InlineData(QuestFulfillmentCondition.GreaterOrEqual, 10f, 9f, false)]
    [InlineData(QuestFulfillmentCondition.GreaterOrEqual, 10f, 10f, true)]
    public void AQuestIsCompletedByItsComparison(QuestFulfillmentCondition condition, float target, float value, bool completed)
    {
        var quest = NewQuest("q", 0, target, condition);
        var progress = quest.GetEmptyQuestProgress();
        progress.Value = value;
        Assert.Equal("q", progress.Id);
        Assert.Equal(completed, quest.IsCompleted(progress));
    }

    [Fact]
    public void ValuesAreSetPerKindAndEachQuestReportsItsCompletionOnce()
    {
        Assert.Same(Quests, HostMainController.Quests);
        Assert.Equal(3, Quests.AvailableQuests);
        var completed = new List<string>();
        Quests.QuestCompleted += q => completed.Add(q.Id);
        // Leaves "under_five" inactive. The later report of 1 for type 2 would satisfy its target
        // of less than 5, so the unchanged list shows that an inactive quest is not completed.
        Quests.SetActiveQuests(quests.Take(2));

        Quests.SetValueForQuestsOfType(1, 9f);
        Assert.Empty(completed);
        Quests.SetValueForQuestsOfType(1, 10f);
        Assert.Equal(["collect_ten"], completed);
        // 12 satisfies "collect_ten" again, but it was already reported at 10 and must not be
        // reported twice.
        Quests.SetValueForQuestsOfType(1, 12f);
        Assert.Equal(["collect_ten"], completed);
        // The completed quest keeps its value; the open one follows every report.
        Assert.Equal([("collect_ten", 10f), ("exactly_three", 12f)], Quests.ActiveQuests.Select(p => (p.Quest.Id, p.Progress.Value)));
        Quests.SetValueForQuestsOfType(2, 1f);
        Assert.Equal(["collect_ten"], completed);

        // Making the quests active again keeps what they reached; a new one starts empty.
        Quests.SetActiveQuests(quests);
        // The third quest starts at 0, which is already below its target of 5. Activating it still
        // reports no completion, as the list checked after the next report shows.
        Assert.Equal([10f, 12f, 0f], Quests.ActiveQuests.Select(p => p.Progress.Value));
        // "exactly_three" went past its target with 9, 10 and 12; its value may also fall, and it
        // completes once it is exactly 3.
        Quests.SetValueForQuestsOfType(1, 3f);
        Assert.Equal(["collect_ten", "exactly_three"], completed);
    }

    [Fact]
    public void QuestProgressIsSavedWithTheProgress()
    {
        Quests.SetActiveQuests(quests);
        Quests.SetValueForQuestsOfType(1, 7f);
        host.Progress.Save();
        host.Restart();
        Assert.Equal(7f, host.Progress.CurrentProgress!.QuestLog.GetProgressForQuest("collect_ten")!.Value);
        Assert.Null(host.Progress.CurrentProgress.QuestLog.GetProgressForQuest("unknown"));
    }

    [Fact]
    public void TheHubStepsTheSchedulerAndAPauseDelaysTheItemByItsLength()
    {
        var handled = new List<(string Item, double At)>();
        var start = LocalClock.Now;
        // Both items are due after 60 seconds. Their durations of 1 and 2 seconds serve as labels
        // by which the handler tells them apart.
        var early = new Scheduled(60.0) { Duration = TimeSpan.FromSeconds(1) };
        var paused = new Scheduled(60.0) { Duration = TimeSpan.FromSeconds(2) };
        Schedule.ScheduledHandled += (item, simulating) =>
        {
            Assert.False(simulating);
            handled.Add((item.Duration.TotalSeconds == 1 ? "early" : "paused", (LocalClock.Now - start).TotalSeconds));
        };
        Schedule.Add(early);
        Schedule.Add(paused);

        host.StepSeconds(10f);
        // Paused after 10 seconds, the item has 50 left. It resumes at second 40 and still has
        // those 50, so it is handed out at 40 + 50 = 90, its old due time plus the pause of 30.
        paused.Pause();
        // Pausing reorders the list at once, before another step runs.
        Assert.Same(paused, Schedule.AllScheduled[^1]);
        host.StepSeconds(30f);
        paused.Resume();
        Assert.InRange(paused.GetRemainingSeconds(), 49.9, 50.1);
        host.StepSeconds(100f);

        Assert.Equal(["early", "paused"], handled.Select(h => h.Item));
        Assert.InRange(handled[0].At, 60.0, 60.1);
        Assert.InRange(handled[1].At, 90.0, 90.1);
        Assert.Empty(Schedule.AllScheduled);
    }

    [Fact]
    public void ItemsAreKeptInDueOrderTheLaterAddedFirstAmongEqualsAndPausedLast()
    {
        var due = new DateTime(2026, 5, 4, 13, 0, 0);
        var first = new Scheduled(due);
        var second = new Scheduled(due);
        var sooner = new Scheduled(30.0);
        var pausedOne = new Scheduled(10.0);
        pausedOne.Pause();
        Schedule.Add(first);
        Schedule.Add(pausedOne);
        Schedule.Add(second);
        Schedule.Add(sooner);
        // The paused item comes last although its 10 seconds are the shortest delay. Of the two
        // due at 13:00, the one added later stands in front.
        Assert.Equal(new[] { sooner, second, first, pausedOne }, Schedule.AllScheduled);
        // The next check follows the first unpaused item.
        Assert.InRange(Schedule.TimeInterval, 29.9, 30.1);

        // Pausing the front item puts it behind the one paused earlier and sets the interval anew,
        // from about 30 seconds to the 3600 left until 13:00.
        sooner.Pause();
        Assert.Equal(new[] { second, first, pausedOne, sooner }, Schedule.AllScheduled);
        Assert.InRange(Schedule.TimeInterval, 3599.9, 3600.1);
    }

    [Fact]
    public void AfterTheHubIsSetUpAgainAPausedItemStillMovesBackAndHoldsNothingUp()
    {
        var paused = new Scheduled(20.0);
        var next = new Scheduled(30.0);
        Schedule.Add(paused);
        Schedule.Add(next);
        // Sets the hub up again while both items are waiting. The pause that follows must still
        // reach the scheduler, or the paused item would keep its place in front of the later one.
        TaskExtensions.RunSync(() => host.Main.Setup());
        paused.Pause();
        Assert.Equal(new[] { next, paused }, Schedule.AllScheduled);
        var handled = new List<Scheduled>();
        Schedule.ScheduledHandled += (item, _) => handled.Add(item);
        // 31 seconds pass both delays, 20 and 30, so the paused item is left out because of its
        // pause and not for lack of time.
        host.StepSeconds(31f);
        Assert.Equal(new[] { next }, handled);
    }

    [Fact]
    public void AnItemAlreadyDueIsHandedOutByTheNextStepsAndSimulateMarksWhatItHandsOut()
    {
        var handled = new List<bool>();
        Schedule.ScheduledHandled += (_, simulating) => handled.Add(simulating);
        Schedule.Add(new Scheduled(0.0));
        host.Step(2);
        Assert.Equal([false], handled);

        Schedule.Add(new Scheduled(LocalClock.Now.AddSeconds(-5)));
        // Hands out the overdue item inside the call, without a step of the host, and passes true
        // to the handler.
        Schedule.Simulate();
        Assert.Equal([false, true], handled);
    }

    /// <summary>
    /// After 25 of 100 seconds, 75 / 100 = 0.75 remains. After 150 the share would be -0.5 and is
    /// held at 0. A delay of 0 would mean dividing 0 by 0, and the expected answer is 0 there, not
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(100.0, 25.0, 0.75f)]
    [InlineData(100.0, 150.0, 0f)]
    [InlineData(0.0, 0.0, 0f)]
    public void TheRemainingShareIsClampedAndZeroForAnImmediateItem(double delay, float waited, float remaining)
    {
        var item = new Scheduled(delay);
        host.StepSeconds(waited);
        Assert.Equal(remaining, item.GetRemaining(), 2);
    }

    [Fact]
    public void SteppingTheSchedulerAllocatesNothing()
    {
        Schedule.Add(new Scheduled(3600.0));
        Schedule.Add(new Scheduled(7200.0));
        // Runs once before the measurement, so that one-time allocations of a first call are not
        // counted. The items are due in one and two hours, while the 100 measured updates cover
        // about 1.6 seconds, so no hand-out falls into the loop.
        Schedule.Update(0.1f, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Schedule.Update(1f / 64, 1f / 64);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
