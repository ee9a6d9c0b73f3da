/*
 * Drives ShopSystem with a wallet and a shop record and checks what each step leaves in them. The
 * nested Shop helper starts a WalletGame, funds the wallet, listens for attempts and then binds
 * wallet and record through Init. Tests raise Level to open more of the catalogue, buy by id, and
 * compare three traces: the balance, the purchases in the record and the list of announced
 * attempts. The last tests supply a catalogue built in memory to check how the id index is
 * rebuilt.
 */
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The shop over the test catalogue in shop-content: indexing, the unlock pass, purchases paid from a wallet and
/// recorded in the shop record, and the announcement of every attempt.
/// </summary>
public class ShopTests
{
    sealed class Shop : IDisposable
    {
        public readonly WalletGame Game;
        public readonly Wallet Wallet = new();
        public readonly ShopRecord Record = new();
        /// <summary>
        /// Holds explicit attempts only: the automatic grants made by Init are not announced, so
        /// tests can compare the whole list.
        /// </summary>
        public readonly List<(ShopSystem.PurchaseResult Result, string Id)> Attempts = new();
        public ShopSystem System = null!;

        /// <summary>
        /// The game comes first because ShopSystem.Instance indexes that game's catalogue.
        /// Listening starts before Init, so anything announced there would show up in Attempts.
        /// With init false the shop stays without a wallet or record.
        /// </summary>
        public Shop(int coins = 0, ShopInventory? catalogue = null, bool init = true, string? contentRoot = null)
        {
            Game = new WalletGame(catalogue: catalogue, contentRoot: contentRoot);
            Wallet.SetBalance(coins, "coins");
            ShopSystem.PurchaseComplete += (result, id) => Attempts.Add((result, id));
            System = init ? ShopSystem.Init(Wallet, Record) : ShopSystem.Instance;
        }

        /// <summary>
        /// Passes no wallet, so the one bound by Init pays.
        /// </summary>
        public ShopSystem.PurchaseResult Buy(string id, bool free = false) => System.PurchaseItem(id, freePurchase: free);

        public int Count(string id) => Record.GetItemPurchaseCount(id);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TheCatalogueLoadsFromContentAndIsIndexedById()
    {
        using var shop = new Shop(init: false);
        Assert.Equal(["starter", "booster", "visor", "skin_red", "fuel_upgrade", "refill", "bonus_pack"], shop.System.AllItemIds);
        // Categories and sub-categories are found through the same lookup, and the type tells them
        // apart.
        Assert.IsType<ShopSubCategory>(shop.System.GetCategory("skins"));
        Assert.IsType<ShopCategory>(shop.System.GetCategory("workbench"));
        Assert.Equal(3, shop.System.GetItemForID("fuel_upgrade")!.PurchaseValues.Count);
        Assert.Null(shop.System.GetItemForID("nothing"));
        Assert.Null(shop.System.GetCategory("nothing"));
        // Before Init no record is bound: every purchase fails, still announced.
        Assert.Equal(ShopSystem.PurchaseResult.Failed, shop.Buy("starter", free: true));
        Assert.Equal([(ShopSystem.PurchaseResult.Failed, "starter")], shop.Attempts);
    }

    [Fact]
    public void InitUnlocksByLevelAndPredecessorAndGrantsAutomaticItemsForFree()
    {
        using var shop = new Shop(coins: 0);
        var r = shop.Record;
        Assert.True(r.IsCategoryUnlocked("equipment"));
        Assert.True(r.IsCategoryUnlocked("skins"));
        Assert.False(r.IsCategoryUnlocked("workbench"));
        Assert.False(r.IsCategoryUnlocked("bonus"));
        // The automatic single item is granted whatever its price, without touching the wallet.
        Assert.Equal(1, shop.Count("starter"));
        // An automatic grant stores no amounts, unlike a free purchase through PurchaseItem, which
        // keeps the tier's price in the record.
        Assert.Null(r.GetItemRecordForID("starter")!.Purchased[0].Values);
        Assert.Equal(0, shop.Wallet.GetBalance("coins"));
        // Its successor needs it bought; the one after needs the successor bought.
        Assert.True(r.IsItemUnlocked("booster"));
        Assert.Equal(0, shop.Count("booster"));
        Assert.False(r.IsItemUnlocked("visor"));
        // An automatic multi-purchase item gets one record per free tier: {0} and {}, not {25}.
        Assert.Equal(2, shop.Count("skin_red"));

        // Setting the level runs the unlock pass at once, so the record can be checked without
        // another Init.
        shop.System.Level = 3;
        Assert.True(r.IsCategoryUnlocked("workbench"));
        Assert.True(r.IsItemUnlocked("fuel_upgrade"));
        // The successor category sees the one unlocked earlier in the same pass; its item needs level 5.
        Assert.True(r.IsCategoryUnlocked("bonus"));
        Assert.False(r.IsItemUnlocked("bonus_pack"));
        // Unlocking only puts the item on offer; it is not bought by that.
        Assert.Equal(0, shop.Count("fuel_upgrade"));

        // A lower level later locks nothing again, and a second Init grants nothing twice.
        shop.System.Level = 0;
        // The same record is bound again, and the grants already in it keep the counts at 1 and 2.
        ShopSystem.Init(shop.Wallet, shop.Record);
        Assert.True(r.IsCategoryUnlocked("workbench"));
        Assert.Equal(1, shop.Count("starter"));
        Assert.Equal(2, shop.Count("skin_red"));
    }

    [Fact]
    public void AThreeTierItemBuysTenTwentyThirtyInOrderThenFails()
    {
        using var shop = new Shop(coins: 100);
        // fuel_upgrade belongs to what opens by level 3; at the starting level its purchases would
        // fail as locked.
        shop.System.Level = 3;
        var spent = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = shop.Wallet.GetBalance("coins");
            shop.Buy("fuel_upgrade");
            // The drop in balance is the price actually charged, 0 when the attempt failed.
            spent.Add(before - shop.Wallet.GetBalance("coins"));
        }
        // 100 - 10 - 20 - 30 leaves 40. The fourth attempt fails although 40 coins would cover any
        // of the tiers, because no tier is left to buy.
        Assert.Equal([10, 20, 30, 0], spent);
        Assert.Equal(40, shop.Wallet.GetBalance("coins"));
        Assert.Equal(3, shop.Count("fuel_upgrade"));
        // Cast to int, Success is 1 and Failed is 0.
        Assert.Equal([1, 1, 1, 0], shop.Attempts.Select(a => (int)a.Result));
        Assert.All(shop.Attempts, a => Assert.Equal("fuel_upgrade", a.Id));
        var paid = shop.Record.GetItemRecordForID("fuel_upgrade")!.Purchased.Select(p => p.Values!["coins"]);
        Assert.Equal([10, 20, 30], paid);
        Assert.All(shop.Record.GetItemRecordForID("fuel_upgrade")!.Purchased, p => Assert.Equal(ShopRecord.TransactionType.Currency, p.TransactionType));
    }

    [Fact]
    public void AOneTierMultiPurchaseItemSellsUntilTheMoneyRunsOut()
    {
        using var shop = new Shop(coins: 100);
        shop.System.Level = 3;
        // ToList makes the eleven purchases happen here and once; a lazy sequence would buy again
        // each time it was read. Ten succeed at 10 coins each, which uses up the 100.
        var results = Enumerable.Range(0, 11).Select(_ => shop.Buy("refill")).ToList();
        Assert.Equal(10, results.Count(r => r == ShopSystem.PurchaseResult.Success));
        Assert.Equal(ShopSystem.PurchaseResult.Failed, results[^1]);
        Assert.Equal(0, shop.Wallet.GetBalance("coins"));
        Assert.Equal(11, shop.Attempts.Count);
    }

    [Fact]
    public void ASingleItemSellsOnceAndItsPurchaseUnlocksTheNextBeforeTheAnnouncement()
    {
        using var shop = new Shop(coins: 100);
        bool visorUnlockedWhenTold = false;
        // The unlock state is read inside the handler, because a check after the purchase could
        // not tell whether the unlock came before or after the announcement.
        ShopSystem.PurchaseComplete += (_, id) => { if (id == "booster") visorUnlockedWhenTold = shop.Record.IsItemUnlocked("visor"); };
        Assert.Equal(ShopSystem.PurchaseResult.Success, shop.Buy("booster"));
        Assert.True(visorUnlockedWhenTold);
        Assert.Equal(ShopSystem.PurchaseResult.Failed, shop.Buy("booster"));
        // Only the first attempt is charged: 100 - 30 = 70.
        Assert.Equal(70, shop.Wallet.GetBalance("coins"));
        Assert.Equal([(ShopSystem.PurchaseResult.Success, "booster"), (ShopSystem.PurchaseResult.Failed, "booster")], shop.Attempts);

        // Undoing a purchase removes it from the record but refunds nothing and keeps the item
        // unlocked, so it can be bought again.
        shop.System.UnPurchaseItem("booster");
        Assert.Equal(0, shop.Count("booster"));
        Assert.True(shop.Record.IsItemUnlocked("booster"));
        Assert.Equal(70, shop.Wallet.GetBalance("coins"));
        Assert.Equal(ShopSystem.PurchaseResult.Success, shop.Buy("booster"));
    }

    [Theory]
    [InlineData("nothing", 100, false)]     // unknown id
    [InlineData("bonus_pack", 100, false)]  // not unlocked
    [InlineData("booster", 29, false)]      // not affordable
    [InlineData("booster", 0, true)]        // free purchase: nothing charged
    public void AFailedOrFreeAttemptChargesNothingAndIsStillAnnounced(string id, int coins, bool free)
    {
        using var shop = new Shop(coins: coins);
        var result = shop.Buy(id, free);
        Assert.Equal(free ? ShopSystem.PurchaseResult.Success : ShopSystem.PurchaseResult.Failed, result);
        Assert.Equal(coins, shop.Wallet.GetBalance("coins"));
        Assert.Equal([(result, id)], shop.Attempts);
        // A free purchase is recorded with the tier's normal price of 30 even though the wallet
        // paid nothing.
        if (free) Assert.Equal(30, shop.Record.GetItemRecordForID(id)!.Purchased[0].Values!["coins"]);
    }

    [Fact]
    public void AWalletGivenToThePurchasePaysInsteadOfTheBoundOne()
    {
        // The bound wallet is empty, so the purchase can succeed only if the other wallet pays its
        // 30 coins.
        using var shop = new Shop(coins: 0);
        var other = new Wallet();
        other.SetBalance(30, "coins");
        Assert.Equal(ShopSystem.PurchaseResult.Success, shop.System.PurchaseItem("booster", other));
        Assert.Equal(0, other.GetBalance("coins"));
    }

    [Fact]
    public void WithoutACatalogueTheShopOffersNothing()
    {
        // The folder doesn't exist, so no catalogue loads. Init still works, the shop is empty,
        // and the failed attempt adds no entry to the record.
        using var shop = new Shop(coins: 100, contentRoot: Path.Combine(AppContext.BaseDirectory, "no-such-content"));
        Assert.Empty(shop.System.AllItemIds);
        Assert.Equal(ShopSystem.PurchaseResult.Failed, shop.Buy("starter"));
        Assert.Empty(shop.Record.Items);
    }

    [Fact]
    public void DuplicateIdsStopTheIndexRebuild()
    {
        var catalogue = new ShopInventory();
        var category = new ShopCategory("a");
        category.AddItem(new ShopInventoryItem("x"));
        // Duplicating copies the id as well, which gives the category two items named x.
        category.DuplicateItem(category.ShopItems[0]);
        catalogue.Categories.Add(category);
        using var game = new WalletGame(catalogue: catalogue);
        // Reading Instance builds the index, so this is where the clash surfaces.
        var error = Assert.Throws<ArgumentException>(() => ShopSystem.Instance);
        Assert.Equal("The shop catalogue \"ShopInventory\" uses the item id 'x' more than once.", error.Message);
        // Renaming the copy is enough: the next read of Instance builds the index again, so the
        // earlier failure is not remembered.
        category.ShopItems[1].ID = "y";
        Assert.Equal(["x", "y"], ShopSystem.Instance.AllItemIds);
    }

    [Fact]
    public void ShopManagerAdditionsKeepTheIndexCurrent()
    {
        var catalogue = new ShopInventory();
        using var game = new WalletGame(catalogue: catalogue);
        var category = new ShopCategory("parts");
        // Nothing here asks for a refresh; the lookups below must find what was added through the
        // manager.
        ShopManager.Instance.AddCategory(category);
        var sub = new ShopSubCategory("rare");
        ShopManager.Instance.AddSubCategory(category, sub);
        ShopManager.Instance.AddItem(sub, new ShopInventoryItem("gear"));
        Assert.Same(sub, ShopSystem.Instance.GetCategory("rare"));
        Assert.NotNull(ShopSystem.Instance.GetItemForID("gear"));
        // The removal is made on the catalogue itself, and gear sits one level down in the
        // sub-category, so the whole branch has to leave the index.
        catalogue.RemoveCategory(category);
        Assert.Null(ShopSystem.Instance.GetItemForID("gear"));
    }
}
