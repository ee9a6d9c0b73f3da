/*
 * Runs the component once with twelve deaths and compares three views of the outcome: the
 * controller's entries, its completion event and the saved record.
 */
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The development component that writes achievement state locally.</summary>
public sealed class AchievementTestComponentTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TwelveDeathsCompleteTheGradesUpToTwelveLocallyAndTheUnknownKeyIsSkippedWithAWarning()
    {
        var achievements = Tarnwick.AchievementController.Instance!;
        int completions = 0;
        achievements.AchivementCompleted += _ => completions++;
        var test = new GameObject("AchievementTest").AddComponent<AchievementTest>();
        test.Deaths = 12;
        test.CreateLocalAchievementData();

        // The grades of one key differ in their condition value, which therefore serves as the
        // dictionary key.
        var deaths = achievements.Achievements!.Where(a => a.BaseKey == AchievementHelper.ID_DEATH).ToDictionary(a => a.ConditionValue);
        Assert.True(deaths[1].Completed);
        // A completed grade holds its own condition, 1 and not 12, while the open grades above
        // keep the full 12.
        Assert.Equal(1f, deaths[1].CurrentValue);
        Assert.All(deaths.Values.Where(a => a.ConditionValue > 12), a => Assert.Equal((false, 12f), (a.Completed, a.CurrentValue)));
        // Writing local data completes entries without raising the completion event.
        Assert.Equal(0, completions);
        Assert.Single(host.Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("\"DEATH_FIRST\"", StringComparison.Ordinal));
        Assert.Contains(host.Record.Achievements, a => a is { Id: "DEATH_1", Completed: true });
    }
}
