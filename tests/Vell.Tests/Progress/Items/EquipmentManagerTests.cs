/*
 * Runs the equipment manager against the game's real item content and checks what it answers and
 * what it saves. xUnit builds a new instance of the class for each test, so a test gets its own
 * VellHost and Dispose ends it afterwards. A test usually acts through Equipment or ShopSystem,
 * then reads Record, Wallet or Shop to see what was stored, because the manager keeps the player's
 * choices in the game record. The ids, prices and part counts expected here come from the content,
 * so a change of content can break a test while the code is unchanged.
 */
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The equipment manager over the game's items: loading and order, the player's item of a kind, equipping with
/// the highest bought levels, confirming collected parts, the newly completed items and armour skins, and the
/// upgrade availability.
/// </summary>
public sealed class EquipmentManagerTests : IDisposable
{
    readonly VellHost host = new();

    /// <summary>
    /// Read anew on each use and not kept in a field, because Cleanup makes Instance answer with
    /// another manager.
    /// </summary>
    EquipmentManager Equipment => EquipmentManager.Instance;
    VellGameProgress Record => host.Record;
    ShopRecord Shop => Record.ShopRecord!;
    Wallet Wallet => Record.Player!.Wallet;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds an item outside the content. The cast reaches the engine object's Name, which is the
    /// asset name; an item's own Name holds a localization term. The id falls back to the asset
    /// name and is given separately where two items share one asset name.
    /// </summary>
    static T Named<T>(string assetName, int tier = 0, string? id = null) where T : Item, new()
    {
        var item = new T { Tier = tier, Id = id ?? assetName };
        ((EngineObject)item).Name = assetName;
        return item;
    }

    /// <summary>
    /// Leaving out uniqueId gives a part that can be confirmed repeatedly; with one, a second
    /// confirmation of the same id throws.
    /// </summary>
    static UpgradePartCollectableInfo Part(string itemId, ItemType type, Item.Parts part, Quality quality, string? uniqueId = null) =>
        new() { ItemId = itemId, ItemType = type, ItemPart = part, Quality = quality, UniqueId = uniqueId };

    [Fact]
    public void ItemsLoadByContentFolderOrderedByTierOrAssetName()
    {
        Assert.Equal(["jetpack_basic", "jetpack_falcon"], Equipment.Jetpacks.Select(i => i.Id));
        Assert.Equal(["armor_basic", "armor_bulwark"], Equipment.Armor.Select(i => i.Id));
        Assert.Equal(["armor_bulwark_skin", "skin_none"], Equipment.Skins.Select(i => i.Id));
        Assert.Equal(["companion_basic"], Equipment.Companions.Select(i => i.Id));
        Assert.Equal(["exhaust_basic"], Equipment.Exhausts.Select(i => i.Id));
        // The combined list runs kind by kind in this fixed order, 2 + 2 + 2 + 1 + 1 items, and is
        // not sorted again across kinds.
        Assert.Equal(
            [ItemType.Jetpack, ItemType.Jetpack, ItemType.Armor, ItemType.Armor, ItemType.Skin, ItemType.Skin, ItemType.Companion, ItemType.Exhaust],
            Equipment.AllItems.Select(i => i.ItemType));

        // Reloading replaces the lists; the combined list, once built, stays.
        var all = Equipment.AllItems;
        // Emptying the list first proves that the two jetpacks found afterwards come from the
        // reload.
        Equipment.Jetpacks = [];
        Equipment.ReloadResources();
        Assert.Equal(2, Equipment.Jetpacks.Count);
        Assert.Same(all, Equipment.AllItems);
    }

    [Fact]
    public void OrderingIsStableByTierAndOrdinalByAssetName()
    {
        // Tier 0 holds b and d, tier 1 holds a and c. Within a tier the input order stays, which
        // gives b, d, a, c.
        var jetpacks = new[] { Named<JetpackItem>("a", 1), Named<JetpackItem>("b", 0), Named<JetpackItem>("c", 1), Named<JetpackItem>("d", 0) };
        Assert.Equal(["b", "d", "a", "c"], EquipmentManager.OrderByTier(jetpacks).Select(i => i.Id));
        // Ordinal order puts the capital S before the small s, so Skin_c leads, where an order
        // that ignores case would put it last. The two items named skin_a tie and keep their input
        // order, told apart by their ids.
        var skins = new[] { Named<SkinItem>("skin_b"), Named<SkinItem>("Skin_c"), Named<SkinItem>("skin_a", id: "first"), Named<SkinItem>("skin_a", id: "second") };
        Assert.Equal(["Skin_c", "first", "second", "skin_b"], EquipmentManager.OrderByAssetName(skins).Select(i => i.Id));
    }

    [Fact]
    public void LookupFindsByIdAndKindAndTheFirstDefault()
    {
        Assert.Same(Equipment.Armor[1], Equipment.GetItem("armor_bulwark", ItemType.Armor));
        Assert.Null(Equipment.GetItem("armor_bulwark", ItemType.Jetpack));
        // An unknown kind is answered with null here, whereas equipping or storing a stat for that
        // kind throws.
        Assert.Null(Equipment.GetItem("armor_bulwark", ItemType.Unknown));
        Assert.Same(Equipment.Skins[1], Equipment.GetItem("skin_none"));
        Assert.Null(Equipment.GetItem("nothing"));
        var twoDefaults = new[] { Named<JetpackItem>("x"), Named<JetpackItem>("y"), Named<JetpackItem>("z") };
        // With two items flagged as default the earlier one in the list wins; with none flagged
        // the answer is null, so callers must expect it.
        twoDefaults[1].Default = twoDefaults[2].Default = true;
        Assert.Same(twoDefaults[1], EquipmentManager.GetDefaultItem(twoDefaults));
        Assert.Null(EquipmentManager.GetDefaultItem(new[] { Named<JetpackItem>("x") }));
    }

    [Fact]
    public void WithNothingEquippedThePlayerHasTheDefaultItemAtLevelZero()
    {
        Record.EquippedJetpackId = null;
        var (item, progress) = Equipment.GetEquippedItem<JetpackItem>();
        Assert.Equal("jetpack_basic", item!.Id);
        Assert.Equal([0, 0, 0, 0], progress.SelectedStats.Values);
        // Asking for the equipped item leaves the record alone: the zero levels come from a
        // progress that is not saved under any jetpack id.
        Assert.Empty(Record.Jetpacks);
    }

    [Fact]
    public void TheEquippedItemComesWithItsSavedProgress()
    {
        var saved = new ItemProgress { SelectedStats = { [0] = 2 } };
        Record.SetItemProgress(ItemType.Jetpack, "jetpack_falcon", saved);
        Record.EquippedJetpackId = "jetpack_falcon";
        var (item, progress) = Equipment.GetEquippedItem<JetpackItem>();
        Assert.Equal("jetpack_falcon", item!.Id);
        // The very object held by the record comes back, no copy, so a change made to the returned
        // progress is a change to the save.
        Assert.Same(saved, progress);
        Assert.Same(saved, Equipment.GetPlayerItem<JetpackItem>("jetpack_falcon").Progress);
    }

    [Fact]
    public void AnIdNoAssetHasIsStoredEmptyAndAnsweredWithTheDefaultItem()
    {
        // An id without an asset has two effects: an empty progress is stored under that id, and
        // the caller gets the default armour with a different progress object. Writing to the
        // returned progress therefore does not reach the "armor_ghost" entry. Armour has three
        // stats where a jetpack has four.
        var (item, progress) = Equipment.GetPlayerItem<ArmorItem>("armor_ghost");
        Assert.Equal("armor_basic", item!.Id);
        var stored = Record.Armor["armor_ghost"];
        Assert.Equal([0, 0, 0], stored.SelectedStats.Values);
        Assert.NotSame(stored, progress);
        Assert.Equal([0, 0, 0], progress.SelectedStats.Values);
    }

    [Fact]
    public void WithoutAProgressTheDefaultOrTheNamedItemComesWithAFreshEmptyProgress()
    {
        // From here on there is no current record to read or write, so the manager has to answer
        // from the content alone.
        host.Progress.StopCurrentProgress();
        var (named, namedProgress) = Equipment.GetPlayerItem<ArmorItem>("armor_bulwark");
        Assert.Equal("armor_bulwark", named!.Id);
        Assert.Equal([0, 0, 0], namedProgress.SelectedStats.Values);
        Assert.Equal("armor_basic", Equipment.GetEquippedItem<ArmorItem>().Item!.Id);
        // Without a record an unknown id gives a null item, while with one it gives the default
        // item.
        var (missing, missingProgress) = Equipment.GetPlayerItem<ArmorItem>("armor_ghost");
        Assert.Null(missing);
        // Two calls give two progress objects, so what one caller writes cannot show up in
        // another's answer.
        Assert.NotSame(missingProgress, Equipment.GetPlayerItem<ArmorItem>("armor_ghost").Progress);
        Assert.Empty(Equipment.NewItems);
        Equipment.UpdateAvailableUpgrades();
        Assert.False(Equipment.HasAvailableUpgrades);
    }

    [Fact]
    public void APreviewWinsOverAnyIdOnlyWhileSomeoneListens()
    {
        var falcon = (JetpackItem)Equipment.GetItem("jetpack_falcon", ItemType.Jetpack)!;
        // Nobody has subscribed to EquipmentChanged yet, so this preview is dropped and the
        // equipped jetpack remains the answer.
        Equipment.EquipTemporarily(falcon);
        Assert.Equal("jetpack_basic", Equipment.GetEquippedItem<JetpackItem>().Item!.Id);

        var heard = new List<(ItemType, Item)>();
        Equipment.EquipmentChanged += (type, item) => heard.Add((type, item));
        // The temporary thrust level comes back below as selected stat 2 of the preview's
        // progress.
        falcon.TemporaryUpgradeThrust = 2;
        Equipment.EquipTemporarily(falcon);
        Assert.Equal([(ItemType.Jetpack, (Item)falcon)], heard);
        // The id of another jetpack is passed on purpose: the preview replaces the answer for its
        // whole kind, but armour is unaffected. Its parts count as Common although none was
        // collected.
        var (previewed, progress) = Equipment.GetPlayerItem<JetpackItem>("jetpack_basic");
        Assert.Same(falcon, previewed);
        Assert.Equal(2, progress.SelectedStats[2]);
        Assert.Equal(Quality.Common, progress.UnlockedPartsQuality[(int)Item.Parts.Tank]);
        Assert.Equal("armor_basic", Equipment.GetEquippedItem<ArmorItem>().Item!.Id);
    }

    [Fact]
    public void AskingForAClassThatIsNoKindIsAnError()
    {
        // Item is the base class and maps to no kind, so the generic lookup throws and names the
        // class in its message.
        var ex = Assert.Throws<InvalidOperationException>(() => Equipment.GetPlayerItem<Item>());
        Assert.Equal("GetPlayerItem for ItemType Item not yet implemented", ex.Message);
        var equip = Assert.Throws<InvalidOperationException>(() => Equipment.Equip(ItemType.Unknown, 0, true));
        Assert.Equal("Cannot equip equipment of type UNKNOWN", equip.Message);
    }

    [Fact]
    public void EquippingSetsEveryBoughtStatToItsBoughtCountAndLeavesTheOthers()
    {
        Wallet.AddBalance(1000);
        // The price doubles with each purchase, 50, 100 and 200, which leaves 650 of the 1000
        // coins.
        for (int i = 0; i < 3; i++) Assert.Equal(ShopSystem.PurchaseResult.Success, ShopSystem.Instance.PurchaseItem("jetpack_basic_speed"));
        Assert.Equal(1000 - 50 - 100 - 200, Wallet.GetBalance());
        // Sets up both cases: stat 0 is lowered to 1 although 3 levels are bought, and stat 1 is
        // set to 2 although nothing is bought for it.
        Equipment.UpdateItemStatSelection(ItemType.Jetpack, "jetpack_basic", 0, 1);
        Equipment.UpdateItemStatSelection(ItemType.Jetpack, "jetpack_basic", 1, 2);
        // Another jetpack is made the equipped one first, so that the id found after Equip must
        // have been written by it.
        Record.EquippedJetpackId = "jetpack_falcon";

        // Equipping by item selects the highest bought levels: stat 0 goes from 1 to 3. Stat 1 has
        // no purchases and keeps its 2, it is not reset to 0.
        Equipment.Equip(Equipment.Jetpacks[0]);
        Assert.Equal("jetpack_basic", Record.EquippedJetpackId);
        Assert.Equal(new Dictionary<int, int> { [0] = 3, [1] = 2, [2] = 0, [3] = 0 }, Record.Jetpacks["jetpack_basic"].SelectedStats);

        // By type and index the caller chooses: without the highest levels the lowered level stays.
        Equipment.UpdateItemStatSelection(ItemType.Jetpack, "jetpack_basic", 0, 1);
        Equipment.Equip(ItemType.Jetpack, 0, false);
        Assert.Equal(1, Record.Jetpacks["jetpack_basic"].SelectedStats[0]);
    }

    [Fact]
    public void OnlyAnExhaustOtherThanTheDefaultReportsItsAchievement()
    {
        var achievements = host.Main.AchievementController!;
        achievements.AchievementDefinitions!.Achievements.Add(new Achievement { BaseKey = AchievementHelper.ID_EQUIP_EXHAUST, NumericId = 6 });
        achievements.Setup();
        var reported = new List<string>();
        achievements.AchivementCompleted += a => reported.Add(a.Id);
        Equipment.Equip(Equipment.Exhausts[0]);
        Assert.Equal("exhaust_basic", Record.EquippedExhaustId);
        Assert.Empty(reported);

        // The content has a single exhaust and it is the default, so a second one is put into the
        // live list to have something else to equip.
        Equipment.Exhausts.Add(Named<ExhaustItem>("exhaust_flare"));
        Equipment.Equip(Equipment.Exhausts[1]);
        // The report is looked for after a step, so the test does not demand that it arrives
        // inside Equip itself.
        host.Step();
        Assert.Equal("exhaust_flare", Record.EquippedExhaustId);
        Assert.Equal(["EQUIP_EXHAUST"], reported);
    }

    [Fact]
    public void ADuplicatePartPaysTheSaleTierOfItsQualityAndABetterOneRaisesIt()
    {
        // A part's quality is also kept as a purchase count in the shop record, under "part_", the
        // item id and the part name: Common is 1, Rare is 2 and Epic is 3.
        Equipment.ConfirmCollectable(Part("jetpack_falcon", ItemType.Jetpack, Item.Parts.Jet, Quality.Rare, "part_a"));
        var progress = Record.Jetpacks["jetpack_falcon"];
        Assert.Equal(Quality.Rare, progress.UnlockedPartsQuality[(int)Item.Parts.Jet]);
        Assert.Equal(2, Shop.GetItemPurchaseCount("part_jetpack_falcon_jet"));
        Assert.Single(Record.NewUpgradeParts);
        Assert.Equal(0, Wallet.GetBalance());

        // A Common part under a Rare one is a duplicate. The quality stays, the wallet gets 20
        // coins for a Common sale, and no new upgrade part is noted.
        Equipment.ConfirmCollectable(Part("jetpack_falcon", ItemType.Jetpack, Item.Parts.Jet, Quality.Common));
        Assert.Equal(Quality.Rare, progress.UnlockedPartsQuality[(int)Item.Parts.Jet]);
        Assert.Equal(20, Wallet.GetBalance());
        Assert.Single(Record.NewUpgradeParts);

        // Epic beats Rare, so the part is raised and noted as new a second time, and nothing is
        // paid: the balance stays at 20.
        Equipment.ConfirmCollectable(Part("jetpack_falcon", ItemType.Jetpack, Item.Parts.Jet, Quality.Epic));
        Assert.Equal(Quality.Epic, progress.UnlockedPartsQuality[(int)Item.Parts.Jet]);
        Assert.Equal(3, Shop.GetItemPurchaseCount("part_jetpack_falcon_jet"));
        Assert.Equal(2, Record.NewUpgradeParts.Count);
        Assert.Equal(20, Wallet.GetBalance());
        // Three parts were confirmed but just the first carried a unique id, so it alone is
        // remembered as collected.
        Assert.Equal(["part_a"], Record.CollectedStoryCollectables);
    }

    /// <summary>
    /// In the first case the repeated unique id is refused even though a Common duplicate of this
    /// jetpack could be sold. In the other two the second part is worse than the first and has no
    /// unique id, so it goes to the sale, where no price exists for None, nor for a Rare part of
    /// this skin.
    /// </summary>
    [Theory]
    [InlineData("jetpack_falcon", ItemType.Jetpack, Item.Parts.Tank, Quality.Common, "part_a", Quality.Common, "part_a", "Unique item already collected!")]
    [InlineData("jetpack_falcon", ItemType.Jetpack, Item.Parts.Tank, Quality.Rare, null, Quality.None, null, "Sale value not set up for item part_jetpack_falcon_tank with Quality None")]
    [InlineData("armor_bulwark_skin", ItemType.Skin, Item.Parts.Skin, Quality.Epic, null, Quality.Rare, null, "Sale value not set up for item part_armor_bulwark_skin_skin with Quality Rare")]
    public void ConfirmingAUniquePartTwiceOrADuplicateWithoutSaleTierIsAnError(
        string itemId, ItemType type, Item.Parts part, Quality first, string? firstId, Quality second, string? secondId, string message)
    {
        Equipment.ConfirmCollectable(Part(itemId, type, part, first, firstId));
        var ex = Assert.Throws<InvalidOperationException>(() => Equipment.ConfirmCollectable(Part(itemId, type, part, second, secondId)));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void AnItemIsNewOncePerNewPartWhenAllItsPartsAreInAndItsArmourSkinIsThenUnlocked()
    {
        Equipment.ConfirmCollectable(Part("armor_bulwark", ItemType.Armor, Item.Parts.Helmet, Quality.Common));
        Equipment.ConfirmCollectable(Part("armor_bulwark", ItemType.Armor, Item.Parts.Body, Quality.Rare));
        Assert.Empty(Equipment.NewItems);
        // With two of three parts in, the call must do nothing; it is safe to make before the
        // armour is complete.
        Equipment.unlockArmorSkinsIfNecessary();
        Assert.Equal(0, Shop.GetItemPurchaseCount("part_armor_bulwark_skin_skin"));

        Equipment.ConfirmCollectable(Part("armor_bulwark", ItemType.Armor, Item.Parts.Pants, Quality.Common));
        var armor = Equipment.GetItem("armor_bulwark", ItemType.Armor)!;
        // The list has one entry per new part, not per item: three new parts of one armour give
        // the armour three times. Code that wants distinct items has to remove the repeats.
        Assert.Equal([armor, armor, armor], Equipment.NewItems);
        Assert.NotSame(Equipment.NewItems, Equipment.NewItems);
        // Parts of Common, Rare and Common total Common, so a single better part does not lift the
        // whole item.
        Assert.Equal(Quality.Common, Record.Armor["armor_bulwark"].GetTotalQuality());

        // The skin is unlocked by this call and not by confirming the last part, so it has to
        // follow the confirmations.
        Equipment.unlockArmorSkinsIfNecessary();
        Assert.Equal(1, Shop.GetItemPurchaseCount("part_armor_bulwark_skin_skin"));
        Assert.Equal(Quality.Common, Record.Skins["armor_bulwark_skin"].UnlockedPartsQuality[(int)Item.Parts.Skin]);
        var skin = Equipment.GetItem("armor_bulwark_skin", ItemType.Skin)!;
        Assert.Single(skin.GetCollectedParts());
    }

    [Fact]
    public void AnItemWithoutPartsIsCompleteAtOnce()
    {
        // An item that requires no parts has nothing missing and counts as complete, with an empty
        // list of collected parts.
        var basic = Equipment.GetItem("jetpack_basic", ItemType.Jetpack)!;
        Assert.Empty(basic.GetCollectedParts());
        Assert.True(basic.IsComplete);
        Assert.False(Equipment.GetItem("jetpack_falcon", ItemType.Jetpack)!.IsComplete);
    }

    [Fact]
    public void AvailabilityIsAnnouncedOnlyWhenItFlips()
    {
        var heard = new List<bool>();
        Equipment.UpgradeAvailabilityChanged += heard.Add;
        Assert.False(Equipment.HasAvailableUpgrades);

        // The wallet change alone triggers the check. 45 coins cover the fuel upgrade,
        // availability turns from false to true, and the event passes on the new value.
        Wallet.AddBalance(45);
        Assert.Equal([true], heard);
        // Only the fuel upgrade (40) of the default jetpack is affordable; companions wait for shooting.
        Assert.Equal(1, Equipment.AvailableUpgradesCountForItemType(ItemType.Jetpack));
        Assert.Equal(0, Equipment.AvailableUpgradesCountForItemType(ItemType.Armor));

        // At 145 coins more upgrades become affordable, but availability was already true, so the
        // count grows without an event.
        Wallet.AddBalance(100);
        Assert.Equal([true], heard);
        Assert.True(Equipment.AvailableUpgradesCountForItemType(ItemType.Jetpack) > 1);

        Wallet.SetBalance(0);
        Assert.Equal([true, false], heard);
        Assert.False(Equipment.HasAvailableUpgrades);
        // One coin buys nothing, so availability stays false and the balance change goes
        // unannounced.
        Wallet.SetBalance(1);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void AStatSelectionIsStoredAsGiven()
    {
        // The level is not checked against purchases: 7 is stored although no level was bought.
        Equipment.UpdateItemStatSelection(ItemType.Armor, "armor_basic", 2, 7);
        Assert.Equal(7, Record.Armor["armor_basic"].SelectedStats[2]);
        // The message names GetItemProgress because the kind is rejected while the progress is
        // looked up, before anything is stored.
        var ex = Assert.Throws<InvalidOperationException>(() => Equipment.UpdateItemStatSelection(ItemType.Unknown, "x", 0, 1));
        Assert.Equal("GetItemProgress for ItemType Unknown not yet implemented", ex.Message);
    }

    [Fact]
    public void CleanupForgetsTheManagerAndItsSubscriptions()
    {
        // The old manager is kept in a local, since Instance no longer leads to it after Cleanup.
        var old = Equipment;
        int heard = 0;
        old.UpgradeAvailabilityChanged += _ => heard++;
        old.Cleanup();
        Assert.NotSame(old, EquipmentManager.Instance);
        Wallet.AddBalance(500);
        Assert.Equal(0, heard);
        // The replacement knows of the 500 coins, while the old manager's listener heard nothing
        // of them.
        Assert.True(EquipmentManager.Instance.HasAvailableUpgrades);
    }
}
