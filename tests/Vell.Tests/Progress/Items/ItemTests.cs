/*
 * Checks the rules that tie an item kind to its class, stats, parts and texts, and the progress a
 * player holds for one item. The kind is an ItemType, Item.GetType turns it into a class, and the
 * generic class operations lead from the class back to the kind and its keys. Kinds and Classes
 * are tables shared by the theories, so a changed kind is corrected there. Stats are addressed by
 * index throughout: in progress levels, in temporary levels and in upgrade costs. Most tests work
 * on plain objects; the one that reads translations and the equipment list needs a VellHost.
 */
using Xunit;

namespace Vell.Tests;

/// <summary>The item kinds, their progress templates and class operations, and the player's progress of one item.</summary>
public class ItemTests
{
    /// <summary>
    /// Goes through the same kind-to-class map that the tests check, and needs a parameterless
    /// constructor on the class found.
    /// </summary>
    static Item New(ItemType type) => (Item)Activator.CreateInstance(Item.GetType(type))!;

    /// <summary>
    /// The result is the lowest quality, so one part at None pulls the whole item to None. No parts
    /// at all also gives None, and a value above the scale, here 7, is cut down to Legendary.
    /// </summary>
    public static TheoryData<Quality[], Quality> TotalQualities => new()
    {
        { [], Quality.None },
        { [Quality.Rare, Quality.Common, Quality.Epic], Quality.Common },
        { [Quality.Epic, Quality.Legendary], Quality.Epic },
        { [(Quality)7], Quality.Legendary },
        { [Quality.Rare, Quality.None], Quality.None },
    };

    [Theory]
    [MemberData(nameof(TotalQualities))]
    public void TheTotalQualityIsTheLowestPartQuality(Quality[] parts, Quality expected)
    {
        var progress = new ItemProgress();
        // The keys start at 1 and merely keep the entries apart; the expected total depends on the
        // stored qualities, not on which part holds them.
        for (int i = 0; i < parts.Length; i++) progress.UnlockedPartsQuality[i + 1] = parts[i];
        Assert.Equal(expected, progress.GetTotalQuality());
    }

    [Fact]
    public void APartNeverCollectedReportsCommonAndNotUnlocked()
    {
        // A missing part still reports Common, so the quality alone cannot show whether it was
        // collected; the second value of the pair has to be read for that.
        var progress = new ItemProgress { UnlockedPartsQuality = { [(int)Item.Parts.Body] = Quality.Epic } };
        Assert.Equal((Quality.Common, false), progress.GetQualityUnlocked(Item.Parts.Helmet));
        Assert.Equal((Quality.Epic, true), progress.GetQualityUnlocked(Item.Parts.Body));
    }

    /// <summary>
    /// Each row holds the kind, its number of upgradable stats and the parts it is built from. The
    /// parts may stand in any order, as both sides are sorted before they are compared.
    /// </summary>
    public static TheoryData<ItemType, int, Item.Parts[]> Kinds => new()
    {
        { ItemType.Jetpack, 4, [Item.Parts.Controller, Item.Parts.Jet, Item.Parts.Tank] },
        { ItemType.Armor, 3, [Item.Parts.Helmet, Item.Parts.Body, Item.Parts.Pants] },
        { ItemType.Companion, 4, [Item.Parts.Casing, Item.Parts.Optics, Item.Parts.Processor] },
        { ItemType.Skin, 0, [Item.Parts.Skin] },
        { ItemType.Exhaust, 0, [Item.Parts.Exhaust] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EmptyProgressHoldsEveryStatAtZeroAndIsFreshOnEveryCall(ItemType type, int stats, Item.Parts[] parts)
    {
        // The shared rows carry the parts for the preview test; this test has no use for them.
        _ = parts;
        var first = Item.emptyProgress(type);
        Assert.Equal(Enumerable.Range(0, stats), first.SelectedStats.Keys.Order());
        Assert.All(first.SelectedStats.Values, level => Assert.Equal(0, level));
        Assert.Empty(first.UnlockedPartsQuality);

        // The first result is changed on purpose. If emptyProgress handed out a shared object, one
        // player's levels and parts would show up in the next empty progress.
        first.SelectedStats[0] = 5;
        first.UnlockedPartsQuality[1] = Quality.Epic;
        var second = Item.emptyProgress(type);
        Assert.NotSame(first, second);
        Assert.All(second.SelectedStats.Values, level => Assert.Equal(0, level));
        Assert.Empty(second.UnlockedPartsQuality);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PreviewProgressTakesTheTemporaryLevelsAndHoldsTheKindsPartsAtCommon(ItemType type, int stats, Item.Parts[] parts)
    {
        var item = New(type);
        // The temporary levels 1, 2, 3, 4 in stat order, set through the fields of each kind.
        var temporary = item.GetType().GetFields().Where(f => f.Name.StartsWith("Temporary", StringComparison.Ordinal)).ToArray();
        // A kind without stats must have no such field, and a new stat needs a field with this
        // prefix or the count no longer agrees.
        Assert.Equal(stats, temporary.Length);
        // The i-th field found gets i + 1, so the check relies on reflection listing the fields in
        // stat order. For a jetpack the preview must then hold 0:1, 1:2, 2:3 and 3:4.
        for (int i = 0; i < temporary.Length; i++) temporary[i].SetValue(item, i + 1);

        var first = item.temporaryProgress!;
        Assert.Equal(Enumerable.Range(0, stats).ToDictionary(i => i, i => i + 1), first.SelectedStats);
        Assert.Equal(parts.Order(), first.UnlockedPartsQuality.Keys.Select(k => (Item.Parts)k).Order());
        Assert.All(first.UnlockedPartsQuality.Values, q => Assert.Equal(Quality.Common, q));
        Assert.Equal(type, item.ItemType);

        // Reading temporaryProgress builds a new object each time, so a change to an earlier one
        // is lost: level 9 does not come back, and stat 0 is again 1, or absent for a kind without
        // stats.
        first.SelectedStats[0] = 9;
        Assert.NotSame(first, item.temporaryProgress);
        Assert.Equal(stats == 0 ? 0 : 1, item.temporaryProgress!.SelectedStats.GetValueOrDefault(0));
    }

    [Fact]
    public void StatPricesAreMappedByStatIndex()
    {
        // The lists differ in length and content, so two swapped stats would show. An empty price
        // list still keeps its index in the map, with a count of zero upgrades.
        var jetpack = new JetpackItem { CostsSpeed = [1], CostsFuel = [2, 2], CostsThrust = [3, 3, 3], CostsHandling = [] };
        var costs = jetpack.StatsUpgradeCosts;
        Assert.Equal([0, 1, 2, 3], costs.Keys.Order());
        Assert.Equal([[1], [2, 2], [3, 3, 3], []], Enumerable.Range(0, 4).Select(i => costs[i]));
        Assert.Equal((1, 2, 3, 0), (jetpack.upgradesCountSpeed, jetpack.upgradesCountFuel, jetpack.upgradesCountThrust, jetpack.upgradesCountHandling));

        var armor = new ArmorItem { CostsHealth = [5], CostsMagnetPower = [6, 6], CostsMagnetRadius = [7, 7, 7] };
        Assert.Equal([[5], [6, 6], [7, 7, 7]], Enumerable.Range(0, 3).Select(i => armor.StatsUpgradeCosts[i]));
        Assert.Equal((1, 2, 3), (armor.upgradesCountHealth, armor.upgradesCountMagentPower, armor.upgradesCountMagnetRadius));

        // The companion's indices run damage then reload for single shot, followed by damage then
        // reload for Gatling; the level order in CompanionStats is the same.
        var companion = new CompanionItem { CostsDamageSingleShot = [1], CostsReloadSpeedSingleShot = [2], CostsDamageGatling = [3], CostsReloadSpeedGatling = [4] };
        Assert.Equal([[1], [2], [3], [4]], Enumerable.Range(0, 4).Select(i => companion.StatsUpgradeCosts[i]));
        Assert.Empty(new SkinItem().StatsUpgradeCosts);
        Assert.Empty(new ExhaustItem().StatsUpgradeCosts);
    }

    /// <summary>
    /// None and an undefined mode are refused even when the companion has both weapons.
    /// HasMultipleModes looks at the two flags and not at the mode asked for.
    /// </summary>
    [Theory]
    [InlineData(true, false, WeaponMode.SingleShot, true)]
    [InlineData(true, false, WeaponMode.Gatling, false)]
    [InlineData(false, true, WeaponMode.Gatling, true)]
    [InlineData(false, true, WeaponMode.SingleShot, false)]
    [InlineData(true, true, WeaponMode.None, false)]
    [InlineData(true, true, (WeaponMode)9, false)]
    public void ACompanionSupportsTheModesItHas(bool single, bool gatling, WeaponMode mode, bool expected)
    {
        var companion = new CompanionItem { SingleShot = single, Gatling = gatling };
        Assert.Equal(expected, companion.SupportsWeaponmode(mode));
        Assert.Equal(single && gatling, companion.HasMultipleModes);
    }

    /// <summary>
    /// The last row is the base class: it maps to Unknown, has empty texts and no stats enum.
    /// </summary>
    public static TheoryData<Type, ItemType, string, string, Type?> Classes => new()
    {
        { typeof(JetpackItem), ItemType.Jetpack, "ui/equipment/title_jetpack", "stats/jetpack/", typeof(JetpackItem.Stats) },
        { typeof(ArmorItem), ItemType.Armor, "ui/equipment/title_armor", "stats/armor/", typeof(ArmorItem.Stats) },
        { typeof(CompanionItem), ItemType.Companion, "ui/equipment/title_companion", "stats/companion/", typeof(CompanionItem.Stats) },
        { typeof(SkinItem), ItemType.Skin, "ui/equipment/title_skin", "skins/", typeof(SkinItem.Stats) },
        { typeof(ExhaustItem), ItemType.Exhaust, "ui/equipment/title_exhaust", "exhaust/", typeof(ExhaustItem.Stats) },
        { typeof(Item), ItemType.Unknown, "", "", null },
    };

    /// <summary>
    /// The item class is known only at run time here, so the generic method is found by reflection.
    /// Name and argument count must single out one overload; Single throws when none or several
    /// fit.
    /// </summary>
    static object? Call(string name, Type t, params object?[] args) =>
        typeof(Item).GetMethods().Single(m => m.Name == name && m.IsGenericMethodDefinition && m.GetParameters().Length == args.Length)
            .MakeGenericMethod(t).Invoke(null, args);

    [Theory]
    [MemberData(nameof(Classes))]
    public void TheClassOperationsFollowTheItemClass(Type itemClass, ItemType type, string title, string category, Type? stats)
    {
        Assert.Equal(type, Call("GetItemType", itemClass));
        // The brackets pass one argument that is null; a bare null would become the whole argument
        // array. The kind comes from the type argument, so a null item still gets the right
        // answer.
        Assert.Equal(type, Call("GetItemType", itemClass, [null]));
        // With false the title is the bare localization key; the test with a host below asks for
        // the translated text.
        Assert.Equal(title, Call("GetItemTitle", itemClass, false));
        Assert.Equal(category, Call("GetLocalizationCategory", itemClass));
        // The reverse direction must agree: kind to class and class to kind are two mappings that
        // have to be kept in step when a kind is added.
        Assert.Equal(itemClass, Item.GetType(type));
        // The row of the base class has no stats type, so no instance is made for it.
        if (stats != null) Assert.Equal(stats, New(type).GetItemStatsType());
    }

    [Fact]
    public void AnUnknownKindMapsToTheBaseClassAndTheTitleIsTranslatedInUpperCase()
    {
        using var host = new VellHost();
        // An undefined kind falls back to the base class instead of throwing.
        Assert.Equal(typeof(Item), Item.GetType((ItemType)42));
        Assert.Equal("ARMOUR", Item.GetItemTitle<ArmorItem>(true));
        Assert.Equal("Rookie Pack", EquipmentManager.Instance.GetItem("jetpack_basic")!.NameLocalized);
        // The base class has an empty title key, and asking for its translation leaves it empty.
        Assert.Equal("", Item.GetItemTitle<Item>(true));
    }

    [Fact]
    public void TheRequiredPartIsTheFirstEntryOfThatPartOrAnEmptyOne()
    {
        var armor = new ArmorItem();
        armor.UnlockPartsRequired.Add(new Item.ItemUnlockPart { Id = Item.Parts.Helmet });
        armor.UnlockPartsRequired.Add(new Item.ItemUnlockPart { Id = Item.Parts.Body });
        Assert.Equal(Item.Parts.Body, armor.GetRequiredPart(Item.Parts.Body).Id);
        // A part that is not required gives an entry with Id 0 and no sprites, not null, so a
        // caller must compare the Id to learn whether the part was found.
        var missing = armor.GetRequiredPart(Item.Parts.Pants);
        Assert.Equal((Item.Parts)0, missing.Id);
        Assert.Null(missing.UnlockPartSprite);
        Assert.Null(missing.UnlockPartOutlineSprite);
    }

    /// <summary>
    /// The hash is tier ^ quality, so tier 2 with Epic gives 2 ^ 3 = 1. Tier 3 with Rare gives 3 ^
    /// 2 = 1 as well: equal hashes do not mean equal values, and Equals has to compare both fields.
    /// </summary>
    [Theory]
    [InlineData(2, Quality.Epic, 2, Quality.Epic, true)]
    [InlineData(2, Quality.Epic, 3, Quality.Epic, false)]
    [InlineData(2, Quality.Epic, 2, Quality.Rare, false)]
    public void QualiTiersAreEqualByBothFieldsAndHashAsTierXorQuality(int tierA, Quality qualityA, int tierB, Quality qualityB, bool equal)
    {
        var a = new QualiTier(tierA, qualityA);
        var b = new QualiTier(tierB, qualityB);
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a == b);
        Assert.Equal(tierA ^ (int)qualityA, a.GetHashCode());
        // The default value of the struct equals tier 0 with quality None, so an unset QualiTier
        // reads as exactly that.
        Assert.Equal(new QualiTier(0, Quality.None), default);
    }

    [Fact]
    public void APartFromAChestCarriesItsTierQualityKindAndSlot()
    {
        var part = new ItemPart(2, Quality.Rare, ItemType.Armor, 1);
        Assert.Equal(new QualiTier(2, Quality.Rare), part.QualiTier);
        Assert.Equal((ItemType.Armor, 1), (part.Type, part.Slot));
        // The icon name counts tiers from one, so the stored tier 2 becomes T3; slot 1 of the
        // armor kind supplies the last word.
        Assert.Equal("Armor_T3_Vest", ItemProvider.GetIconImageName(part));
    }
}
