/*
 * Exercises progress operations against a campaign of two worlds built in the constructor: a1, a2
 * and a hidden stage in the first, b1 and b2 in the second. The campaign and a small text table
 * are placed in statics, which outlive the test instance, so Dispose resets both. Won is the
 * shared shortcut for a win: it fills one objective slot and sets a time, which makes the stage
 * count as completed. No settings controller runs here, so hard mode is the current difficulty.
 */
using Xunit;

namespace Vell.Tests;

/// <summary>Stage navigation over a small campaign, stage results and stars, objectives and time records.</summary>
public sealed class StageProgressTests : IDisposable
{
    readonly StageManager campaign = new();
    readonly StageInfo a1, a2, aHidden, b1, b2;

    public StageProgressTests()
    {
        // The hidden stage and a2 are created before a1, because its initializer takes references
        // to them. Neither a2 nor b2 names a next stage, which makes them the ends of their
        // worlds.
        aHidden = new StageInfo { Id = "a_hidden", IsHidden = true, Unlock = StageUnlock.Shooting };
        a2 = new StageInfo { Id = "a2", Order = 2, Unlock = StageUnlock.Boost };
        a1 = new StageInfo { Id = "a1", Order = 1, NextStage = a2, HiddenStage = aHidden };
        b2 = new StageInfo { Id = "b2", Order = 4 };
        b1 = new StageInfo { Id = "b1", Order = 3, NextStage = b2 };
        campaign.Worlds.Add(new WorldInfo { Order = 0, StageInfos = { a1, aHidden, a2 } });
        campaign.Worlds.Add(new WorldInfo { Order = 1, StageInfos = { b1, b2 } });
        StageManager.Instance = campaign;
        // No damage has both a zero term and a plain one, whereas no kill has the plain one alone;
        // the description test uses the difference to check the fallback.
        Localization.UseTable(new()
        {
            ["English"] = new()
            {
                ["objective/description_timeattack"] = "Finish within {0} s",
                ["objective/description_nokill"] = "Kill nobody",
                ["objective/description_nodmg_zero"] = "Take no damage",
                ["objective/description_nodmg"] = "unused",
            },
        });
    }

    public void Dispose()
    {
        StageManager.ResetStatics();
        Localization.ResetStatics();
    }

    static void Won(VellGameProgress record, StageInfo stage, int slot, bool hardMode, float time = 50f)
    {
        var progress = record.GetStageProgress(stage);
        progress.FulfilledObjectives[slot] = new StageObjective { ObjectiveType = ObjectiveType.Finish, HardMode = hardMode };
        progress.UpdateTime(time);
    }

    [Fact]
    public void TheNextStageFollowsTheStageTheHiddenStageOrWrapsToTheFirstWorld()
    {
        var record = new VellGameProgress { LastSelectedWorldIndex = 0, LastSelectedLevelId = "a1" };
        Assert.Same(a2, record.GetNextStage(false).Stage);
        Assert.Same(aHidden, record.GetNextStage(true).Stage);

        record.LastSelectedLevelId = "a2";
        var (world, stage) = record.GetNextStage(false);
        Assert.Same(campaign.Worlds[1], world);
        Assert.Same(b1, stage);

        // Moves the selection to b1 and with it the world index to 1. The id is then set by hand
        // to b2, the end of the last world, from where the next stage wraps to a1.
        record.SelectNextLevel(false);
        record.LastSelectedLevelId = "b2";
        Assert.Equal(1, record.LastSelectedWorldIndex);
        (world, stage) = record.GetNextStage(false);
        Assert.Same(campaign.Worlds[0], world);
        Assert.Same(a1, stage);
    }

    [Fact]
    public void TheLatestAvailableStageIsTheFirstUncompletedVisibleOneAndReadingItCreatesNoEntries()
    {
        var record = new VellGameProgress();
        Won(record, a1, 0, hardMode: false);
        // Gives a2 an entry without a win: an entry alone must not make the stage count as
        // completed.
        record.GetStageProgress(a2);

        Assert.Same(a2, record.GetLatestAvailableStage().Stage);
        record.VolatileData.EndlessMode = true;
        Assert.True(record.SelectLatestAvailableStage());
        Assert.Equal("a2", record.LastSelectedLevelId);
        Assert.False(record.VolatileData.EndlessMode);
        Assert.Null(record.GetLevelData("b1"));

        // The hidden stage is left unwon, yet no stage remains available, because hidden ones are
        // skipped. The failed selection then keeps a2 selected.
        foreach (var stage in new[] { a2, b1, b2 }) Won(record, stage, 0, hardMode: true);
        Assert.Equal((null, null), record.GetLatestAvailableStage());
        Assert.False(record.SelectLatestAvailableStage());
        Assert.Equal("a2", record.LastSelectedLevelId);
    }

    [Fact]
    public void StarsCountHardModeWinsOnlyWhileTheObjectiveCountTakesBoth()
    {
        var record = new VellGameProgress();
        Won(record, a1, 0, hardMode: true);
        Won(record, a1, 1, hardMode: false);
        Won(record, a2, 2, hardMode: true);
        Won(record, b1, 0, hardMode: false);

        // World 0 has hard-mode wins in a1 slot 0 and a2 slot 2, which gives 2; the normal win in
        // a1 is left out, and b1's normal win gives world 1 no star.
        Assert.Equal(2, record.CollectedStars(campaign.Worlds[0]));
        Assert.Equal(0, record.CollectedStars(campaign.Worlds[1]));
        Assert.Equal(4, record.GetAllFulFilledObjectivesCount());
        // a1, a2 and b1 have a time, b2 has not: 3 of the 4 visible stages is 75 percent.
        Assert.Equal(75f, record.GetCampaignCompletionPercentage());
    }

    [Fact]
    public void CompletionOfAFreshRecordCreatesAnEntryPerVisibleStage()
    {
        var record = new VellGameProgress();
        Assert.Equal(0f, record.GetCampaignCompletionPercentage());
        // Unlike the search for the latest stage, computing completion creates entries as it goes,
        // so it changes the record.
        Assert.NotNull(record.GetLevelData("b2"));
        Assert.Null(record.GetLevelData("a_hidden"));
    }

    [Fact]
    public void UnlockWithStarsWinsEveryEarlierStageInTheCurrentDifficulty()
    {
        var record = new VellGameProgress();
        // Gives a1 an existing retry count, which the unlock must keep at 3; a2, which has none,
        // ends up with 1.
        record.GetStageProgress(a1).Retries = 3;
        record.UnlockWithStars(campaign.Worlds[1], b1);

        foreach (var earlier in new[] { a1, aHidden, a2 })
        {
            var progress = record.GetLevelData(earlier.Id)!;
            Assert.Equal(123f, progress.TimeRecord);
            Assert.Equal(ObjectiveType.Finish, progress.FulfilledObjectives[0]!.ObjectiveType);
            Assert.Equal(ObjectiveType.NoDmg, progress.FulfilledObjectives[1]!.ObjectiveType);
            Assert.Null(progress.FulfilledObjectives[2]);
            Assert.False(progress.FoundHiddenStage);
        }
        Assert.Equal(3, record.GetLevelData("a1")!.Retries);
        Assert.Equal(1, record.GetLevelData("a2")!.Retries);
        Assert.Null(record.GetLevelData("b1"));
        // StageUnlock.None has the value 1, so its bit is masked out before comparing. Boost comes
        // from a2 and Shooting from the hidden stage.
        Assert.Equal(StageUnlock.Boost | StageUnlock.Shooting, record.Unlocks & ~StageUnlock.None);
        // Three stages with two objectives each, stored in hard mode, give 6 stars.
        Assert.True(record.CollectedStars(campaign.Worlds[0]) == 6, "without a settings controller hard mode is the default");
    }

    [Fact]
    public void RetriesCountOnlyUntilTheStageIsFirstWon()
    {
        var record = new VellGameProgress { LastSelectedWorldIndex = 0, LastSelectedLevelId = "a2" };
        record.IncreaseRetryCount();
        record.IncreaseRetryCount();
        // After this win the third increase has no effect, so the count stays at 2.
        Won(record, a2, 2, hardMode: false);
        record.IncreaseRetryCount();
        Assert.Equal(2, record.GetRetryCount(a2));
    }

    [Fact]
    public void TimeRecordsConvertForTheLeaderboardAndKeepTheBest()
    {
        var progress = new StageProgress { TimeRecord = 12.3401f };
        // 12.3401 s is 12,340.1 ms: the leaderboard value rounds up to 12,341, while the TimeSpan
        // holds 12,340.
        Assert.Equal(12341, progress.TimeRecordInMilliSeconds);
        Assert.Equal(new TimeSpan(0, 0, 0, 12, 340), progress.TimeRecordTimeSpan);

        var fresh = new StageProgress();
        Assert.False(fresh.Completed);
        // NaN is ignored, so the stage stays uncompleted until a real time arrives. Of 15, 14.2
        // and 15 the lowest is kept.
        fresh.UpdateTime(float.NaN);
        Assert.False(fresh.Completed);
        fresh.UpdateTime(15f);
        Assert.True(fresh.Completed);
        fresh.UpdateTime(14.2f);
        fresh.UpdateTime(15f);
        Assert.Equal(14.2f, fresh.TimeRecord);
    }

    /// <summary>
    /// 90 is formatted into the plain term. A value of 0 tries the _zero term first: no damage has
    /// one, no kill falls back to its plain term, and kill has neither and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(ObjectiveType.TimeAttack, 90f, "Finish within 90 s")]
    [InlineData(ObjectiveType.NoDmg, 0f, "Take no damage")]
    [InlineData(ObjectiveType.NoKill, 0f, "Kill nobody")]
    [InlineData(ObjectiveType.Kill, 0f, "")]
    public void AnObjectiveDescribesItselfFallingBackFromTheZeroTerm(ObjectiveType type, float value, string text) =>
        Assert.Equal(text, new StageObjective { ObjectiveType = type, Value = value }.ToString());

    [Fact]
    public void ObjectiveKeysStandardObjectivesAndCopies()
    {
        Assert.Equal("objective/description_collectcoins_zero", new StageObjective { ObjectiveType = ObjectiveType.CollectCoins }.getKey(true));
        var generic = new StageObjective { ObjectiveType = ObjectiveType.Generic, Value = 3, genericLocalizationKey = "objective/levers", GenericObjectiveIndex = 2, GenericConditionOperator = Condition.Operator.Greater, HardMode = true };
        // A generic objective returns its own key without the _zero suffix, even when the zero
        // form is asked for.
        Assert.Equal("objective/levers", generic.getKey(true));

        var copy = generic.Copy();
        Assert.Equal((ObjectiveType.Generic, 3f, true), (copy.ObjectiveType, copy.Value, copy.HardMode));
        Assert.Equal((0, Condition.Operator.Equals, (string?)null), (copy.GenericObjectiveIndex, copy.GenericConditionOperator, copy.genericLocalizationKey));

        var standard = StageObjective.GetStandardObjectives(90);
        Assert.Equal([ObjectiveType.Finish, ObjectiveType.NoDmg, ObjectiveType.TimeAttack], standard.Select(o => o.ObjectiveType));
        Assert.Equal(90f, standard[2].Value);
    }

    [Fact]
    public void SessionsMergeTheRunCountersAndGrowTheGenericValues()
    {
        var run = new VellGameSession { Coins = 12, Deaths = 1, DmgTaken = 12, KillCount = 3, FuelCollected = 4, DistanceTravelled = 30, FuelCollectablesCollected = 2, Score = 5, LandedOnHiddenPlatform = true };
        run.AddCollectable(new CollectableInfo { CollectableType = CollectableType.Currency, UniqueId = "c" });
        run.EnergyCells.Add(EnergyCellType.Yellow);
        run.SetGenericObjectiveValue(1, 2f);
        var overall = new VellGameSession { Coins = 100 };
        overall.MergeSession(run);

        Assert.Equal((112, 1, 3, 4f, 30f, 5), (overall.Coins, overall.Deaths, overall.KillCount, overall.FuelCollected, overall.DistanceTravelled, overall.Score));
        // These three stay at their defaults although the run set them, and so does the energy
        // cell list: merging adds the counters above and the collectables.
        Assert.Equal((0f, false, 0), (overall.DmgTaken, overall.LandedOnHiddenPlatform, overall.FuelCollectablesCollected));
        Assert.Empty(overall.EnergyCells);
        Assert.Single(overall.CollectableInfos);
        Assert.Equal([0f], overall.genericObjectiveValues);

        var fresh = new VellGameSession();
        Assert.Equal(0f, fresh.GetGenericObjectiveValue(3));
        // Reading index 3 of an empty list extends it to 4 entries and returns 0, so a read
        // changes the list.
        Assert.Equal(4, fresh.genericObjectiveValues.Count);
        Assert.False(fresh.Died);
    }
}
