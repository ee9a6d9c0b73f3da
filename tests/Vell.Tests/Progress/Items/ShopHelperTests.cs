/*
 * Checks how ShopHelper ties items to shop entries and how the catalogue is laid out so that
 * buying finds them. A part's quality is kept as the purchase count of its shop item, so raising a
 * quality means making free purchases until the count matches. Ids link the two sides: the helper
 * builds them from item and part or stat, and updateShopInventory must write entries under the
 * same ids. Tests that buy go through ShopSystem and read the result from the host's shop record,
 * while the rebuild test fills an inventory of its own.
 */
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>Shop ids of stat upgrades and parts, raising a part by free purchases, unlocking an item, and the catalogue layout buying relies on.</summary>
public sealed class ShopHelperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so purchases and unlocks from
    /// one case are gone in the next.
    /// </summary>
    readonly VellHost host = new();

    ShopRecord Shop => host.Record.ShopRecord!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The part name is put in lower case but the item id is kept as it is, as Jet_A shows. Shop
    /// ids are compared as text, so both sides have to follow this.
    /// </summary>
    [Theory]
    [InlineData("armor_x", Item.Parts.Helmet, "part_armor_x_helmet")]
    [InlineData("Jet_A", Item.Parts.Controller, "part_Jet_A_controller")]
    [InlineData("skin_y", Item.Parts.Skin, "part_skin_y_skin")]
    public void APartsShopIdIsPartItemIdAndThePartNameInLowerCase(string itemId, Item.Parts part, string expected) =>
        Assert.Equal(expected, ShopHelper.GetUpgradePartShopId(itemId, part));

    [Theory]
    [InlineData("armor_x", "MagnetPower", "armor_x_magnetpower")]
    [InlineData("companion_basic", "ReloadSpeedGatling", "companion_basic_reloadspeedgatling")]
    public void AStatsShopIdIsTheItemIdAndTheStatNameInLowerCase(string itemId, string stat, string expected) =>
        Assert.Equal(expected, ShopHelper.getStatUpgradeItemId(itemId, stat));

    /// <summary>
    /// The purchases needed are the quality's number less the count held, and never below zero.
    /// Epic is 3, so from 2 held one purchase is missing; with 3 held, a request for Common buys
    /// nothing and takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(0, Quality.Rare, 2)]
    [InlineData(2, Quality.Epic, 1)]
    [InlineData(2, Quality.Rare, 0)]
    [InlineData(3, Quality.Common, 0)]
    [InlineData(0, Quality.Legendary, 4)]
    public void RaisingAPartMakesExactlyTheMissingFreePurchases(int held, Quality quality, int purchases)
    {
        const string id = "part_jetpack_falcon_controller";
        Shop.UnlockItem(id);
        // The count already held is written straight to the record, before the listener below is
        // added, so the list receives just the purchases the helper makes.
        for (int i = 0; i < held; i++) Shop.PurchaseItem(id, ShopRecord.TransactionType.Currency);
        var bought = new List<string>();
        ShopSystem.PurchaseComplete += (result, item) => bought.Add(result + " " + item);
        // With an empty wallet a purchase that charged coins could not go through, which shows
        // that these are free.
        host.Record.Player!.Wallet.SetBalance(0);

        ShopHelper.UnlockUpgradePartQuality("jetpack_falcon", Item.Parts.Controller, quality);
        Assert.Equal(Enumerable.Repeat("Success " + id, purchases), bought);
        Assert.Equal(Math.Max(held, (int)quality), Shop.GetItemPurchaseCount(id));
        Assert.Equal(0, host.Record.Player.Wallet.GetBalance());
    }

    [Fact]
    public void RaisingAPartNeverUnlockedUnlocksItsCategoryAndItemFirst()
    {
        // Both start out locked, so the purchases below can succeed only if the helper unlocks the
        // category and the item itself.
        Assert.False(Shop.IsCategoryUnlocked("armor_bulwark"));
        Assert.False(Shop.IsItemUnlocked("part_armor_bulwark_pants"));
        ShopHelper.UnlockUpgradePartQuality("armor_bulwark", Item.Parts.Pants, Quality.Rare);
        Assert.True(Shop.IsCategoryUnlocked("armor_bulwark"));
        Assert.Equal(2, Shop.GetItemPurchaseCount("part_armor_bulwark_pants"));
    }

    [Fact]
    public void RaisingPastThePartsPriceTiersStopsAtTheFirstFailedPurchaseWithAWarning()
    {
        // The part has four price tiers, one per quality up to legendary.
        ShopHelper.UnlockUpgradePartQuality("jetpack_falcon", Item.Parts.Tank, (Quality)6);
        // Quality 6 asks for six purchases. The first four use up the price tiers and the fifth
        // fails; the helper then logs a warning and stops, keeping what was bought and throwing
        // nothing.
        Assert.Equal(4, Shop.GetItemPurchaseCount("part_jetpack_falcon_tank"));
        Assert.Contains(host.Game.Logs, l => l.Level == Engine.LogLevel.Warning && l.Message.Contains("part_jetpack_falcon_tank", StringComparison.Ordinal));
    }

    [Fact]
    public void APartWithoutShopItemIsAnError()
    {
        // A missing shop item is handled more strictly than a failed purchase: it throws, because
        // there is no entry to count purchases on.
        var ex = Assert.Throws<InvalidOperationException>(() => ShopHelper.UnlockUpgradePartQuality("jetpack_basic", Item.Parts.Tank, Quality.Common));
        Assert.Equal("Shop item not found", ex.Message);
    }

    [Fact]
    public void UnlockingAnItemGivesEveryRequiredPartAtCommonOnce()
    {
        var armor = (ArmorItem)EquipmentManager.Instance.GetItem("armor_bulwark", ItemType.Armor)!;
        armor.UnlockItem();
        // The second call finds each part already at Common, which is one purchase, and so adds
        // none.
        armor.UnlockItem();
        foreach (var part in new[] { "helmet", "body", "pants" }) Assert.Equal(1, Shop.GetItemPurchaseCount("part_armor_bulwark_" + part));
        // The purchases also reach the player's armor progress. The total is the lowest part
        // quality, so Common here means that no required part was left out.
        Assert.Equal(Quality.Common, host.Record.Armor["armor_bulwark"].GetTotalQuality());
        Assert.Equal(3, armor.GetCollectedParts().Count);
        Assert.Throws<InvalidOperationException>(() => ShopHelper.UnlockItem("armor_missing", ItemType.Armor));
    }

    [Fact]
    public void TheCatalogueGivesEachItemItsSubCategoryStatItemsAndPartItems()
    {
        var shop = ShopSystem.Instance;
        var falcon = (JetpackItem)EquipmentManager.Instance.GetItem("jetpack_falcon", ItemType.Jetpack)!;
        var category = (ShopCategory)shop.GetCategory("equipment_jetpacks")!;
        // The sub-category has the item's own id, which is how an item's entries are found again
        // for unlocking and rebuilding.
        var sub = category.SubCategories.Single(c => c.ID == "jetpack_falcon");
        Assert.Equal(1, sub.MinimumLevelRequired);
        Assert.Equal(ShopHelper.CatalogueDescription, sub.Description);
        // The order is part of the check: first the stat items by stat index, then the part items.
        Assert.Equal(
            ["jetpack_falcon_speed", "jetpack_falcon_fuel", "jetpack_falcon_thrust", "jetpack_falcon_handling",
             "part_jetpack_falcon_tank", "part_jetpack_falcon_jet", "part_jetpack_falcon_controller"],
            sub.ShopItems.Select(i => i.ID));

        // Stat upgrades are marked for automatic purchase and part items are not. Both can be
        // bought repeatedly, since the purchase count serves as level or quality.
        var speed = shop.GetItemForID("jetpack_falcon_speed")!;
        Assert.True(speed.IsAutoPurchase && speed.IsMultiPurchase);
        Assert.Equal("jetpack_falcon", speed.MetaData);
        // Price tier n is the cost of level n + 1. Single also demands that each tier names
        // exactly one currency.
        Assert.Equal(falcon.CostsSpeed, speed.PurchaseValues.Select(t => t.Values.Single().Amount));
        Assert.All(speed.PurchaseValues, t => Assert.Equal(ShopHelper.CoinsCurrency, t.Values.Single().CurrencyId));

        var tank = shop.GetItemForID("part_jetpack_falcon_tank")!;
        Assert.False(tank.IsAutoPurchase);
        Assert.True(tank.IsMultiPurchase);
        // A part is priced by the item's construction requirements and sold for its dismantle
        // yield, tier by tier.
        Assert.Equal(falcon.ConstructionRequirements.Select(t => t.Values.Single().Amount), tank.PurchaseValues.Select(t => t.Values.Single().Amount));
        Assert.Equal(falcon.DismantleYield.Select(t => t.Values.Single().Amount), tank.SaleValues.Select(t => t.Values.Single().Amount));

        // A stat without prices has no shop item, so equipping leaves its level alone.
        Assert.Null(ShopHelper.GetStatUpgradeShopInventoryItem("armor_basic", "MagnetRadius"));
        Assert.NotNull(ShopHelper.GetStatUpgradeShopInventoryItem("armor_basic", "MagnetPower"));
    }

    [Fact]
    public void RebuildingAnItemReplacesItsEntriesAndKeepsTheRest()
    {
        var inventory = new ShopInventory();
        // Only fuel has prices and only one part is required, so this jetpack must produce two
        // shop items. The part's price comes from the construction requirement added next.
        var first = new JetpackItem { Id = "jet", Tier = 2, CostsFuel = [5, 6], UnlockPartsRequired = { new Item.ItemUnlockPart { Id = Item.Parts.Jet } } };
        first.ConstructionRequirements.Add(new ShopInventoryItemValues(ShopHelper.CoinsCurrency, [9]));
        first.setNeedsUpdate();
        first.updateShopInventory(inventory);
        Assert.False(first.needsUpdate);
        // A skin has no stats to sell and requires no part here, yet it still gets a category and
        // a sub-category, with an empty item list.
        new SkinItem { Id = "look" }.updateShopInventory(inventory);
        // The second build has one fuel price instead of two. The old entries must be replaced,
        // not added to: Single below would throw on a second sub-category, and a leftover tier
        // would show beside the 7.
        first.CostsFuel = [7];
        first.updateShopInventory(inventory);

        Assert.Equal(["equipment_jetpacks", "equipment_skins"], inventory.Categories.Select(c => c.ID));
        var sub = inventory.Categories[0].SubCategories.Single();
        // The minimum level is taken from the item's tier.
        Assert.Equal(2, sub.MinimumLevelRequired);
        Assert.Equal(["jet_fuel", "part_jet_jet"], sub.ShopItems.Select(i => i.ID));
        Assert.Equal([7], sub.ShopItems[0].PurchaseValues.Select(t => t.Values.Single().Amount));
        Assert.Equal([9], sub.ShopItems[1].PurchaseValues.Select(t => t.Values.Single().Amount));
        Assert.Empty(inventory.Categories[1].SubCategories.Single().ShopItems);
    }
}
