/*
 * Guards the game data the workbench relies on: pictures, stat names, upgrade prices,
 * notifications and texts. VellHost brings the game up, then the tests walk the items in
 * EquipmentManager or look up fixed ids. Their messages name the item or term at fault, where one
 * is given, so a gap in the data can be found from the test output.
 */
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>The workbench's content: art for every item and part, the stat names, and the purchase notifications with their texts.</summary>
public sealed class WorkbenchContentTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // The manager is reached through a static instance that is not owned by the host, so it is
        // cleaned up separately, while the host still runs.
        EquipmentManager.Instance.Cleanup();
        host.Dispose();
    }

    [Fact]
    public void EveryItemHasItsIconsAndEveryRequiredPartItsPictures()
    {
        var items = EquipmentManager.Instance.AllItems;
        Assert.NotEmpty(items);
        foreach (var item in items)
        {
            Assert.True(item.Icon != null, item.Id + " has no icon");
            Assert.True(item.IconLarge != null, item.Id + " has no large icon");
            foreach (var part in item.UnlockPartsRequired)
                Assert.True(part.UnlockPartSprite != null && part.UnlockPartOutlineSprite != null, $"{item.Id}'s {part.Id} has no picture");
        }
    }

    [Fact]
    public void EveryStatHasANameAndEveryBuiltItemsStatsAreSoldByLevel()
    {
        foreach (var item in EquipmentManager.Instance.AllItems)
        {
            var stats = item.GetItemStatsType();
            foreach (var name in Enum.GetNames(stats))
            {
                // Types other than jetpack and armor fall to the companion texts, so a new kind of
                // item with stats of its own needs its own arm here.
                string category = item switch { JetpackItem => "stats/jetpack/", ArmorItem => "stats/armor/", _ => "stats/companion/" };
                Assert.False(string.IsNullOrEmpty(Localization.Translate(category + name.ToLowerInvariant())), $"no text for {category}{name.ToLowerInvariant()}");
                // Costs are keyed by the stat's number. Unboxing the parsed value to int works
                // only while the stat enums have int as their underlying type.
                var costs = item.StatsUpgradeCosts.GetValueOrDefault((int)Enum.Parse(stats, name));
                var sold = ShopHelper.GetStatUpgradeShopInventoryItem(item.Id, name);
                // A stat without upgrade costs still needs a name but no shop item. For the
                // others, the price list must match the first amount of each shop tier, in the
                // same order.
                if (costs is not { Count: > 0 }) continue;
                Assert.NotNull(sold);
                Assert.Equal(costs, sold.PurchaseValues.Select(t => t.Values[0].Amount));
            }
        }
    }

    [Theory]
    [InlineData("ConfirmStatUpgrade")]
    [InlineData("UpgradeFailedNoOptions")]
    public void ThePurchaseNotificationsAreDefined(string id) =>
        Assert.NotNull(NotificationController.NotificationEditor!.NotificationForId(id));

    /// <summary>
    /// A term passes with any text that is not empty; the wording is not compared.
    /// </summary>
    [Theory]
    [InlineData("ui/notification/title_confirm_purchase")]
    [InlineData("ui/notification/message_confirm_stat_upgrade")]
    [InlineData("ui/notification/cancel")]
    [InlineData("ui/notification/upgrade")]
    [InlineData("ui/notification/title_insufficient_currency")]
    [InlineData("ui/notification/message_insufficient_currency")]
    [InlineData("ui/equipment/equip")]
    [InlineData("ui/equipment/equipped")]
    [InlineData("ui/equipment/locked")]
    [InlineData("ui/equipment/unlock_info")]
    [InlineData("ui/equipment/upgrade_max")]
    public void TheWorkbenchTextsAreTranslated(string term) => Assert.False(string.IsNullOrEmpty(Localization.Translate(term)));
}
