/*
 * Sets up a campaign of two worlds and eight stages by hand, installs it as the static
 * StageManager instance with a small English and German text table, and checks the answers stages
 * and worlds give about themselves. The tests share the stage fields, whose links and ids are
 * chosen so that each lookup has a near miss beside its match. Stage progress lives in the host's
 * record, while the campaign and the texts are static and are reset when a test ends.
 */
using Xunit;

namespace Vell.Tests;

/// <summary>Stage numbers and titles, stage and world identity and lookups, world unlocks and the final stage, over a small campaign.</summary>
public sealed class StageDataTests : IDisposable
{
    readonly VellHost host = new();
    readonly StageManager campaign = new();
    readonly WorldInfo w0, w1;
    readonly StageInfo s1, s2, hidden, boss0, s3, boss1, s4;

    /// <summary>
    /// Stages are created from the end of each path backwards, because NextStage and HiddenStage
    /// need the target object to exist already.
    /// </summary>
    public StageDataTests()
    {
        boss0 = new StageInfo { Id = "w0_boss", Order = 3 };
        hidden = new StageInfo { Id = "w0_hidden", Order = 903, IsHidden = true, NextStage = boss0 };
        s2 = new StageInfo { Id = "w0_02", Order = 1, NextStage = boss0, HiddenStage = hidden };
        s1 = new StageInfo { Id = "w0_01", Order = 0, NextStage = s2, NameKey = "level/w0_01" };
        boss1 = new StageInfo { Id = "w1_Bossy_boss_2", Order = 14 };
        s3 = new StageInfo { Id = "w1_Boss", Order = 4, NextStage = boss1 };
        s4 = new StageInfo { Id = "w1_last", Order = 15, HiddenStage = hidden };
        w0 = new WorldInfo { Name = "Mine", Order = 0, StageInfos = { s1, s2, hidden, boss0 } };
        w1 = new WorldInfo { Name = "Jungle", Order = 1, StageInfos = { s3, boss1, new StageInfo { Id = "w1_second_boss" }, s4 } };
        campaign.Worlds.AddRange([w0, w1]);
        // The instance setter refuses a different campaign while one is set, so whatever an
        // earlier test left must be cleared before this one is installed.
        StageManager.ResetStatics();
        StageManager.Instance = campaign;
        Localization.UseTable(new()
        {
            ["English"] = new() { ["level/w0_01"] = "Shaft", ["world/0"] = "Mine", ["world/1"] = "Jungle", ["level/stage_hidden_default"] = "Secret" },
            ["German"] = new() { ["level/w0_01"] = "Schacht", ["world/1"] = "Dschungel" },
        });
    }

    public void Dispose()
    {
        StageManager.ResetStatics();
        Localization.ResetStatics();
        host.Dispose();
    }

    /// <summary>
    /// The expected number is the order plus one, with at least two digits: 0 gives "01" and 14
    /// gives "15". Order 1004 gives "05", counted from 1000, and the hidden 903 gives "04", counted
    /// from 900, whereas 998 on a stage that is not hidden stays "999". Negative orders have no
    /// number.
    /// </summary>
    public static TheoryData<int, bool, string?> Numbers => new()
    {
        { 0, false, "01" }, { 14, false, "15" }, { 1004, false, "05" }, { 903, true, "04" }, { 998, false, "999" }, { -1, false, null }, { -5, false, null },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheVisibleNumberComesFromTheOrder(int order, bool isHidden, string? number)
    {
        var stage = new StageInfo { Id = "n", Order = order, IsHidden = isHidden };
        Assert.Equal(number, stage.GetNamesFormatted(null).Number);
    }

    /// <summary>
    /// Only w0_01 has a NameKey and shows its own name; the boss stage falls back to its world's
    /// name, and the hidden one adds the default hidden text. A null language gives the English
    /// texts here. "untitled" is in no world and gets order -1 in the test, so it has no title.
    /// </summary>
    public static TheoryData<string, string?, string?> Titles => new()
    {
        // stage, language, title
        { "w0_01", null, "Shaft - 01" },
        { "w0_01", "German", "Schacht - 01" },
        { "w1_Bossy_boss_2", null, "Jungle - 15" },
        { "w1_Bossy_boss_2", "German", "Dschungel - 15" },
        { "w0_hidden", null, "Mine - Secret 04" },
        { "untitled", null, null },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void TheTitleIsTheNameOrTheWorldsWithTheNumber(string id, string? language, string? title)
    {
        var stage = campaign.FindStage(id) ?? new StageInfo { Id = id, Order = -1 };
        Assert.Equal(title, stage.GetNamesFormatted(language).Title);
        // The constructor never sets worldInfo, so a value here shows that the stage was linked to
        // its world along the way.
        if (stage.Order >= 0) Assert.NotNull(stage.worldInfo);
    }

    [Fact]
    public void StagesAreEqualByIdAndWorldsByName()
    {
        var copy = new StageInfo { Id = "w0_01", Order = 99 };
        StageInfo? none = null, alsoNone = null;
        Assert.True(copy == s1);
        Assert.True(copy.Equals(s1));
        Assert.True(copy.Equals((object)s1));
        Assert.Equal(s1.GetHashCode(), copy.GetHashCode());
        Assert.False(s1 == none);
        Assert.True(s1 != none);
        Assert.True(none == alsoNone);
        Assert.False(s1.Equals((object)"w0_01"));
        Assert.False(s1 == s2);
        Assert.True(w0.Equals(new WorldInfo { Name = "Mine", Order = 7 }));
        Assert.False(w0.Equals(w1));
        // A clone keeps the name and order but starts with an empty stage list, although w1 itself
        // holds four stages.
        var clone = w1.Clone();
        Assert.Equal(("Jungle", 1, 0), (clone.Name, clone.Order, clone.StageInfos.Count));
    }

    /// <summary>
    /// Lookups go by id, so a fresh StageInfo with a known id works as well as the listed one. The
    /// stage before is the one that leads to it by either link: s2 precedes the hidden stage
    /// through HiddenStage. An unknown world index or id gives null.
    /// </summary>
    [Fact]
    public void WorldsFindStagesTheirBossAndTheStageBefore()
    {
        Assert.Same(s2, w0["w0_02"]);
        Assert.Null(w0["w1_Boss"]);
        Assert.Same(s2, campaign.GetStage(0, "w0_02"));
        Assert.Null(campaign.GetStage(2, "w0_02"));
        Assert.Same(s1, w0.PreviousStage(s2));
        Assert.Same(s2, w0.PreviousStage(new StageInfo { Id = "w0_hidden" }));
        Assert.Null(w0.PreviousStage(s1));
        Assert.Same(boss0, w0.GetBossStage());
        // "boss" anywhere, case-sensitive, the first of two.
        Assert.Same(boss1, w1.GetBossStage());
        Assert.Null(new WorldInfo { StageInfos = { new StageInfo { Id = "Boss" } } }.GetBossStage());
        Assert.Same(w1, campaign.WorldForStage(new StageInfo { Id = "w1_last" }));
        Assert.Null(campaign.WorldForStage(new StageInfo { Id = "elsewhere" }));
        Assert.Same(w0.StageInfos, campaign.StagesForWorld(0));
    }

    /// <summary>
    /// Index 2 is w1_second_boss, which has neither a next nor a hidden stage. Each refusal fails
    /// one condition: s4 still has a hidden stage, s3 has a next stage, and boss0 leads nowhere but
    /// is in the first world.
    /// </summary>
    [Fact]
    public void TheFinalStageIsInTheLastWorldAndLeadsNowhere()
    {
        Assert.True(campaign.IsFinalLevel(w1.StageInfos[2]));
        Assert.False(campaign.IsFinalLevel(s4));
        Assert.False(campaign.IsFinalLevel(s3));
        Assert.False(campaign.IsFinalLevel(boss0));
    }

    [Fact]
    public void AWorldUnlocksWhenThePreviousWorldsBossStageHasABestTime()
    {
        Assert.True(w0.IsUnlocked);
        Assert.False(w1.IsUnlocked);
        // A time on the second world's own boss must not open that world; only boss0, the boss of
        // the world before, does.
        host.Record.GetStageProgress(boss1).UpdateTime(40f);
        Assert.False(w1.IsUnlocked);
        host.Record.GetStageProgress(boss0).UpdateTime(40f);
        Assert.True(w1.IsUnlocked);
    }

    [Fact]
    public void TheCampaignRegistryRefusesASecondOneAndNamesAMissingAsset()
    {
        var other = new StageManager();
        var twice = Assert.Throws<InvalidOperationException>(() => StageManager.Instance = other);
        Assert.Contains("only one may exist", twice.Message, StringComparison.Ordinal);
        // Assigning the campaign that is already set is allowed; only a different one is refused.
        StageManager.Instance = campaign;

        // With nothing set, reading the instance loads the campaign from the game's content, whose
        // first stage is mine_01.
        StageManager.ResetStatics();
        Assert.Equal("mine_01", StageManager.Instance.Worlds[0].StageInfos[0].Id);
    }
}
