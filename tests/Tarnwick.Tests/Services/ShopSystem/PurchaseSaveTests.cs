/*
 * Boots a game on the repository's content and checks that a purchase attempt leads, after a
 * delay, to saved progress on disk. The constructor runs two frames, and the tests then read the
 * progress, the currency service and the shop through their static accessors. Simulated time is
 * advanced with StepSeconds, and Saved looks for the result in the prefs file.
 */
using Engine;
using Engine.Storage;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The main controller of the booted game saves the progress 0.4 s of real time after every purchase attempt.</summary>
public sealed class PurchaseSaveTests : IDisposable
{
    readonly TestGame game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") });

    public PurchaseSaveTests() => game.Step(2);

    public void Dispose()
    {
        // The paused case sets this static scale to 0, which would otherwise carry over into the
        // next test.
        Time.TimeScale = 1f;
        game.Dispose();
    }

    /// <summary>
    /// Existence is tested first because reading a missing file throws. A prefs file without the
    /// progress key does not count as a save.
    /// </summary>
    bool Saved() => File.Exists(Path.Combine(game.PersistentDataPath, Prefs.FileName))
        && File.ReadAllText(Path.Combine(game.PersistentDataPath, Prefs.FileName)).Contains("TWK_Progress_0hash", StringComparison.Ordinal);

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(0, 1f)]  // a failed attempt saves too
    [InlineData(100, 0f)] // real time counts, so a paused game saves as well
    public void AnAttemptSavesFourTenthsOfASecondLater(int coins, float timeScale)
    {
        Assert.False(Saved());
        var wallet = DefaultMainController.Progress.CurrentProgress!.Player!.Wallet;
        wallet.SetBalance(coins, "coins");
        Time.TimeScale = timeScale;
        var result = ShopSystem.Instance.PurchaseItem("upgrade_fuel_tank");
        Assert.Equal(coins > 0 ? ShopSystem.PurchaseResult.Success : ShopSystem.PurchaseResult.Failed, result);
        // 0.3 s falls short of the 0.4 s delay and 0.3 + 0.2 = 0.5 s is past it, so the two checks
        // bracket the save without naming its exact frame.
        game.StepSeconds(0.3f);
        Assert.False(Saved());
        game.StepSeconds(0.2f);
        Assert.True(Saved());
    }

    [Fact]
    public void TheCurrencyServiceIsCreatedOnceAndTheShopUsesTheProgressWallet()
    {
        var currency = DefaultMainController.Currency;
        Assert.Same(currency, DefaultMainController.Currency);
        Assert.Same(currency, CurrencyControllerService.Instance);
        Assert.Equal("coins", currency.Primary.Id);
        var progress = DefaultMainController.Progress.CurrentProgress!;
        Assert.Same(progress.Player!.Wallet, ShopSystem.Instance.Wallet);
        Assert.Same(progress.ShopRecord, ShopSystem.Instance.Record);
        // The catalogue's automatic items are granted at set-up: the starter jetpack and the free armour tier.
        Assert.Equal(1, progress.ShopRecord!.GetItemPurchaseCount("jetpack_starter"));
        Assert.Equal(1, progress.ShopRecord.GetItemPurchaseCount("upgrade_armour_plating"));
        Assert.True(progress.ShopRecord.IsItemUnlocked("jetpack_swift"));
    }

    [Fact]
    public void TheMainControllerListensFromItsFirstFrameUntilItIsDestroyed()
    {
        var main = DefaultMainController.Instance!;
        Assert.Contains(PurchaseListeners(), d => ReferenceEquals(d.Target, main));
        EngineObject.Destroy(main.GameObject);
        game.Step();
        Assert.DoesNotContain(PurchaseListeners(), d => ReferenceEquals(d.Target, main));
        ShopSystem.Instance.PurchaseItem("upgrade_fuel_tank");
        // 0.6 s is longer than the save delay, so a save still triggered by this purchase would
        // have been written by now.
        game.StepSeconds(0.6f);
        Assert.False(Saved());
    }

    /// <summary>
    /// An event can't be read from outside its class, so reflection fetches the private static
    /// field of the same name that backs it. The field is null without listeners, which becomes an
    /// empty array.
    /// </summary>
    static Delegate[] PurchaseListeners() =>
        (typeof(ShopSystem).GetField(nameof(ShopSystem.PurchaseComplete), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(null) as Delegate)?.GetInvocationList() ?? [];
}
