/*
 * Starts the game twice on one temporary data folder and checks what the second start reads back.
 * A test changes live state in a first VellHost, lets its using block dispose it, then opens a
 * second host on the same folder; the two must not overlap, as the second reads at start-up what
 * the first left on disk. The last test edits the preferences file between the two runs, to plant
 * a record of another type.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Storage;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>The game's save across two starts of the game on one data folder, and a save of the framework's default record.</summary>
public sealed class SaveRestartTests : IDisposable
{
    /// <summary>
    /// Both hosts of a test share this folder, and xUnit makes a new instance per test, so saves do
    /// not mix between tests.
    /// </summary>
    readonly TempFolder folder = TempFolder.Create("vell-save");

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void TheRatingsPromptsCountersAndRefusalSurviveARestart()
    {
        using (var first = new VellHost(folder))
        {
            var ratings = MainController.Ratings!;
            ratings.IncreaseEventCount(4);
            first.StepSeconds(5f);
            // The five seconds stepped before the switch to background count as usage. The changes
            // made after it, timesShown and one more event, must still reach the disk by the time
            // the host is disposed.
            Application.SimulateBackground(true);
            first.Step(2);
            ratings.timesShown = 2;
            ratings.IncreaseEventCount(1);
            PlatformServices.PersistentStorage.SetInt(Tarnwick.Ratings.RatingsController.DoNotShowKey, 1);
        }
        using var second = new VellHost(folder);
        var restored = MainController.Ratings!;
        Assert.Equal(5, restored.totalEventCount);
        Assert.Equal(2, restored.timesShown);
        Assert.InRange(restored.totalUsageDuration, 5f, 6f);
        Assert.True(restored.doNotShowAgain);
        Assert.False(restored.didShow);
    }

    [Fact]
    public void AGameSaveSurvivesARestart()
    {
        using (var first = new VellHost(folder))
        {
            Assert.IsType<MainController>(MainControllerBase.Instance);
            // The record is changed in place and the test calls no save; the values must be on
            // disk once the block has disposed the host.
            var record = first.Record;
            record.GetStageProgress(new StageInfo { Id = "w1_s1" }).UpdateTime(33.5f);
            record.CollectedStoryCollectables.Add("cell_4");
            record.SelectedWeaponMode = WeaponMode.SingleShot;
            record.Player!.Wallet.AddBalance(75);
            record.OverallSession!.Deaths = 6;
            // Set to true so that the false read after the restart shows volatile data is not
            // stored.
            record.VolatileData.InstantStartLevel = true;
            first.Settings.HardMode = false;
        }
        using var second = new VellHost(folder);
        var loaded = second.Record;
        Assert.Equal(33.5f, loaded.GetLevelData("w1_s1")!.TimeRecord);
        Assert.Equal(["cell_4"], loaded.CollectedStoryCollectables);
        Assert.Equal(WeaponMode.SingleShot, loaded.SelectedWeaponMode);
        Assert.Equal(75, loaded.Player!.Wallet.GetBalance());
        // The static current wallet has to be the loaded record's own instance, or later payments
        // would miss the saved balance.
        Assert.Same(loaded.Player.Wallet, Wallet.Current);
        Assert.Equal(6, loaded.OverallSession!.Deaths);
        Assert.False(loaded.VolatileData.InstantStartLevel);
        Assert.False(second.Settings.HardMode);
    }

    /// <summary>
    /// The 24 ids are indexed below, so the position sets the stored values: finale at index 23
    /// gets a time of 53 and 23 retries.
    /// </summary>
    static readonly string[] CampaignStages =
    [
        "mine_01", "mine_02", "mine_03", "mine_04", "mine_05", "mine_06", "mine_h01", "mine_boss",
        "jungle_01", "jungle_02", "jungle_03", "jungle_04", "jungle_boss", "core_01", "core_02", "core_03", "core_04", "core_boss",
        "kingdom_01", "kingdom_02", "kingdom_03", "kingdom_04", "kingdom_boss", "finale",
    ];

    [Fact]
    public void ASaveOfAFinishedCampaignWithHundredsOfObjectsSurvivesARestart()
    {
        ItemType[] kinds = [ItemType.Jetpack, ItemType.Armor, ItemType.Companion, ItemType.Skin, ItemType.Exhaust];
        using (var first = new VellHost(folder))
        {
            var record = first.Record;
            for (int i = 0; i < CampaignStages.Length; i++)
            {
                var stage = record.GetStageProgress(new StageInfo { Id = CampaignStages[i] });
                stage.UpdateTime(30f + i);
                stage.Retries = i;
                stage.FulfilledObjectives[0] = new StageObjective { ObjectiveType = ObjectiveType.Finish, HardMode = true };
                stage.FulfilledObjectives[1] = new StageObjective { ObjectiveType = ObjectiveType.TimeAttack, Value = 60f };
                stage.FulfilledObjectives[2] = new StageObjective { ObjectiveType = ObjectiveType.NoDmg };
            }
            foreach (var kind in kinds)
                for (int i = 0; i < 12; i++)
                {
                    // An unknown id makes GetItemProgress create and store an entry, so the loops
                    // leave 5 × 12 = 60 items in the record.
                    var item = record.GetItemProgress(kind, $"{kind}_{i}").Progress!;
                    item.SelectedStats[0] = i;
                    item.UnlockedPartsQuality[1] = Quality.Rare;
                }
            for (int i = 0; i < 60; i++) record.Achievements.Add(new AchievementProgress(new Achievement { BaseKey = $"a{i}", CurrentValue = i }));

            // Encodes the record in memory and counts the serialized records, so the test fails if
            // its data shrinks below the size it is meant to cover.
            System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(Serializer.encodeToBinary(record)), out var records);
            Assert.True(records.Count > 400, $"the record holds only {records.Count} objects");
        }

        using var second = new VellHost(folder);
        var loaded = second.Record;
        // A save that cannot be used is replaced with a logged warning, so a log without warnings
        // shows that the large one was read.
        Assert.DoesNotContain(second.Game.Logs, l => l.Level == LogLevel.Warning);
        Assert.Equal(3 * CampaignStages.Length, loaded.GetAllFulFilledObjectivesCount());
        var finale = loaded.GetLevelData("finale")!;
        Assert.Equal((53f, 23, ObjectiveType.NoDmg), (finale.TimeRecord, finale.Retries, finale.FulfilledObjectives[2]!.ObjectiveType));
        foreach (var kind in kinds) Assert.Equal(11, loaded.GetItemProgress(kind, $"{kind}_11").Progress!.SelectedStats[0]);
        // The start-up's derivation adds the achievements the finished stages earn; the stored ones are all there.
        var stored = loaded.Achievements.FindAll(a => a.Id.StartsWith('a'));
        Assert.Equal(60, stored.Count);
        // The last stored entry is a59 with value 59, so the list order survived too.
        Assert.Equal(59f, stored[^1].CurrentValue);
        Assert.Contains(loaded.Achievements, a => a is { Id: AchievementHelper.ID_BIO_MINE, Completed: true });
    }

    [Fact]
    public void ASaveOfTheFrameworksDefaultRecordGivesAFreshGameRecordAndIsKeptAside()
    {
        string seed;
        // The seed is read while the first host is alive; that run also leaves the preferences
        // file edited below.
        using (var first = new VellHost(folder)) seed = CoreSettings.Instance.ProgressMd5Seed;
        var prefs = Path.Combine(folder, Prefs.FileName);
        var entries = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        var old = new DefaultGameProgress { LastVersionOpened = "0.9" };
        string blob = Serializer.encodeToBinaryBase64(old);
        entries["TWK_Progress_0"] = new JsonObject { ["string"] = blob };
        // The hash is made from the planted blob with the game's own seed, so the entry differs
        // from a regular save in its record type, not by a mismatched hash.
        entries["TWK_Progress_0hash"] = new JsonObject { ["string"] = new PlayerPrefsPersistentStorageService(seed).md5Hash(blob) };
        File.WriteAllText(prefs, entries.ToJsonString());

        using var second = new VellHost(folder);
        Assert.Null(second.Record.LastVersionOpened);
        Assert.IsType<VellGameProgress>(second.Record);
        Assert.Contains(second.Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("TWK_Progress_0", StringComparison.Ordinal));
        // The replaced blob stays readable, character for character, under the key with .damaged
        // added.
        Assert.Equal(blob, Prefs.GetString("TWK_Progress_0.damaged"));
    }
}
