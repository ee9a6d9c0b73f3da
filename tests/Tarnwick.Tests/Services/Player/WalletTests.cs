/*
 * Checks how a wallet stores balances per currency id, announces changes, pays rewards, judges
 * prices and folds older stored balances into the primary currency. The tests open a WalletGame
 * before they use a wallet, and read announcements in two places: the wallet's own Changed event
 * and that game's Posts. Tracked builds a wallet with a recorder attached, while SetField puts one
 * into the state of an older save. Reading a balance can itself add an entry, so the order of
 * reads and writes matters here.
 */
using System.Reflection;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Balances per currency, when changes are announced, rewards, prices and the migration of older saves.</summary>
public class WalletTests
{
    /// <summary>
    /// Looks the field up on the target's runtime type by its exact name. After a rename in Wallet
    /// the lookup yields null and the test stops with a NullReferenceException, not a failed
    /// assertion.
    /// </summary>
    static void SetField(object target, string name, object? value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Stores the starting coins without an announcement and before the handler is attached, so
    /// neither the returned list nor the game's Posts contains the seeding. With 0 coins nothing is
    /// stored at all, which leaves the currency unseen by the wallet.
    /// </summary>
    static (Wallet Wallet, List<string> Changes) Tracked(int coins = 0)
    {
        var wallet = new Wallet();
        if (coins != 0) wallet.SetBalance(coins, "coins", callChanged: false);
        var changes = new List<string>();
        wallet.Changed += w => changes.Add("changed");
        return (wallet, changes);
    }

    [Fact]
    public void AnEmptyIdIsThePrimaryCurrencyAndAReadAddsAnUnseenIdSilently()
    {
        using var game = new WalletGame();
        var (wallet, changes) = Tracked(coins: 7);
        Assert.Equal(7, wallet.GetBalance());
        Assert.Equal(7, wallet.GetBalance(""));
        Assert.Equal(7, wallet.GetBalance(null));

        Assert.Equal(0, wallet.GetBalance("tickets"));
        // The read created the entry: storing 0 under it now is no change.
        wallet.SetBalance(0, "tickets");
        Assert.Empty(changes);
        Assert.Empty(game.Posts);

        // Unlike "tickets", this id was not read first. Storing 0 creates its entry, and that
        // counts as a change although the balance would have read 0 either way.
        wallet.SetBalance(0, "fresh");
        Assert.Equal(["changed"], changes);
        Assert.Equal([Wallet.EventKeyWalletChanged], game.Posts);
    }

    /// <summary>
    /// Refused operations leave the balance alone and stay silent: adding -30 to 20 would end at
    /// -10, and deducting 21 from 20 at -1. Success and announcement are separate things: adding 1
    /// to int.MaxValue succeeds, yet the saturated balance is the same number as before, so nothing
    /// is announced.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, int> Changes => new()
    {
        // operation, start, amount, result, balance after, announcements
        { "add", 20, 0, false, 20, 0 },
        { "add", 20, 5, true, 25, 1 },
        { "add", 20, -30, false, 20, 0 },
        { "add", 20, -15, true, 5, 1 },
        { "deduct", 20, 0, false, 20, 0 },
        { "deduct", 20, 20, true, 0, 1 },
        { "deduct", 20, 21, false, 20, 0 },
        { "set", 20, 20, true, 20, 0 },
        { "set", 20, 3, true, 3, 1 },
        { "reset", 20, 0, true, 0, 1 },
        { "reset", 0, 0, true, 0, 0 },
        // A sum beyond the int range would wrap to a negative balance: it saturates instead.
        { "add", int.MaxValue - 5, 10, true, int.MaxValue, 1 },
        { "add", int.MaxValue, 1, true, int.MaxValue, 0 },
        { "add", 20, int.MinValue, false, 20, 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void BalanceChangesAnnounceOnlyARealChange(string operation, int start, int amount, bool expected, int after, int announcements)
    {
        using var game = new WalletGame();
        var (wallet, changes) = Tracked(start);
        // Makes sure the entry exists before the operation. Tracked stores nothing for a start of
        // 0, and a first write of 0 to an unseen id is announced, so the row that resets 0 needs
        // this read to count no change.
        wallet.GetBalance("coins");
        // Set and reset give no result to compare, so their rows expect this initial true.
        bool result = true;
        switch (operation)
        {
            case "add": result = wallet.AddBalance(amount, "coins"); break;
            case "deduct": result = wallet.DeductBalance(amount, "coins"); break;
            case "set": wallet.SetBalance(amount, "coins"); break;
            case "reset": wallet.ResetBalance("coins"); break;
        }
        Assert.Equal(expected, result);
        Assert.Equal(after, wallet.GetBalance("coins"));
        Assert.Equal(announcements, changes.Count);
        Assert.Equal(announcements, game.Posts.Count);
    }

    [Fact]
    public void WithoutAnnouncementNothingIsTold()
    {
        using var game = new WalletGame();
        var (wallet, changes) = Tracked();
        Assert.True(wallet.AddBalance(5, "coins", callChanged: false));
        Assert.True(wallet.DeductBalance(2, "coins", callChanged: false));
        Assert.Equal(3, wallet.GetBalance("coins"));
        Assert.Empty(changes);
        Assert.Empty(game.Posts);
    }

    /// <summary>
    /// At 0.5 the 5 coins become 2.5 and the 3 gems 1.5, and both round to the even 2. Rounding
    /// halves up would pay 3 coins, and cutting the fraction off would pay 1 gem. Two currencies
    /// change in one call but share one announcement, and a share of 0 pays and announces nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2, 2, 1)]
    [InlineData(1f, 5, 3, 1)]
    [InlineData(0f, 0, 0, 0)]
    public void ARewardIsScaledHalvesToEvenAndAnnouncedOnce(float percentage, int coins, int gems, int announcements)
    {
        using var game = new WalletGame();
        var (wallet, changes) = Tracked();
        var reward = new Reward();
        reward.AddBalance(5);
        reward.AddBalance(3, "gems");
        wallet.AddReward(reward, percentage);
        Assert.Equal(coins, wallet.GetBalance());
        Assert.Equal(gems, wallet.GetBalance("gems"));
        Assert.Equal(announcements, changes.Count);
        Assert.Equal(announcements, game.Posts.Count);
    }

    [Fact]
    public void ARewardComponentPaysItsBalanceInFull()
    {
        using var game = new WalletGame();
        var (wallet, changes) = Tracked();
        var component = new Engine.GameObject("chest").AddComponent<RewardComponent>();
        component.Balance = 7;
        component.CurrencyId = "gems";
        // The share of 0.5 is passed on purpose: scaling would turn 7 into 3.5, so a balance of
        // exactly 7 shows that it does not apply to a component.
        wallet.AddReward(component, 0.5f);
        Assert.Equal(7, wallet.GetBalance("gems"));
        Assert.Single(changes);
    }

    [Fact]
    public void ALegacyBalanceMovesToThePrimaryCurrencyOnceWithOneAnnouncement()
    {
        using var game = new WalletGame();
        var wallet = new Wallet();
        SetField(wallet, "Currency", 120);
        // An older record carries no map at all.
        SetField(wallet, "currencies", null);
        var changes = 0;
        wallet.Changed += _ => changes++;

        wallet.Deserialized();
        Assert.Same(wallet, Wallet.Current);
        Assert.Equal(120, wallet.GetBalance("coins"));
        Assert.Equal(1, changes);
        // A second call must find nothing left to move. If the old amount stayed in its field, the
        // balance would grow to 240 and a second announcement would follow.
        wallet.Deserialized();
        Assert.Equal(120, wallet.GetBalance("coins"));
        Assert.Equal(1, changes);
    }

    [Fact]
    public void APlaceholderBalanceMovesOnceARealCurrencyIsConfigured()
    {
        // Declared outside both games because the same wallet has to outlive the first, which has
        // no configured currency, and be used in the second, which has one.
        Wallet wallet;
        using (var game = new WalletGame(currencies: []))
        {
            Assert.True(CurrencyControllerService.Instance.HasTempCurrency);
            Assert.Equal("temp_primary", CurrencyControllerService.Instance.Primary.Id);
            wallet = new Wallet();
            wallet.AddBalance(40);
            Assert.Equal(40, wallet.GetBalance("temp_primary"));
            // Still the placeholder: nothing to move.
            wallet.Deserialized();
            Assert.Equal(40, wallet.GetBalance("temp_primary"));
        }
        using (var game = new WalletGame(currencies: ["coins"]))
        {
            // The silent 2 coins show that the move adds to an existing balance: 2 + 40 = 42,
            // where overwriting would give 40. As this write is not announced, the single post
            // below belongs to the move.
            wallet.SetBalance(2, "coins", callChanged: false);
            wallet.Deserialized();
            Assert.Equal(42, wallet.GetBalance("coins"));
            Assert.Single(game.Posts);
            // Reads the map itself, since GetBalance would add the missing id while asking for it
            // and return 0 whether or not the entry had been removed.
            var map = (Dictionary<string, int>)typeof(Wallet).GetField("currencies", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(wallet)!;
            Assert.False(map.ContainsKey("temp_primary"));
        }
    }

    /// <summary>
    /// The wallet holds 10 gems and no coins. The first tier asks exactly 10 gems and 0 coins, so
    /// it is affordable; the second asks 11 gems, one too many. Indexes 2 and -1 match no tier and
    /// give false instead of an exception.
    /// </summary>
    [Fact]
    public void CanAffordChecksOnlyPositiveAmountsOfAnExistingTier()
    {
        using var game = new WalletGame();
        var wallet = new Wallet();
        wallet.SetBalance(10, "gems");
        var item = new ShopInventoryItem("bundle");
        var tier = new ShopInventoryItemValues();
        tier.Values.Add(new ShopInventoryItemValue { CurrencyId = "coins", Amount = 0 });
        tier.Values.Add(new ShopInventoryItemValue { CurrencyId = "gems", Amount = 10 });
        item.PurchaseValues.Add(tier);
        item.PurchaseValues.Add(new ShopInventoryItemValues("gems", [11]));
        Assert.True(wallet.CanAfford(item));
        Assert.False(wallet.CanAfford(item, 1));
        Assert.False(wallet.CanAfford(item, 2));
        Assert.False(wallet.CanAfford(item, -1));
        Assert.True(item.IsAffordable(wallet));
    }

    [Fact]
    public void CurrenciesComeFromTheSettingsAndTranslateTheirKeys()
    {
        using var game = new WalletGame();
        // The angle brackets mark what went through the callback, so the assertions can tell a
        // translated key from a key handed back untouched.
        LocalizationHelper.TranslationCallback = key => "<" + key + ">";
        var service = CurrencyControllerService.Instance;
        Assert.Same(service, CurrencyControllerService.Instance);
        Assert.Equal(["coins", "gems"], service.Currencies.Select(c => c.Id));
        Assert.False(service.HasTempCurrency);
        Assert.Equal("<coins_name>", service.Primary.LocalizedName);
        Assert.Equal("<coins_text>", service.Primary.LocalizedDescription);
    }
}
