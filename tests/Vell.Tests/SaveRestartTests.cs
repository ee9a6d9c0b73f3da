/*
 * Runs the game twice on one temporary data folder and checks what the second start reads back.
 * Each test changes state in a first VellHost, lets the end of its using block close that run,
 * then opens a second host on the same folder and asserts on the restored values. The last test
 * also rewrites the preferences file between the two runs, which is why the first host has to be
 * closed by then. The folder is the state the two hosts share, and it is disposed once the test is
 * over.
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
    readonly TempFolder folder = TempFolder.Create("vell-save");

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void TheRatingsPromptsCountersAndRefusalSurviveARestart()
    {
        // The block must end before the second host opens. Nothing after the background step asks
        // for a save by name, so the later changes have to be in the folder by the time the host
        // is disposed.
        using (var first = new VellHost(folder))
        {
            var ratings = MainController.Ratings!;
            ratings.IncreaseEventCount(4);
            first.StepSeconds(5f);
            Application.SimulateBackground(true);
            first.Step(2);
            ratings.timesShown = 2;
            ratings.IncreaseEventCount(1);
            PlatformServices.PersistentStorage.SetInt(Tarnwick.Ratings.RatingsController.DoNotShowKey, 1);
        }
        using var second = new VellHost(folder);
        var restored = MainController.Ratings!;
        // Four events before the background step and one after it give 5, so changes made after
        // going to the background count too.
        Assert.Equal(5, restored.totalEventCount);
        Assert.Equal(2, restored.timesShown);
        // Five seconds were stepped plus two single frames, and the upper bound leaves room for
        // those frames.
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
            var record = first.Record;
            // The stage is a throwaway object with just an Id. Reading it back by the string
            // "w1_s1" shows that progress is keyed by id, not by the StageInfo instance.
            record.GetStageProgress(new StageInfo { Id = "w1_s1" }).UpdateTime(33.5f);
            record.CollectedStoryCollectables.Add("cell_4");
            record.SelectedWeaponMode = WeaponMode.SingleShot;
            record.Player!.Wallet.AddBalance(75);
            record.OverallSession!.Deaths = 6;
            // Set to true so that the false after the restart proves volatile data stays out of
            // the save.
            record.VolatileData.InstantStartLevel = true;
            first.Settings.HardMode = false;
        }
        using var second = new VellHost(folder);
        var loaded = second.Record;
        Assert.Equal(33.5f, loaded.GetLevelData("w1_s1")!.TimeRecord);
        Assert.Equal(["cell_4"], loaded.CollectedStoryCollectables);
        Assert.Equal(WeaponMode.SingleShot, loaded.SelectedWeaponMode);
        Assert.Equal(75, loaded.Player!.Wallet.GetBalance());
        // The loaded wallet must be the very object that Wallet.Current returns, or code using one
        // would miss balance changes made through the other.
        Assert.Same(loaded.Player.Wallet, Wallet.Current);
        Assert.Equal(6, loaded.OverallSession!.Deaths);
        Assert.False(loaded.VolatileData.InstantStartLevel);
        Assert.False(second.Settings.HardMode);
    }

    [Fact]
    public void ASaveOfTheFrameworksDefaultRecordGivesAFreshGameRecordAndIsKeptAside()
    {
        string seed;
        // This first run supplies the seed for the hash below and leaves behind the preferences
        // file that is edited next.
        using (var first = new VellHost(folder)) seed = CoreSettings.Instance.ProgressMd5Seed;
        var prefs = Path.Combine(folder, Prefs.FileName);
        var entries = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        var old = new DefaultGameProgress { LastVersionOpened = "0.9" };
        string blob = Serializer.encodeToBinaryBase64(old);
        entries["TWK_Progress_0"] = new JsonObject { ["string"] = blob };
        // The hash is computed over the blob with the game's own seed, so the planted text agrees
        // with its checksum and what sets it apart is the record type.
        entries["TWK_Progress_0hash"] = new JsonObject { ["string"] = new PlayerPrefsPersistentStorageService(seed).md5Hash(blob) };
        File.WriteAllText(prefs, entries.ToJsonString());

        using var second = new VellHost(folder);
        // The old record held "0.9" here, so null shows that nothing of it was taken over.
        Assert.Null(second.Record.LastVersionOpened);
        Assert.IsType<VellGameProgress>(second.Record);
        Assert.Contains(second.Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("TWK_Progress_0", StringComparison.Ordinal));
        Assert.Equal(blob, Prefs.GetString("TWK_Progress_0.damaged"));
    }
}
