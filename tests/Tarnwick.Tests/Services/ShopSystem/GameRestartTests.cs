/*
 * Plays two runs on one data folder and checks that progress, settings, purchases and achievements
 * from the first are there in the second. Run starts a game through the full start-up, and Quit
 * disposes it, which saves. Objects fetched in one run belong to that run, so the tests ask for
 * progress, wallet, settings and achievements again after each Run. One test plants an older save
 * in the folder instead of playing a first run.
 */
using Engine.Testing;
using System.Text.Json;
using Engine;
using Engine.Storage;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// Quit and start again on one data folder, each time through the real start-up chain with the game's content:
/// what the player changed in the first run is there in the second.
/// </summary>
public class GameRestartTests : IDisposable
{
    /// <summary>
    /// Reserved rather than created: the test that plants a save has to create the directory itself
    /// before copying into it.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-restart");
    TestGame? game;

    public void Dispose()
    {
        // Disposing the game can throw when the run logged an unexpected error; the finally block
        // still removes the folder. After Quit the field is null, so a finished game is not
        // disposed again.
        try
        {
            game?.Dispose();
        }
        finally
        {
            folder.Dispose();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Evaluated when enumerated and only usable while a game is running, since Quit clears the
    /// field.
    /// </summary>
    IEnumerable<string> Errors => game!.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    void Run()
    {
        game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content"), PersistentDataPath = folder.Path });
        Assert.True(MainControllerBase.Instance!.IsSetup);
        game.Step(3);
    }

    /// <summary>Quits, which saves; an unexpected error of the run fails the test here.</summary>
    void Quit()
    {
        game!.Dispose();
        game = null;
    }

    /// <summary>
    /// Looked up at each use, so after a restart it gives the progress of the new run and not the
    /// object of the ended one.
    /// </summary>
    static DefaultGameProgress Current => DefaultMainController.Progress.CurrentProgress!;

    [Fact]
    public void QuitAndRestartKeepTheProgressAndTheSettings()
    {
        Run();
        var changes = MainControllerBase.Changes!;
        Assert.True(changes.UpdateInstalled);
        var settings = MainControllerBase.Settings;
        settings.MusicVolume = 0.3f;
        settings.Vibration = false;
        settings.FXMute = true;
        settings.Language = "German";
        settings.Save();
        changes.SetNumberOfChanges(Current, "shop", 2, null);
        // Records the running version in the progress. After the restart LastVersionOpened equals
        // it, and UpdateInstalled turns from true to false.
        changes.UpdateLastVersion(Current);
        Quit();

        // Pins the names under which values are stored. A renamed key would still survive a
        // restart here, but existing saves would lose that value; the doubled prefix of the
        // vibration and mute keys is therefore part of the format.
        using (var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, Prefs.FileName))))
        {
            var keys = stored.RootElement.EnumerateObject().Select(p => p.Name).ToList();
            Assert.Contains("TWK_Progress_0", keys);
            Assert.Contains("TWK_Progress_0hash", keys);
            Assert.Contains("LastProgress", keys);
            Assert.Contains("twi_settings_musicVolume", keys);
            Assert.Contains("twi_settings_language", keys);
            Assert.Contains("twi_settings_twi_settings_vibration", keys);
            Assert.Contains("twi_settings_twi_settings_fxMute", keys);
        }

        Run();
        settings = MainControllerBase.Settings;
        Assert.Equal(0.3f, settings.MusicVolume);
        Assert.False(settings.Vibration);
        Assert.True(settings.FXMute);
        // This setting was not touched in the first run, so the stored FX mute must not spill over
        // into it.
        Assert.False(settings.MasterMute);
        Assert.Equal("German", settings.Language);
        Assert.Equal(Application.Version, Current.LastVersionOpened);
        Assert.False(MainControllerBase.Changes!.UpdateInstalled);
        Assert.Equal(2, MainControllerBase.Changes.NumberOfChanges(Current, "shop")!.Value.Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AWalletAPurchaseAndAchievementsSurviveARestart()
    {
        Run();
        var wallet = Current.Player!.Wallet;
        Assert.Same(wallet, Wallet.Current);
        wallet.AddBalance(400);
        Assert.Equal(ShopSystem.PurchaseResult.Success, ShopSystem.Instance.PurchaseItem("upgrade_fuel_tank"));
        Assert.Equal(ShopSystem.PurchaseResult.Success, ShopSystem.Instance.PurchaseItem("jetpack_swift"));
        var achievements = DefaultMainController.Achievements;
        achievements.UnlockAchievement("FIRST_LEVEL");
        // 600 coins pass the goal of COINS_500 but not that of COINS_2500, which stays open and
        // keeps 600 as its current value through the restart.
        achievements.UpdateAchievements("COINS", 600);
        Current.Player.Health.Set(0.25f);
        // The purchase saves 0.4 s later; quitting saves as well.
        game!.Step(40);
        Quit();

        Run();
        wallet = Current.Player!.Wallet;
        Assert.Equal(150, wallet.GetBalance());
        // The shop has to charge the wallet of the loaded progress; with a different wallet
        // object, purchases would not lower the balance checked below.
        Assert.Same(wallet, ShopSystem.Instance.Wallet);
        var record = Current.ShopRecord!;
        Assert.Equal(1, record.GetItemPurchaseCount("upgrade_fuel_tank"));
        Assert.Equal(100, record.GetItemRecordForID("upgrade_fuel_tank")!.Purchased[0].Values!["coins"]);
        Assert.True(record.IsItemPurchased("jetpack_swift"));
        // Automatic grants are not repeated by the second set-up.
        Assert.Equal(1, record.GetItemPurchaseCount("jetpack_starter"));
        Assert.Equal(ShopSystem.PurchaseResult.Failed, ShopSystem.Instance.PurchaseItem("jetpack_swift"));
        // The next fuel tank tier costs 250; the armour's second tier (its first was free) costs 120.
        Assert.Equal(ShopSystem.PurchaseResult.Failed, ShopSystem.Instance.PurchaseItem("upgrade_fuel_tank"));
        Assert.Equal(ShopSystem.PurchaseResult.Success, ShopSystem.Instance.PurchaseItem("upgrade_armour_plating"));
        // 150 - 120 = 30, which also shows that the two refused purchases took no coins.
        Assert.Equal(30, wallet.GetBalance());
        Assert.Equal(2, record.GetItemPurchaseCount("upgrade_armour_plating"));
        achievements = DefaultMainController.Achievements;
        Assert.True(achievements.IsAchievementCompleted("FIRST_LEVEL"));
        Assert.True(achievements.IsAchievementCompleted("COINS_500"));
        Assert.False(achievements.IsAchievementCompleted("COINS_2500"));
        Assert.Equal(600f, achievements.Achievements!.Single(a => a.Id == "COINS_2500").CurrentValue);
        Assert.True(achievements.Achievements!.Single(a => a.Id == "FIRST_LEVEL").Synced);
        Assert.Equal(0.25f, Current.Player.Health.Value);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ASaveWrittenBeforeWalletsAndTheShopStillLoads()
    {
        Directory.CreateDirectory(folder.Path);
        // The copy has to be in place before Run, because the save is read during start-up.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "saves", "before-wallet.prefs.json"), Path.Combine(folder.Path, Prefs.FileName));
        Run();
        var player = Current.Player!;
        // 40 coins, and the 15 kept under the placeholder move to the configured primary currency.
        Assert.Equal(55, player.Wallet.GetBalance());
        Assert.Equal(0.5f, player.Health.Value);
        var record = Current.ShopRecord!;
        Assert.True(record.IsCategoryUnlocked("jetpacks"));
        Assert.Equal(1, record.GetItemPurchaseCount("jetpack_starter"));
        // The timestamp comes from the old save. Together with the count of 1 it shows that the
        // stored grant was kept and not replaced by a new one at set-up.
        Assert.Equal(1800000000.5, record.GetItemRecordForID("jetpack_starter")!.Purchased[0].Timestamp);
        // The record had no achievement list; the first unlock makes one.
        DefaultMainController.Achievements.UnlockAchievement("FIRST_LEVEL");
        Assert.Single(Current.Achievements!);
        Assert.Empty(Errors);
    }
}
