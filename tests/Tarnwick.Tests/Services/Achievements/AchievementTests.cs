/*
 * Checks how achievements move between their definitions, the saved progress and the platform
 * service. The constructor boots a game with the repository's content and a recording service, so
 * each test can compare three things: the controller's achievements, the entries in Saved and the
 * messages in sent. Tests that need their own definitions install them with Use, which runs the
 * controller's Setup again. The last few tests need no controller and check the calculations of
 * Achievement, its grades and its groups directly.
 */
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Achievement tracking in the booted game with its content, the local platform service recording what it is
/// sent: ids, progress and completion, the entries written into the progress, confirmation and the push after an update.
/// </summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// What the platform service was asked to do, in call order, as "progress id value" or "unlock
    /// id".
    /// </summary>
    readonly List<string> sent = new();
    readonly TestGame game;

    /// <summary>
    /// Notes each call before handing it to the base class, so the text holds the value as it was
    /// sent and not as it stands after the local service has confirmed it.
    /// </summary>
    sealed class RecordingAchievements(List<string> sent) : LocalAchievementService
    {
        public override Task UpdateAchievementProgress(Achievement achievement)
        {
            sent.Add($"progress {achievement.Id} {achievement.CurrentValue}");
            return base.UpdateAchievementProgress(achievement);
        }

        public override Task UnlockAchievement(Achievement achievement)
        {
            sent.Add($"unlock {achievement.Id}");
            return base.UnlockAchievement(achievement);
        }
    }

    public AchievementTests()
    {
        // Has to be set before the game is created, because the services are bound during boot. It
        // is cleared right after, as the hook is static and would reach other games too.
        PlatformServices.ServiceBinding = (_, service) => service is LocalAchievementService ? new RecordingAchievements(sent) : service;
        game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") });
        PlatformServices.ServiceBinding = null;
        game.Step(2);
    }

    public void Dispose()
    {
        PlatformServices.ServiceBinding = null;
        game.Dispose();
    }

    static DefaultAchievementController Controller => DefaultMainController.Achievements;

    /// <summary>
    /// Looked up anew at each use, so it follows the current progress record. It has a value only
    /// while a progress is running.
    /// </summary>
    static List<AchievementProgress> Saved => DefaultMainController.Progress.CurrentProgress!.Achievements!;

    static AchievementsData Definitions(params Achievement[] achievements)
    {
        var data = new AchievementsData();
        data.Achievements.AddRange(achievements);
        return data;
    }

    /// <summary>
    /// Setup has to follow the assignment: it resets the new definitions and lays the saved state
    /// over them. Entries meant to be picked up must therefore be in Saved before this call.
    /// </summary>
    void Use(AchievementsData data)
    {
        Controller.AchievementDefinitions = data;
        Controller.Setup();
    }

    [Fact]
    public void TheGameDefinitionsLoadWithGroupedIds()
    {
        // A grouped achievement's id is its base key, an underscore and its condition value, so
        // COINS with 500 becomes COINS_500.
        Assert.Equal(["COINS_500", "COINS_2500", "COINS_10000"], Controller.Achievements!.Where(a => a.BaseKey == "COINS").Select(a => a.Id));
        var first = Controller.Achievements![0];
        Assert.Equal("FIRST_LEVEL", first.Id);
        Assert.Equal("achievement/first_level_title", first.LocalizationKeyTitle);
        Assert.Equal("achievement/first_level_text", first.LocalizationKeyText);
        Assert.Equal("ach_FIRST_LEVEL", first.IconName);
        Assert.Equal(1, first.XBLNumericId);
        var coins = Controller.Achievements.Single(a => a.Id == "COINS_10000");
        Assert.Equal("switch", coins.LocalizationKeyTitleSuffix[Platform.NintendoSwitch]);
        // A platform without a suffix of its own yields null here, not an exception.
        Assert.Null(coins.LocalizationKeyTitleSuffix[Platform.Android]);
    }

    [Fact]
    public void AValueOfSixtyCompletesTenAndFiftyAnnouncesTwiceAndWritesThreeEntries()
    {
        // The third argument turns grouping on. OTHER is made without it and keeps its plain id
        // although it has a condition of 5.
        Use(Definitions(new Achievement("KILLS", 10, true), new Achievement("KILLS", 50, true), new Achievement("KILLS", 100, true), new Achievement("OTHER", 5)));
        var completed = new List<string>();
        Controller.AchivementCompleted += a => completed.Add(a.Id);
        Assert.Equal(["KILLS_10", "KILLS_50", "KILLS_100", "OTHER"], Controller.Achievements!.Select(a => a.Id));

        var task = Controller.UpdateAchievements("KILLS", 60);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["KILLS_10", "KILLS_50"], completed);
        // One value of 60 goes to the whole group, and each member stops at its own condition: 10
        // and 50 are capped, while 100 is still open and keeps 60.
        Assert.Equal([10f, 50f, 60f], Controller.Achievements!.Take(3).Select(a => a.CurrentValue));
        // The platform gets the raised value before the completion is set; the local service confirms completed ones.
        Assert.Equal(["progress KILLS_10 60", "progress KILLS_50 60", "progress KILLS_100 60"], sent);
        Assert.Equal(["KILLS_10", "KILLS_50", "KILLS_100"], Saved.Select(s => s.Id));
        Assert.Equal([true, true, false], Saved.Select(s => s.Completed));
        Assert.True(GameProgressBase.AchievementProgressChanged);

        // Zero or less does nothing; a lower value completes nothing and writes the open one unchanged.
        sent.Clear();
        Controller.UpdateAchievements("KILLS", 0);
        Controller.UpdateAchievements("KILLS", -4);
        Assert.Empty(sent);
        // 20 is below the 60 already held by KILLS_100, so the value isn't lowered and nothing is
        // sent.
        Controller.UpdateAchievements("KILLS", 20);
        Assert.Empty(sent);
        Assert.Equal(60f, Saved[2].CurrentValue);
        Assert.Equal(2, completed.Count);
    }

    [Fact]
    public void TheLocalServiceConfirmsUnlocksSoEntriesBecomeSynced()
    {
        var completed = new List<string>();
        Controller.AchivementCompleted += a => completed.Add(a.Id);
        // The local service confirms within the call, so the completed and synced marks can be
        // checked at once without stepping the game.
        Controller.UnlockAchievement("FIRST_LEVEL");
        Assert.True(Controller.IsAchievementCompleted("FIRST_LEVEL"));
        var entry = Assert.Single(Saved);
        Assert.True(entry.Completed);
        Assert.True(entry.Synced);
        Assert.True(Controller.Achievements![0].Synced);
        Assert.Equal(["FIRST_LEVEL"], completed);
        Assert.Equal(1f, Controller.Achievements[0].Progress);

        // Completed and confirmed: nothing more is sent or announced.
        Controller.UnlockAchievement("FIRST_LEVEL");
        Controller.UnlockAchievement("NO_SUCH");
        Assert.Equal(["unlock FIRST_LEVEL"], sent);
        Assert.Single(completed);
        Assert.False(Controller.IsAchievementCompleted("NO_SUCH"));
    }

    [Fact]
    public void ACompletionNotYetConfirmedIsSentAndAnnouncedAgain()
    {
        var first = Controller.Achievements![0];
        // Set directly on the achievement, which leaves it completed but not synced. That is the
        // state after a completion the platform hasn't confirmed, and it must lead to another
        // send.
        first.Completed = true;
        var completed = 0;
        Controller.AchivementCompleted += _ => completed++;
        Controller.UnlockAchievement("FIRST_LEVEL");
        Assert.Equal(1, completed);
        Assert.Equal(["unlock FIRST_LEVEL"], sent);
    }

    [Fact]
    public void SetupOverlaysSavedStateAndDropsDefinitionsOfAnExcludedPlatform()
    {
        var excluded = new Achievement("CONSOLE_ONLY", 0) { excludePlatform = Achievement.ExcludePlatform.PS };
        var data = Definitions(new Achievement("A", 0), excluded, new Achievement("B", 10));
        // The three saved entries cover one with a matching definition, one whose definition is
        // excluded on PS, and one that has no definition any more.
        Saved.Add(new AchievementProgress(new Achievement("A", 0) { Completed = true, Synced = true }));
        Saved.Add(new AchievementProgress(new Achievement("CONSOLE_ONLY", 0) { Completed = true }));
        Saved.Add(new AchievementProgress(new Achievement("GONE", 0) { Completed = true }));
        // A leftover value in the definition itself. B has no saved entry, so only the reset in
        // Setup can bring it back to 0.
        data.Achievements[2].CurrentValue = 7;
        Use(data);
        // GONE has no definition and so doesn't appear, and CONSOLE_ONLY stays because the test
        // doesn't run as a PS platform. The saved list still keeps all three entries, GONE
        // included.
        Assert.Equal(["A", "CONSOLE_ONLY", "B"], Controller.Achievements!.Select(a => a.Id));
        Assert.True(Controller.IsAchievementCompleted("A"));
        Assert.True(Controller.Achievements![0].Synced);
        // The definitions were reset before the saved state was laid over them.
        Assert.Equal(0f, Controller.Achievements[2].CurrentValue);
        Assert.Equal(3, Saved.Count);

        Assert.Equal(["A", "B"], data.GetAchievements(Platform.PS4).Select(a => a.Id));
        Assert.Equal(["A", "CONSOLE_ONLY", "B"], data.GetAchievements(Platform.XBoxOne).Select(a => a.Id));
        Assert.Throws<NotSupportedException>(() => data.Synchronize([]));
    }

    [Fact]
    public void TheWholeStateIsPushedOnlyAfterAnUpdateWasInstalled()
    {
        Use(Definitions(new Achievement("A", 0), new Achievement("B", 10), new Achievement("C", 10), new Achievement("D", 0)));
        // The Data_ methods change the achievements and the saved entries but send nothing, which
        // leaves a state that only the later synchronization can push.
        Controller.Data_UpdateAchievement("B", 8);
        Controller.Data_UpdateAchievement("C", 3);
        Controller.Data_UnlockAchievement("A");
        Assert.Empty(sent);

        var changes = MainControllerBase.Changes!;
        var progress = DefaultMainController.Progress.CurrentProgress!;
        // The same version as the running one means no update was installed, so the
        // synchronization that follows must send nothing.
        progress.LastVersionOpened = Engine.Application.Version;
        changes.Setup(progress);
        Assert.False(changes.UpdateInstalled);
        Assert.True(Controller.SyncAchievementsToPlatform().IsCompletedSuccessfully);
        Assert.Empty(sent);

        // A version other than the running one makes Setup report an update, which opens the way
        // for the full push.
        progress.LastVersionOpened = "0.0.1";
        changes.Setup(progress);
        Assert.True(changes.UpdateInstalled);
        Assert.True(Controller.SyncAchievementsToPlatform().IsCompletedSuccessfully);
        // Lowest values first, equal values in definition order; open plain unlocks send nothing.
        Assert.Equal(["unlock A", "progress C 3", "progress B 8"], sent);
    }

    [Fact]
    public void LocalValuesMayFallAndPlainUnlocksGoByBaseKey()
    {
        Use(Definitions(new Achievement("B", 10)));
        Controller.Data_UpdateAchievement("B", 8);
        // A fall is accepted here, unlike in UpdateAchievements: 8 drops to 2, and 2 of 10 gives
        // 20 percent.
        Controller.Data_UpdateAchievement("B", 2);
        var b = Controller.Achievements![0];
        Assert.Equal(2f, b.CurrentValue);
        Assert.Equal(20, b.ProgressIntPercent);
        // 12 passes the condition of 10, so the achievement completes and its value is capped at
        // 10, in the saved entry as well.
        Controller.Data_UpdateAchievement("B", 12);
        Assert.True(b.Completed);
        Assert.Equal(10f, b.CurrentValue);
        Assert.Equal(10f, Saved.Single().CurrentValue);
        // An unknown key adds no saved entry; the single one left is that of B.
        Controller.Data_UnlockAchievement("NOPE");
        Assert.Single(Saved);
    }

    /// <summary>
    /// 0.5 of 3 is 0.1667, and its 16.67 percent is cut to 16, not rounded to 17. 5 of 3 is held at
    /// 1, and a negative value at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f, 0.1666f, 16)]
    [InlineData(5f, 3f, 1f, 100)]
    [InlineData(-1f, 3f, 0f, 0)]
    public void ProgressIsClampedAndCutToWholePercent(float value, float condition, float progress, int percent)
    {
        var achievement = new Achievement("X", 0) { CurrentValue = value, ConditionValue = condition };
        Assert.Equal(progress, achievement.Progress, 3);
        Assert.Equal(percent, achievement.ProgressIntPercent);
    }

    [Fact]
    public void WithoutAConditionProgressIsOneWhenCompletedElseZero()
    {
        // A condition value of 0 means there is none, so progress depends on Completed alone.
        var plain = new Achievement("PLAIN", 0);
        Assert.False(plain.HasCondition);
        Assert.Equal(0f, plain.Progress);
        plain.Completed = true;
        Assert.Equal(1f, plain.Progress);
        Assert.Equal(100, plain.ProgressIntPercent);
        Assert.Equal("ach_PLAIN_completed", plain.IconName);
    }

    [Fact]
    public void GradesHaveTheirLettersAndGroupsCountCompletions()
    {
        // Enum.GetValues returns the grades in the order of their numeric values, so the joined
        // string checks that order along with the letters.
        Assert.Equal("BSGP", string.Concat(Enum.GetValues<AchievementGrade>().Select(g => g.PS4String())));
        // The cast makes a value the enum doesn't define, which has to end in an exception and not
        // in some default letter.
        Assert.Equal("AchievementGrade 7 not unknown", Assert.Throws<ArgumentException>(() => ((AchievementGrade)7).PS4String()).Message);
        var group = new AchievementGroup();
        Assert.Null(group.GetLastAchievement());
        group.Achievements.AddRange([new Achievement("A", 1) { Completed = true }, new Achievement("B", 2)]);
        Assert.Equal((1, 2), (group.CompleteCount, group.AchievementCount));
        // A is completed, so B is the next one to reach; B is also the last in the list, and both
        // calls return it.
        Assert.Equal("B", group.GetNextAchievement()!.Id);
        Assert.Equal("B", group.GetLastAchievement()!.Id);
    }
}
