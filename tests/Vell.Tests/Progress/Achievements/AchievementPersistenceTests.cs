/*
 * Starts the game twice on one temporary folder and checks what the second start reads back. The
 * first host changes the achievements and is disposed, then a second host on the same folder is
 * examined through the static controller and its own record. The folder outlives both hosts and is
 * removed after each test.
 */
using Engine;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The achievements' state across two starts of the game on one data folder.</summary>
public sealed class AchievementPersistenceTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("vell-achievements");

    public void Dispose() => folder.Dispose();

    static Tarnwick.AchievementController Achievements => Tarnwick.AchievementController.Instance!;

    [Fact]
    public async Task UnlocksAndValuesSurviveARestart()
    {
        // The block ends the first host before the second opens the folder; with overlapping
        // lifetimes this would not be a restart.
        using (new VellHost(folder))
        {
            await AchievementHelper.UnlockBREAK_WALL();
            await AchievementHelper.UpdateCOINS(600f);
        }
        using var second = new VellHost(folder);
        Assert.True(Achievements.IsAchievementCompleted(AchievementHelper.ID_BREAK_WALL));
        Assert.True(Achievements.IsAchievementCompleted("COINS_500"));
        Assert.Equal(600f, Achievements.Achievements!.Single(a => a.Id == "COINS_2500").CurrentValue);
        // An achievement that was not unlocked guards against a load that completes everything.
        Assert.False(Achievements.IsAchievementCompleted(AchievementHelper.ID_DASH_BULLET));
    }

    [Fact]
    public async Task DamagedEntriesAreKeptAsideAndReportedAndTheOthersStay()
    {
        using (var first = new VellHost(folder))
        {
            await AchievementHelper.UnlockBREAK_WALL();
            var saved = first.Record.Achievements;
            // Three kinds of damage: a negative value, an empty id, and a second entry for an id
            // that is already saved.
            saved.Add(new AchievementProgress(new Achievement("COINS", 500, grouped: true)) { CurrentValue = -5f });
            saved.Add(new AchievementProgress(new Achievement("", 0)));
            saved.Add(new AchievementProgress(new Achievement(AchievementHelper.ID_BREAK_WALL, 0)));
        }
        using var second = new VellHost(folder);
        var warning = Assert.Single(second.Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("achievement entries", StringComparison.Ordinal));
        Assert.Contains("Progress slot 0: 3 achievement entries could not be read", warning.Message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "achievements-slot0.damaged-*"));
        Assert.Contains("value -5", File.ReadAllText(aside), StringComparison.Ordinal);
        Assert.True(Achievements.IsAchievementCompleted(AchievementHelper.ID_BREAK_WALL));
        // The damaged entry is dropped whole, so the grade starts again from zero.
        Assert.Equal(0f, Achievements.Achievements!.Single(a => a.Id == "COINS_500").CurrentValue);
        // Of the two entries for the wall achievement one stays, and nothing else was valid.
        Assert.Single(second.Record.Achievements);
    }
}
