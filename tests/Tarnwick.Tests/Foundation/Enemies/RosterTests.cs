/*
 * Checks how EnemiesProvider turns JSON rosters into line-ups: entries are drawn at random from a
 * level range until none fits the remaining budget, with a boss in front on request. Provider
 * builds a provider from named content assets, and the tests call GetEnemies or GetBoss on it.
 * Draws are compared with the Roster table, which must match enemies.json.
 */
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Line-ups drawn from rosters within a budget.</summary>
public sealed class RosterTests : ToolkitContentFixture
{
    /// <summary>
    /// The object stays inactive while the assets are assigned, so that the provider's creation
    /// hook runs at SetActive(true) and finds them set.
    /// </summary>
    EnemiesProvider Provider(string enemies, string? bosses = null)
    {
        var go = new GameObject("enemies");
        go.SetActive(false);
        var provider = go.AddComponent<EnemiesProvider>();
        provider.EnemyAssets = Content.Load<TextAsset>(enemies);
        provider.BossAssets = bosses is null ? null : Content.Load<TextAsset>(bosses);
        go.SetActive(true);
        return provider;
    }

    [Theory]
    [InlineData(1f, 2f, 10)]
    [InlineData(1f, 3f, 13)]
    [InlineData(2f, 2f, 4)]
    [InlineData(1f, 1f, 2)]
    [InlineData(3f, 3f, 50)]
    public void DrawingStaysWithinTheBudgetAndStopsWhenNothingFits(float from, float to, int budget)
    {
        var provider = Provider("enemies.json");
        var range = new Range(from, to);
        // Draws are random, so one run could pass by luck.
        for (int run = 0; run < 50; run++)
        {
            var lineUp = provider.GetEnemies(range, budget);
            int cost = lineUp.Sum(e => e.Value);
            Assert.True(cost <= budget, $"cost {cost} over {budget}");
            Assert.All(lineUp, e => Assert.True(range.InRange(e.Level)));
            // No entry of the range would still fit.
            Assert.DoesNotContain(Roster, e => range.InRange(e.Level) && e.Value <= budget - cost);
        }
    }

    /// <summary>What enemies.json lists.</summary>
    static readonly (int Level, int Value)[] Roster = [(2, 5), (1, 3), (3, 4)];

    [Fact]
    public void ABossHeadsTheLineUpEvenOverBudget()
    {
        var provider = Provider("enemies.json", "bosses.json");

        var overBudget = provider.GetEnemies(new Range(1, 2), 10, addBoss: true);
        Assert.Equal(["Pod"], overBudget.Select(e => e.ResourceName));

        var within = provider.GetEnemies(new Range(1, 3.9f), 10, addBoss: true);
        Assert.Equal("Worm", within[0].ResourceName);
        // The sum includes the boss, so the ordinary enemies share what its value leaves of the
        // 10.
        Assert.True(within.Sum(e => e.Value) <= 10);
        Assert.True(within.Count > 1);

        Assert.Null(provider.GetBoss(1));
        Assert.Equal("Pod", provider.GetBoss(2)!.ResourceName);
        // A budget of 2 is below the cheapest entry, which costs 3, so the line-up is empty rather
        // than null.
        Assert.Empty(provider.GetEnemies(new Range(1, 3), 2));
    }

    [Fact]
    public void RostersAreSortedByLevelAndFreeEntriesAreLeftOutWithAWarning()
    {
        var sorted = Provider("enemies.json").GetEnemies(new Range(0, 9), 100, addBoss: false);
        Assert.NotEmpty(sorted);
        // Two entries share level 3, and c must stay ahead of d: the sort has to keep the given
        // order among equals.
        var collection = new EnemyCollection { Enemies = [new() { Level = 3, ResourceName = "c" }, new() { Level = 1, ResourceName = "a" }, new() { Level = 3, ResourceName = "d" }, new() { Level = 2, ResourceName = "b" }] };
        collection.Sort();
        Assert.Equal(["a", "b", "c", "d"], collection.Enemies.Select(e => e.ResourceName));

        // An entry that costs nothing fits any remaining budget, so drawing until nothing fits
        // would not end.
        var provider = Provider("free.json");
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.message.Contains("free") && l.message.Contains("2 entries"));
        // Without the free entries the drawing ends: a budget of 7 buys two crawlers.
        Assert.Equal(["Crawler", "Crawler"], provider.GetEnemies(new Range(1, 1), 7).Select(e => e.ResourceName));
    }

    [Fact]
    public void ARosterThatIsNotJsonFailsNamingTheAsset()
    {
        Game.ExpectLog(LogLevel.Error, "The roster 'broken' (EnemyAssets) is not valid");
        Provider("broken.json");
        Game.Step();
    }
}
