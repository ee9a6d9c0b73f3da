/*
 * Follows a player's record through a progress reset, a restart and the adding up of play time. A
 * reset replaces the record in its slot with a new object, carries over some lifetime counters and
 * the achievements, and makes that slot's record the current one. The old record is therefore kept
 * in a local to compare with, and host.Record is read again after each reset or restart.
 */
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The progress reset that keeps achievements and the lifetime counters, and the play time of unfinished runs.</summary>
public sealed class ProgressResetTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AResetKeepsTheLifetimeCountersAndAchievementsAndDropsTheRest()
    {
        var old = host.Record;
        var lifetime = old.OverallSession!;
        (lifetime.Coins, lifetime.KillCount, lifetime.FuelCollected, lifetime.DistanceTravelled, lifetime.Deaths, lifetime.DmgTaken) = (500, 7, 12.5f, 900f, 4, 33f);
        // This counter and the damage taken set above are not carried over; they are given values
        // so that the zeros checked later mean something.
        lifetime.FuelCollectablesCollected = 9;
        var achievement = new AchievementProgress(new Achievement { BaseKey = "death" });
        old.Achievements.Add(achievement);
        old.Player!.Wallet.AddBalance(300);
        old.CollectedStoryCollectables.Add("coin_1");

        // The reset is asynchronous; running it to completion here ensures that the new record is
        // in place before it is read.
        Tarnwick.TaskExtensions.RunSync(() => host.Progress.ResetCurrentProgressKeepAchievements());

        var fresh = host.Record;
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, host.Progress.ProgressSlots[0]);
        var kept = fresh.OverallSession!;
        Assert.Equal((500, 7, 12.5f, 900f, 4), (kept.Coins, kept.KillCount, kept.FuelCollected, kept.DistanceTravelled, kept.Deaths));
        Assert.Equal((0f, 0), (kept.DmgTaken, kept.FuelCollectablesCollected));
        // The very same achievement object moves to the new record, it is not a copy.
        Assert.Same(achievement, Assert.Single(fresh.Achievements));
        Assert.Empty(fresh.CollectedStoryCollectables);
        // The record handed out before the next load is initialised: its wallet is the current one and empty.
        Assert.Same(fresh.Player!.Wallet, Wallet.Current);
        // The 300 added before the reset is gone, although the 500 lifetime coins stay: the
        // balance and the counter are separate.
        Assert.Equal(0, Wallet.Current!.GetBalance());

        // Reading the values after a restart shows that the reset was also saved, not just changed
        // in memory.
        host.Restart();
        Assert.Equal(500, host.Record.OverallSession!.Coins);
        // The kept entry, beside what the start-up derives from the kept lifetime counters.
        Assert.Single(host.Record.Achievements, a => a.Id == "death");
        // The kept count of 500 coins is enough to complete this achievement again at start-up.
        Assert.Contains(host.Record.Achievements, a => a is { Id: "COINS_500", Completed: true });
        Assert.Equal(0, host.Record.Player!.Wallet.GetBalance());
    }

    [Fact]
    public void ResettingAnotherSlotLeavesTheCachedRecordOfTheFirstUntouched()
    {
        var first = host.Record;
        Tarnwick.TaskExtensions.RunSync(() => host.Progress.ResetProgressKeepAchievements(1));
        Assert.Same(first, host.Progress.ProgressSlots[0]);
        // Resetting slot 1 also makes it the current one, since host.Record now returns that
        // slot's record.
        Assert.Same(host.Record, host.Progress.ProgressSlots[1]);
    }

    [Fact]
    public void AddTimeCarriesTheCurrentRunsPlayTimeOnlyWhenThereIsOne()
    {
        // With no run started, the call must do nothing and must not throw.
        host.Progress.AddTime();
        Assert.Equal(0f, host.Record.OverallSession!.ScaledPlayTime);

        var session = host.Record.StartGameSession();
        for (int i = 0; i < 10; i++) session.Update();
        host.Progress.AddTime();
        // The total was 0 before, so after one call it equals the run's own time.
        Assert.Equal(session.ScaledPlayTime, host.Record.OverallSession.ScaledPlayTime, 5);
        // Without this check the comparison above would also pass if both times were 0.
        Assert.True(session.ScaledPlayTime > 0f);
    }
}
