/*
 * Tests the progress record: how it starts and ends a session, fills in missing members and keeps
 * achievement entries. A session moves from CurrentSession to LastSession when it ends, and
 * Initialize may run on a record that is already filled. AchievementProgressChanged is static and
 * shared by all records, so the test class resets it after each test.
 */
using Xunit;

namespace Tarnwick.Tests;

[Serializable]
public class AchievementKeepingProgress : GameProgress<HostSession>
{
    public List<AchievementProgress> Saved = new();

    /// <summary>
    /// Gives the base class a list to keep its entries in, so that UpdateAchievement has a place to
    /// write.
    /// </summary>
    public override List<AchievementProgress>? Achievements => Saved;
}

public class GameProgressTests : IDisposable
{
    readonly StorageHost host = new();

    public void Dispose()
    {
        GameProgressBase.AchievementProgressChanged = false;
        host.Dispose();
    }

    [Fact]
    public void StartingASessionTwiceReturnsTheRunningOne()
    {
        var progress = new HostProgress();
        var first = progress.StartGameSession();
        // A second start must not replace the running session, or the time it has counted would be
        // lost.
        Assert.Same(first, progress.StartGameSession());
        Assert.False(first.Stopped);
        Assert.NotNull(progress.LastSession);
    }

    [Fact]
    public void EndingASessionMakesItTheLastAndAddsNothingToTheOverallSession()
    {
        var progress = new HostProgress();
        progress.Initialize();
        var session = progress.StartGameSession();
        session.Update();
        progress.EndCurrentSession();

        Assert.Same(session, progress.LastSession);
        Assert.Null(progress.CurrentSession);
        Assert.Equal(0f, progress.OverallSession!.ScaledPlayTime);
        Assert.Equal(0f, progress.OverallSession.Duration);
    }

    [Fact]
    public void TheScaledPlayTimespanKeepsWholeMilliseconds()
    {
        // 1.2345 s is 1234.5 ms; the half millisecond is dropped, not rounded up to 1235.
        var session = new TimedSession(1.2345f);
        Assert.Equal(new TimeSpan(0, 0, 0, 1, 234), session.ScaledPlayTimespan);
    }

    [Fact]
    public void InitializeKeepsPresentMembersAndFillsMissingOnes()
    {
        var progress = new HostProgress();
        var player = progress.Player;
        var shop = progress.ShopRecord;
        var overall = progress.OverallSession;
        var changes = progress.VersionChangesSeen;
        progress.Initialize();
        Assert.Same(player, progress.Player);
        Assert.Same(shop, progress.ShopRecord);
        Assert.Same(overall, progress.OverallSession);
        Assert.Same(changes, progress.VersionChangesSeen);

        // Members that are null get new objects, and the new player's wallet must become
        // Wallet.Current, so that code reading the static sees this record's balance.
        progress.Player = null;
        progress.VersionChangesSeen = null;
        progress.Initialize();
        Assert.NotNull(progress.Player);
        Assert.NotNull(progress.VersionChangesSeen);
        Assert.Same(progress.Player!.Wallet, Wallet.Current);
    }

    [Fact]
    public void AchievementEntriesAreReplacedByIdAndSyncedIdsAreMarked()
    {
        var progress = new AchievementKeepingProgress();
        progress.UpdateAchievement(new Achievement("kills", 10) { CurrentValue = 3 });
        // The same id replaces the entry of value 3, leaving one entry at 7.
        progress.UpdateAchievement(new Achievement("kills", 10) { CurrentValue = 7 });
        Assert.Equal(7f, Assert.Single(progress.Saved).CurrentValue);
        Assert.True(GameProgressBase.AchievementProgressChanged);

        GameProgressBase.AchievementProgressChanged = false;
        // An unknown id changes nothing, so the flag must stay down; a known one marks its entry
        // and raises it.
        progress.SetAchievementSynced("unknown");
        Assert.False(GameProgressBase.AchievementProgressChanged);
        progress.SetAchievementSynced(progress.Saved[0].Id);
        Assert.True(progress.Saved[0].Synced);
        Assert.True(GameProgressBase.AchievementProgressChanged);
    }

    sealed class TimedSession : GameSession
    {
        /// <summary>
        /// Sets the play time directly, so the conversion can be checked without stepping frames.
        /// </summary>
        public TimedSession(float scaled) => ScaledPlayTime = scaled;
    }
}
