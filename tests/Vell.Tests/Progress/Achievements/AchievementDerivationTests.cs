/*
 * Checks which achievements the controller derives from saved progress. Each test starts with a
 * fresh host and an empty world list, adds worlds and progress through the helpers, then awaits
 * `Update`. Results are read from two places: the controller's entries, which hold state and
 * value, and `completions`, which records the completion events. The world list belongs to the
 * shared `StageManager`, so the constructor swaps it out and `Dispose` puts it back before the
 * host goes.
 */
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The achievements derived from the saved progress, over worlds built in code that stand in for the campaign
/// and the game's own achievement definitions.
/// </summary>
public sealed class AchievementDerivationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up when the constructor
    /// reaches for the stage manager and the achievement controller.
    /// </summary>
    readonly VellHost host = new();
    readonly List<WorldInfo> campaign;
    /// <summary>
    /// A list and not a set, so an achievement that is reported twice shows up twice.
    /// </summary>
    readonly List<string> completions = new();

    public AchievementDerivationTests()
    {
        campaign = StageManager.Instance.Worlds;
        // A new list is assigned instead of clearing the old one, because `campaign` refers to
        // that same list and would be emptied with it.
        StageManager.Instance.Worlds = new List<WorldInfo>();
        Achievements.AchivementCompleted += a => completions.Add(a.Id);
    }

    public void Dispose()
    {
        StageManager.Instance.Worlds = campaign;
        host.Dispose();
    }

    static AchievementController Achievements => MainController.Instance!.AchievementController!;

    VellGameProgress Record => host.Record;

    /// <summary>
    /// `Single` throws when the id is missing or occurs twice, so a renamed definition fails here
    /// and not as a wrong value.
    /// </summary>
    static Achievement Entry(string id) => Achievements.Achievements!.Single(a => a.Id == id);

    static bool Completed(string id) => Achievements.IsAchievementCompleted(id);

    /// <summary>
    /// The achievements follow `Order`, not the place in the list: a world of order 3 that is the
    /// only one added still gives the kingdom achievement.
    /// </summary>
    WorldInfo World(int order, params string[] stages)
    {
        var world = new WorldInfo { Order = order, Name = "w" + order };
        foreach (string id in stages) world.StageInfos.Add(new StageInfo { Id = id, worldInfo = world });
        StageManager.Instance.Worlds.Add(world);
        return world;
    }

    void Complete(string stageId, bool hardMode = true, int stars = 3)
    {
        // Progress is found by the stage's id alone, so a throwaway `StageInfo` reaches the same
        // entry as the one held by the world.
        var progress = Record.GetStageProgress(new StageInfo { Id = stageId });
        progress.UpdateTime(40f);
        // Each star is one filled objective slot. The hard mode flag matters to the star count:
        // three objectives without it add nothing to the world's stars.
        for (int i = 0; i < stars; i++) progress.FulfilledObjectives[i] = new StageObjective { ObjectiveType = ObjectiveType.Finish, HardMode = hardMode };
    }

    /// <summary>
    /// The play time is set by reflection; `nameof` ties the lookup to the property, so renaming it
    /// breaks the build and not the test run.
    /// </summary>
    static void SetPlayTime(GameSession session, float seconds) =>
        typeof(GameSession).GetProperty(nameof(GameSession.ScaledPlayTime))!.SetValue(session, seconds);

    Task Update() => Achievements.UpdateAchievements();

    [Fact]
    public async Task AProgressWithoutAnOverallSessionReportsNothing()
    {
        World(0, "mine_01", "mine_boss");
        Complete("mine_01");
        Complete("mine_boss");
        // The session is removed only after both stages are completed, so the silence comes from
        // the missing session and not from missing progress.
        Record.OverallSession = null;
        await Update();
        Assert.Empty(completions);
    }

    [Fact]
    public async Task StarsOfTheFirstWorldGiveTheFirstLevelAndItsBossTheMineAchievement()
    {
        World(0, "mine_01", "mine_02", "mine_boss");
        Complete("mine_01", hardMode: true, stars: 2);
        Complete("mine_02", hardMode: false);
        await Update();
        Assert.True(Completed(AchievementHelper.ID_FIRST_LEVEL));
        // Two stars come from mine_01; the three of mine_02 are not hard mode and do not count.
        Assert.Equal(2f, Entry("STARS_MINE_10").CurrentValue);
        Assert.False(Completed(AchievementHelper.ID_BIO_MINE));
        Complete("mine_boss");
        await Update();
        Assert.True(Completed(AchievementHelper.ID_BIO_MINE));
        // The value is worked out anew on each update: 2 stars plus the boss stage's 3 make 5,
        // where adding to the earlier value would give 7.
        Assert.Equal(5f, Entry("STARS_MINE_10").CurrentValue);
    }

    [Fact]
    public async Task AFifthWorldYieldsNoStarBossOrSpeedRunReport()
    {
        // Orders start at zero, so order 4 is the fifth world.
        World(4, "fifth_01", "fifth_boss");
        Complete("fifth_01");
        Complete("fifth_boss");
        await Update();
        Assert.DoesNotContain(completions, id => id.StartsWith("BIO_", StringComparison.Ordinal) || id.StartsWith("STARS_", StringComparison.Ordinal)
            || id == AchievementHelper.ID_SPEED_RUN || id == AchievementHelper.ID_FIRST_LEVEL);
        // A value can move without completing anything, so the star entries are checked as well as
        // the reports.
        Assert.All(Achievements.Achievements!.Where(a => a.BaseKey.StartsWith("STARS_", StringComparison.Ordinal)), a => Assert.Equal(0f, a.CurrentValue));
    }

    [Fact]
    public async Task AWorldWithoutABossStageYieldsNoBossReportEvenWhenAllIsCompleted()
    {
        World(0, "mine_01", "mine_02");
        Complete("mine_01");
        Complete("mine_02");
        await Update();
        Assert.True(Completed(AchievementHelper.ID_FIRST_LEVEL));
        Assert.False(Completed(AchievementHelper.ID_BIO_MINE));
    }

    /// <summary>
    /// The bound is 60 × 60 = 3600 seconds. The boss achievement completes in both cases, which
    /// shows that only the play time decides the speed run.
    /// </summary>
    [Theory]
    [InlineData(3600f, true)]
    [InlineData(3600.5f, false)]
    public async Task TheSpeedRunCountsTheLastBossWithinAnHourOfPlayBoundIncluded(float playTime, bool speedRun)
    {
        World(3, "kingdom_01", "kingdom_boss");
        Complete("kingdom_boss");
        SetPlayTime(Record.OverallSession!, playTime);
        await Update();
        Assert.True(Completed(AchievementHelper.ID_BIO_KINGDOM));
        Assert.Equal(speedRun, Completed(AchievementHelper.ID_SPEED_RUN));
    }

    [Fact]
    public async Task HiddenStagesFoundInTwoWorldsCompleteTheHiddenStageOnce()
    {
        World(0, "mine_01");
        World(1, "jungle_01");
        Record.GetStageProgress(new StageInfo { Id = "mine_01" }).FoundHiddenStage = true;
        Record.GetStageProgress(new StageInfo { Id = "jungle_01" }).FoundHiddenStage = true;
        await Update();
        // This overload looks for exactly one occurrence of the given id and lets other ids be
        // present.
        Assert.Single(completions, AchievementHelper.ID_HIDDEN_STAGE);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public async Task AllIsReportedWhenAtMostOneAchievementIsMissing(int missing, bool all)
    {
        World(0, "mine_01");
        // With one missing, only the "all" achievement itself is open, and it does not stand in
        // its own way. With two, the speed run is open as well and cannot be earned here, since no
        // world of order 3 exists.
        var open = new[] { AchievementHelper.ID_ALL, AchievementHelper.ID_SPEED_RUN }.Take(missing).ToHashSet();
        foreach (var achievement in Achievements.Achievements!)
            if (!open.Contains(achievement.Id)) achievement.Completed = true;
        await Update();
        Assert.Equal(all, Completed(AchievementHelper.ID_ALL));
    }

    [Fact]
    public async Task CampaignCompletionIsCutToAWholeNumber()
    {
        // 999 of 1000 stages are 99.9 percent, which must show as 99 and not round up to 100. A
        // recorded time is enough for a stage to count; no objectives are set.
        var stages = Enumerable.Range(0, 1000).Select(i => "s" + i).ToArray();
        World(0, stages);
        foreach (string id in stages.Take(999)) Record.GetStageProgress(new StageInfo { Id = id }).UpdateTime(10f);
        await Update();
        Assert.True(Completed("FINISHED_50"));
        Assert.Equal(99f, Entry("FINISHED_100").CurrentValue);
    }

    [Fact]
    public async Task TheLifetimeCountersAndTheCoinChestsAreReportedWithTheirValues()
    {
        World(0, "mine_01");
        var session = Record.OverallSession!;
        session.Coins = 600;
        session.DistanceTravelled = 1234.5f;
        session.FuelCollected = 80f;
        // The chest is counted from the collected ids alone; mine_02 is not a stage of the world
        // built above.
        Record.CollectedStoryCollectables.Add("mine_02_chest");
        await Update();
        // One counter feeds all its grades: 600 coins complete the grade of 500 and stand as
        // progress in the grade of 2500.
        Assert.True(Completed("COINS_500"));
        Assert.Equal(600f, Entry("COINS_2500").CurrentValue);
        Assert.Equal(1234.5f, Entry("TRAVEL_DISTANCE_5000").CurrentValue);
        Assert.Equal(80f, Entry("COLLECT_FUEL_1000").CurrentValue);
        Assert.Equal(1f, Entry("COLLECT_ALL_CHESTS_2").CurrentValue);
    }

    [Fact]
    public async Task ThePartsOfCampaignItemsGiveTheFirstPartAndAllOfThemTheCollection()
    {
        World(0, "mine_01");
        var items = EquipmentManager.Instance.AllItems.FindAll(i => i.Campaign && i.UnlockPartsRequired.Count > 0);
        // With a single item, the first part and the whole collection could fall together and the
        // test would tell nothing.
        Assert.True(items.Count >= 2);
        await Update();
        Assert.False(Completed(AchievementHelper.ID_FIRST_ITEM_PART));
        Own(items[0]);
        await Update();
        Assert.True(Completed(AchievementHelper.ID_FIRST_ITEM_PART));
        Assert.False(Completed(AchievementHelper.ID_COLLECT_ALL_CAMPAIGN_EQUIPMENT));
        // The first item is set again to the same quality, which changes nothing. One part of each
        // item is set, and that completes the collection.
        foreach (var item in items) Own(item);
        await Update();
        Assert.True(Completed(AchievementHelper.ID_COLLECT_ALL_CAMPAIGN_EQUIPMENT));
    }

    /// <summary>
    /// Marks the item's first required part as owned. The part's id is the index into the quality
    /// array, and the item must require at least one part, which the filter in the test ensures.
    /// </summary>
    void Own(Item item)
    {
        var (_, progress) = Record.GetItemProgress(item.ItemType, item.Id);
        progress!.UnlockedPartsQuality[(int)item.UnlockPartsRequired[0].Id] = Quality.Common;
    }
}
