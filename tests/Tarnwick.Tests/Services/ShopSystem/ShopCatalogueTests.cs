/*
 * Checks the catalogue's data classes and ShopRecord directly, without going through ShopSystem.
 * Catalogue and Order build a category list and flatten it to a string, so that moves can be
 * compared at a glance. Tests on items edit price tiers, copy them and charge a Wallet; tests on
 * the record unlock and purchase by id and read the counts back. Purchase timestamps come from a
 * static clock, which one test swaps for FixedClock and then restores.
 */
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The catalogue's editing operations and tiers, and the saved shop record.</summary>
public class ShopCatalogueTests
{
    static ShopInventory Catalogue(params string[] ids)
    {
        var catalogue = new ShopInventory();
        foreach (var id in ids) catalogue.CreateNewCategory(new ShopCategory(id));
        return catalogue;
    }

    static string Order(ShopInventory catalogue) => string.Join(",", catalogue.Categories.Select(c => c.ID));

    [Fact]
    public void MovingStopsAtTheEndsAndIgnoresNodesNotListed()
    {
        var catalogue = Catalogue("a", "b", "c");
        var (a, c) = (catalogue.Categories[0], catalogue.Categories[2]);
        // The first category can't go up, the last can't go down and the two new nodes are not in
        // the list, so all four calls leave a,b,c as it was.
        catalogue.MoveCategoryUp(a);
        catalogue.MoveCategoryDown(c);
        catalogue.MoveCategoryUp(new ShopCategory("z"));
        catalogue.MoveCategoryDown(new ShopCategory("z"));
        Assert.Equal("a,b,c", Order(catalogue));
        // Moving a down gives b,a,c, and moving c up then gives b,c,a.
        catalogue.MoveCategoryDown(a);
        catalogue.MoveCategoryUp(c);
        Assert.Equal("b,c,a", Order(catalogue));
        Assert.Equal(2, catalogue.IndexOf(a));
        Assert.Equal(-1, catalogue.IndexOf(new ShopCategory("z")));
        Assert.Equal(3, catalogue.CategoryCount);
    }

    [Fact]
    public void TheWrongKindOfNodeIsRefusedAndTheListStays()
    {
        var category = new ShopCategory("a");
        // The call compiles with either kind of node, so the refusal can only come at run time, as
        // an exception.
        Assert.Throws<InvalidCastException>(() => Catalogue("a").MoveCategoryUp(new ShopSubCategory("s")));
        Assert.Throws<InvalidCastException>(() => category.RemoveCategory(new ShopCategory("b")));
        var error = Assert.Throws<InvalidOperationException>(() => category.AddSubCategory(new ShopCategory("b")));
        Assert.Equal("Only ShopSubCategory can be added as sub category", error.Message);
        // The refused calls must leave nothing behind, so the count is still 0 before the valid
        // addition.
        Assert.Equal(0, category.Count());
        category.AddSubCategory(new ShopSubCategory("s"));
        Assert.Equal(1, category.Count());
    }

    [Fact]
    public void ADuplicateIsADeepCopyPlacedAfterItsSource()
    {
        var category = new ShopCategory("a");
        var first = new ShopInventoryItem("x");
        first.PurchaseValues.Add(new ShopInventoryItemValues("coins", [10, 20]));
        category.AddItem(first);
        category.AddItem(new ShopInventoryItem("y"));
        // The list starts as x,y. Copying x gives x,x,y, copying the last item gives x,x,y,y, and
        // the item that is not listed has its copy put at the front.
        category.DuplicateItem(first);
        category.DuplicateItem(category.ShopItems[^1]);
        category.DuplicateItem(new ShopInventoryItem("outside"));
        Assert.Equal(["outside", "x", "x", "y", "y"], category.ShopItems.Select(i => i.ID));
        // With the outside copy at index 0, the source x is at 1 and its copy at 2.
        var copy = category.ShopItems[2];
        Assert.NotSame(first, copy);
        Assert.Equal([10, 20], copy.PurchaseValues[0].Values.Select(v => v.Amount));
        // Writing to the copy and reading the source shows whether the two share their value
        // objects; a shallow copy would turn the 10 into 99.
        copy.PurchaseValues[0].Values[0].Amount = 99;
        Assert.Equal(10, first.PurchaseValues[0].Values[0].Amount);
        Assert.Equal("coins", copy.PurchaseValues[0].Values[1].CurrencyId);
    }

    [Fact]
    public void FreeTiersAndEditingOfValues()
    {
        var item = new ShopInventoryItem("x");
        // An item without tiers is not free: tier 0 has to exist before it can cost nothing.
        Assert.False(item.IsFree(0));
        // Index 3 names no existing tier, so the call appends one empty tier instead of a value. A
        // tier without values costs nothing and counts as free.
        item.AddValue(true, 3);
        Assert.Single(item.PurchaseValues);
        Assert.Empty(item.PurchaseValues[0].Values);
        Assert.True(item.IsFree(0));
        // Tier 0 exists now, so this adds a value inside it. The tier stays free, since the new
        // value has no positive amount yet.
        item.AddValue(true, 0);
        Assert.True(item.IsFree(0));
        // One positive amount is enough to make a tier cost something, here the 5 beside the 0.
        item.PurchaseValues.Add(new ShopInventoryItemValues("gems", [0, 5]));
        Assert.False(item.IsFree(1));
        // An index of -1 also appends a tier, taking the count from 2 to 3. The flag picks the
        // list: true for purchase values, false for sale values.
        item.AddValue(true, -1);
        Assert.Equal(3, item.PurchaseValues.Count);
        item.AddValue(false, -1);
        Assert.Single(item.SaleValues);

        // Emptying a tier removes it only on a multi-purchase item.
        item.RemoveValue(true, 2, 0);
        Assert.Equal(3, item.PurchaseValues.Count);
        item.IsMultiPurchase = true;
        // Tier 0 held only the value added earlier, so removing it empties the tier, and the tier
        // goes too: 3 become 2.
        item.RemoveValue(true, 0, 0);
        Assert.Equal(2, item.PurchaseValues.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => item.RemoveValue(true, 0, 9));
    }

    [Fact]
    public void PurchaseChargesOnlyPositiveAmountsEachAnnounced()
    {
        using var game = new WalletGame();
        var wallet = new Wallet();
        wallet.SetBalance(150, "coins");
        var item = new ShopInventoryItem("x");
        var tier = new ShopInventoryItemValues();
        tier.Values.Add(new ShopInventoryItemValue { CurrencyId = "coins", Amount = 100 });
        tier.Values.Add(new ShopInventoryItemValue { CurrencyId = "gems", Amount = 0 });
        item.PurchaseValues.Add(tier);
        item.PurchaseValues.Add(new ShopInventoryItemValues([0]));
        // Drops whatever set-up has posted, so the count below covers the purchase alone.
        game.Posts.Clear();
        Assert.True(item.Purchase(wallet));
        Assert.Equal(50, wallet.GetBalance("coins"));
        Assert.Equal(0, wallet.GetBalance("gems"));
        // The tier lists two currencies, but only the 100 coins are charged and announced; the 0
        // gems cause no post.
        Assert.Single(game.Posts);
        // Tier 1 costs 0 and succeeds. Tier 0 then fails, because 50 coins remain of the 100
        // needed, and the balance is left alone.
        Assert.True(item.Purchase(wallet, 1));
        Assert.False(item.Purchase(wallet));
        // An item without tiers has no price to pay, so it can be had only as a free purchase.
        Assert.True(new ShopInventoryItem("none").Purchase(wallet, 0, freePurchase: true));
        Assert.False(new ShopInventoryItem("none").Purchase(wallet));
        Assert.Equal(50, wallet.GetBalance("coins"));
    }

    [Fact]
    public void ANewRecordKnowsNothingAndQueriesCreateNoEntries()
    {
        var record = new ShopRecord();
        Assert.False(record.IsCategoryUnlocked("a"));
        Assert.False(record.IsItemUnlocked("a"));
        Assert.False(record.IsItemPurchased("a"));
        Assert.Equal(0, record.GetItemPurchaseCount("a"));
        Assert.Null(record.GetItemRecordForID("a"));
        // The queries above must not add entries as a side effect, or asking about an id would
        // change the record.
        Assert.Empty(record.Items);
        record.UnlockItem("a");
        record.UnlockItem("a");
        Assert.Single(record.Items);
        Assert.True(record.IsItemUnlocked("a"));
    }

    [Fact]
    public void APurchaseOfAnItemNotUnlockedIsStoredButCountsOnlyAfterTheUnlock()
    {
        using var game = new WalletGame();
        var record = new ShopRecord();
        record.PurchaseItem("x", ShopRecord.TransactionType.Currency);
        Assert.Single(record.GetItemRecordForID("x")!.Purchased);
        // No tier was passed, so the purchase is stored without amounts.
        Assert.Null(record.GetItemRecordForID("x")!.Purchased[0].Values);
        Assert.Equal(0, record.GetItemPurchaseCount("x"));
        record.UnlockItem("x");
        Assert.Equal(1, record.GetItemPurchaseCount("x"));

        // The constructor without a currency id books its amounts as coins, as the expected
        // dictionary shows.
        var tier = new ShopInventoryItemValues([40]);
        tier.Values.Add(new ShopInventoryItemValue { CurrencyId = "gems", Amount = 3 });
        record.PurchaseItem("x", ShopRecord.TransactionType.Currency, tier);
        Assert.Equal(new Dictionary<string, int> { ["coins"] = 40, ["gems"] = 3 }, record.Items["x"].Purchased[1].Values);
    }

    [Fact]
    public void APurchaseIsStampedWithSecondsSinceNineteenSeventy()
    {
        // The clock is static, so the finally block has to put the system clock back even when the
        // assertion fails. One day after the epoch is 24 * 60 * 60 = 86400 seconds.
        ShopPurchaseRecord.Clock = new FixedClock(DateTimeOffset.UnixEpoch.AddDays(1));
        try
        {
            Assert.Equal(86400d, ShopPurchaseRecord.Create(ShopRecord.TransactionType.Currency, null).Timestamp);
        }
        finally
        {
            ShopPurchaseRecord.Clock = TimeProvider.System;
        }
    }

    [Fact]
    public void TheTextFormListsCategoriesAndItemsWithTheirPurchaseCounts()
    {
        var record = new ShopRecord();
        record.UnlockCategory("jetpacks");
        record.UnlockItem("swift");
        record.PurchaseItem("swift", ShopRecord.TransactionType.Currency);
        record.PurchaseItem("swift", ShopRecord.TransactionType.Currency);
        // The text is compared exactly, so the comma after the last entry and the uneven indents,
        // four spaces before the categories heading and three before the items heading, belong to
        // the format.
        Assert.Equal(
            "ShopRecord\n    Unlocked Categories:\n    {\n         jetpacks, \n    }\n   Items:\n    {\n         swift: Purchased(2), \n    }\n",
            record.ToString());
    }

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
