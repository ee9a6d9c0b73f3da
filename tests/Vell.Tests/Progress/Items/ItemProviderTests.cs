/*
 * Checks the tables that turn an item kind and an index into term keys, icon names and slot lists,
 * and the provider that works out which upgrades a balance can pay for. The table tests touch no
 * game state. The provider tests set up the wallet and the owned parts or purchases first, then
 * ask for one item directly or update the provider and read its counts. After a purchase the
 * provider is updated again before it is read.
 */
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The equipment's naming tables and the map of upgrades the player could buy now.</summary>
public sealed class ItemProviderTests : IDisposable
{
    readonly VellHost host = new();

    VellGameProgress Record => host.Record;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An index past the end, or a kind without named stats, gives null and does not throw. The
    /// index is not the shop's order: fuel is 3 here but comes second among a jetpack's shop items.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Jetpack, 0, "STATS/JETPACK/SPEED")]
    [InlineData(ItemType.Jetpack, 3, "STATS/JETPACK/FUEL")]
    [InlineData(ItemType.Armor, 1, "STATS/ARMOR/MAGNET")]
    [InlineData(ItemType.Armor, 2, null)]
    [InlineData(ItemType.Companion, 0, "STATS/COMPANION/FIRERATE")]
    [InlineData(ItemType.Skin, 0, null)]
    public void StatNameKeysFollowTheirOwnOrder(ItemType type, int index, string? key) => Assert.Equal(key, ItemProvider.GetStatNameKey(type, index));

    /// <summary>
    /// The tier counts from 0 but is written from 1, so tier 9 becomes T10. The slot is an index
    /// into the kind's own slot names: slot 2 of a jetpack is Handles.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Armor, 0, 1, "Armor_T1_Vest")]
    [InlineData(ItemType.Jetpack, 2, 2, "Jetpack_T3_Handles")]
    [InlineData(ItemType.Companion, 9, 0, "Companion_T10_Processor")]
    public void APartIconIsNamedByKindTierAndSlot(ItemType type, int tier, int slot, string name) =>
        Assert.Equal(name, ItemProvider.GetIconImageName(type, tier, slot));

    [Fact]
    public void TheTablesAreFreshListsAndOnlyUpgradeableKindsHaveAClass()
    {
        var slots = ItemProvider.GetSlotDescriptions(ItemType.Jetpack);
        // Clearing the returned list and asking again shows that callers get a list of their own
        // and cannot damage the table.
        slots.Clear();
        Assert.Equal(["Tank", "Thrusters", "Handles"], ItemProvider.GetSlotDescriptions(ItemType.Jetpack));
        Assert.Empty(ItemProvider.GetSlotDescriptions(ItemType.Exhaust));
        Assert.Equal(typeof(CompanionItem), ItemProvider.GetTypeFor(ItemType.Companion));
        Assert.Equal("Unkown ItemType Skin", Assert.Throws<InvalidOperationException>(() => ItemProvider.GetTypeFor(ItemType.Skin)).Message);
        // Ten levels at a cost of 1 each.
        Assert.Equal(Enumerable.Repeat(1, 10), ItemProvider.GetUpgradeCosts(ItemType.Armor));
    }

    [Fact]
    public void AnItemWithAPartMissingOffersNothingEvenWhenItsUpgradesAreCheap()
    {
        Record.Player!.Wallet.SetBalance(100000, null, false);
        var falcon = EquipmentManager.Instance.GetItem("jetpack_falcon", ItemType.Jetpack)!;
        // An item that is not complete gives null, not an empty map, whatever the balance.
        Assert.Null(AvailableEquipmentProvider.getAvailableUpgradesForItem(falcon, Record));
        // Two of the three parts are still not enough; the third, unlocked below, makes the item
        // owned. Its four stats are then on offer, and also its three parts, which at Common can
        // still be raised.
        ShopHelper.UnlockUpgradePartQuality("jetpack_falcon", Item.Parts.Tank, Quality.Common);
        ShopHelper.UnlockUpgradePartQuality("jetpack_falcon", Item.Parts.Jet, Quality.Common);
        Assert.Null(AvailableEquipmentProvider.getAvailableUpgradesForItem(falcon, Record));
        ShopHelper.UnlockUpgradePartQuality("jetpack_falcon", Item.Parts.Controller, Quality.Common);
        // Once owned, every shop item of its sub-category counts by price alone, also those its shop level still locks.
        Assert.Equal(
            ["jetpack_falcon_speed", "jetpack_falcon_fuel", "jetpack_falcon_thrust", "jetpack_falcon_handling",
             "part_jetpack_falcon_tank", "part_jetpack_falcon_jet", "part_jetpack_falcon_controller"],
            AvailableEquipmentProvider.getAvailableUpgradesForItem(falcon, Record)!.Keys);
    }

    [Fact]
    public void CompanionsOfferNothingUntilShootingIsUnlocked()
    {
        Record.Player!.Wallet.SetBalance(100000, null, false);
        // A provider of the test's own, so its counts depend on the updates made here and not on
        // those of the manager.
        var provider = new AvailableEquipmentProvider();
        provider.UpdateAvailableUpgradesForItems(EquipmentManager.Instance.Companions, Record);
        Assert.Equal(0, provider.AvailableUpgradesCountForItemType(ItemType.Companion));
        // The flag is added to the unlocks already there. Money and items stay the same, so the
        // rise from 0 to 4 comes from the unlock alone.
        Record.Unlocks |= StageUnlock.Shooting;
        provider.UpdateAvailableUpgradesForItems(EquipmentManager.Instance.Companions, Record);
        Assert.Equal(4, provider.AvailableUpgradesCountForItemType(ItemType.Companion));
    }

    [Fact]
    public void AKindDisappearsWhenItsLastAffordableUpgradeIsBought()
    {
        var wallet = Record.Player!.Wallet;
        // A list with just the basic jetpack keeps the falcon's upgrades out of the counts.
        var basic = new List<JetpackItem> { (JetpackItem)EquipmentManager.Instance.GetItem("jetpack_basic", ItemType.Jetpack)! };
        var provider = new AvailableEquipmentProvider();
        provider.UpdateAvailableUpgradesForItems(new List<JetpackItem>(), Record);
        // Initialized tells whether the map holds anything, not whether an update has run: after
        // an update with no items it is still false.
        Assert.False(provider.Initialized);

        // Handling costs 60 then 120; with 180 coins both can be bought, and then it is fully bought.
        wallet.SetBalance(180, null, false);
        foreach (var stat in new[] { "jetpack_basic_speed", "jetpack_basic_fuel", "jetpack_basic_thrust" })
        {
            // These purchases are written straight to the shop record, which leaves the 180 coins
            // untouched, whereas buying through ShopSystem charges the wallet. With these three
            // stats out of the way, handling is the one upgrade left in the map.
            Record.ShopRecord!.UnlockItem(stat);
            for (int i = 0; i < 3; i++) Record.ShopRecord.PurchaseItem(stat, ShopRecord.TransactionType.Currency);
        }
        provider.UpdateAvailableUpgradesForItems(basic, Record);
        Assert.Equal(["jetpack_basic_handling"], provider.AvailableUpgrades[ItemType.Jetpack]["jetpack_basic"].Keys);
        // The first purchase takes 60 of the 180 coins and the second the remaining 120, so both
        // succeed and the wallet ends at zero.
        Assert.Equal(ShopSystem.PurchaseResult.Success, ShopSystem.Instance.PurchaseItem("jetpack_basic_handling"));
        Assert.Equal(ShopSystem.PurchaseResult.Success, ShopSystem.Instance.PurchaseItem("jetpack_basic_handling"));
        provider.UpdateAvailableUpgradesForItems(basic, Record);
        // With its last upgrade gone the kind counts 0, and as it was the sole kind in the map,
        // Initialized falls back to false.
        Assert.Equal(0, provider.AvailableUpgradesCountForItemType(ItemType.Jetpack));
        Assert.False(provider.Initialized);
    }
}
