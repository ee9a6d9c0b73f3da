/*
 * Guards the stored format of the progress record and the operations that read it back. Reflection
 * lists the serialized fields of the record types and compares names and order with fixed tables,
 * and enumeration members are checked against their stored numbers. FilledRecord builds one record
 * with values in saved and process-only members, which the round-trip test encodes and decodes in
 * memory, without a host or data folder. The remaining tests call the record directly for its
 * optional maps, piggy bank, chest thresholds and item lookup.
 */
using System.Reflection;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The saved progress record: its stored field order, a round trip through the framework's serializer and the record's own operations.</summary>
public class SavedRecordTests
{
    /// <summary>
    /// These are field names, private ones included, as they appear in stored data; their case and
    /// order count. Adding, renaming or moving a saved field of VellGameProgress makes the test
    /// fail until this table matches.
    /// </summary>
    static readonly string[] RecordFields =
    [
        "debugButtonIds", "AdsLevelFinished", "lastSelectedWorldIndex", "lastSelectedLevelIndex", "UnopenedChests",
        "lastStarRewardCollected", "jetpacks", "collectedStoryCollectables", "equippedJetpackId", "armor", "equippedArmorId",
        "companions", "equippedCompanionId", "skins", "equippedSkinId", "exhausts", "equippedExhaustId", "tier", "achievements",
        "unlocks", "selectedWeaponMode", "levelProgress", "piggyBankData", "newUpgradeParts", "skipGraphs", "tutorialsShown",
        "modeSwitchShownFirst", "modeSwitchShownSecond", "ConsecutiveDeaths",
    ];

    /// <summary>The fields the serializer writes for the type, in its order (declaration order, not-saved ones left out).</summary>
    static string[] SavedFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();

    /// <summary>
    /// Fields are listed for the type itself, without inherited ones: UpgradePartCollectableInfo
    /// has its own four here, while UniqueId, which it also carries, is listed under
    /// CollectableInfo.
    /// </summary>
    public static TheoryData<Type, string[]> NestedRecords => new()
    {
        { typeof(VellGameProgress), RecordFields },
        { typeof(VellGameSession), ["Deaths", "DmgTaken", "Coins", "LandedOnHiddenPlatform", "CollectableInfos", "FuelCollected", "FuelCollectablesCollected", "KillCount", "DistanceTravelled", "EnergyCells", "genericObjectiveValues"] },
        { typeof(ItemProgress), ["SelectedStats", "UnlockedPartsQuality"] },
        { typeof(ChestInfo), ["QualiTier", "Drops"] },
        { typeof(QualiTier), ["Tier", "Quality"] },
        { typeof(DropGold), ["GoldAmount"] },
        { typeof(DropItemPart), ["ItemPart"] },
        { typeof(ItemPart), ["QualiTier", "Type", "Slot"] },
        { typeof(CollectableInfo), ["CollectableType", "UniqueId"] },
        { typeof(UpgradePartCollectableInfo), ["ItemType", "ItemPart", "ItemId", "Quality"] },
        { typeof(StageProgress), ["FulfilledObjectives", "Retries", "FoundHiddenStage", "TimeRecord"] },
        { typeof(StageObjective), ["ObjectiveType", "Value", "GenericObjectiveIndex", "GenericConditionOperator", "genericLocalizationKey", "HardMode"] },
        { typeof(PiggyBankData), ["CreatedAt", "Currency"] },
    };

    /// <summary>
    /// Reflection promises no order for fields, so SavedFields sorts by metadata token, which
    /// follows declaration order. The array comparison covers both order and length.
    /// </summary>
    [Theory]
    [MemberData(nameof(NestedRecords))]
    public void SavedFieldsFollowTheStoredOrder(Type type, string[] expected) => Assert.Equal(expected, SavedFields(type));

    [Fact]
    public void StoredEnumerationValuesAreTheStoredFormat()
    {
        // Enum.GetValues returns members sorted by value, so an added, removed or renumbered
        // member breaks the list. StageUnlock.None is 1, not 0: it occupies a bit of its own,
        // which matters when unlock flags are compared.
        Assert.Equal([1, 2, 4, 8], Enum.GetValues<StageUnlock>().Select(v => (int)v));
        Assert.Equal(1, (int)StageUnlock.None);
        Assert.Equal([1, 2, 3, 10, 11, 12, 20, 21, 22, 30, 40], Enum.GetValues<Item.Parts>().Select(v => (int)v));
        Assert.Equal(7, (int)TutorialId.FirstNewEquipment);
        Assert.Equal(5, (int)CollectableType.EnergyCell);
        Assert.Equal(9, (int)ObjectiveType.NoKill);
        Assert.Equal(5, (int)Condition.Operator.IsSet);
    }

    static VellGameProgress FilledRecord()
    {
        var record = new VellGameProgress { AdsLevelFinished = 3, LastSelectedWorldIndex = 2, LastSelectedLevelId = "w2_s3", ConsecutiveDeaths = 4, modeSwitchShownFirst = true };
        // Drops holds two different drop types, so decoding has to restore the concrete type of an
        // entry and not just a common base.
        record.UnopenedChests.Add(new ChestInfo { QualiTier = new QualiTier(1, Quality.Epic), Drops = { new DropGold { GoldAmount = 40 }, new DropItemPart { ItemPart = new ItemPart { Type = ItemType.Armor, Slot = 2 } } } });
        record.SetItemProgress(ItemType.Jetpack, "jet_a", new ItemProgress { SelectedStats = { [0] = 2 }, UnlockedPartsQuality = { [(int)Item.Parts.Tank] = Quality.Rare } });
        record.EquippedJetpackId = "jet_a";
        record.CollectedStoryCollectables.Add("coin_17");
        record.Unlocks = StageUnlock.Boost | StageUnlock.Rope;
        record.SelectedWeaponMode = WeaponMode.Gatling;
        var stage = new StageInfo { Id = "w2_s3" };
        // GetStageProgress creates the entry under the stage's id. Just the middle one of its
        // three objective slots is filled, so the round trip has to keep empty slots and the array
        // length.
        var progress = record.GetStageProgress(stage);
        progress.FulfilledObjectives[1] = new StageObjective { ObjectiveType = ObjectiveType.NoDmg, HardMode = true };
        progress.TimeRecord = 41.5f;
        progress.Retries = 2;
        record.AddToPiggyBank(120);
        record.NewUpgradeParts.Add(new UpgradePartCollectableInfo { ItemId = "jet_a", ItemPart = Item.Parts.Jet, Quality = Quality.Epic, UniqueId = "part_1" });
        record.SkipGraphs["intro"] = true;
        record.TutorialsShown[TutorialId.EnergyCell] = true;
        record.Achievements.Add(new AchievementProgress(new Achievement { BaseKey = "death_10", CurrentValue = 3 }));
        record.OverallSession!.Coins = 900;
        record.OverallSession.CollectableInfos.Add(new CollectableInfo { CollectableType = CollectableType.Currency, UniqueId = "coin_17" });
        record.OverallSession.SetGenericObjectiveValue(2, 7f);
        // This flag and the seed below belong to process-only state: they get non-default values
        // so that a loaded false and 0 prove they were not stored.
        record.VolatileData.InstantStartLevel = true;
        record.EndlessTryData.Seed = 99;
        _ = record.StarRewards;
        return record;
    }

    [Fact]
    public void ARecordRoundTripsThroughTheSerializerAndTheProcessOnlyPartsComeBackFresh()
    {
        var loaded = Serializer.decodeBinary<VellGameProgress>(Serializer.encodeToBinary(FilledRecord()))!;

        Assert.Equal(3, loaded.AdsLevelFinished);
        Assert.Equal("w2_s3", loaded.LastSelectedLevelId);
        Assert.Equal(2, loaded.LastSelectedWorldIndex);
        Assert.Equal(4, loaded.ConsecutiveDeaths);
        Assert.True(loaded.modeSwitchShownFirst);
        var chest = Assert.Single(loaded.UnopenedChests);
        Assert.Equal(new QualiTier(1, Quality.Epic), chest.QualiTier);
        Assert.Equal(40, Assert.IsType<DropGold>(chest.Drops[0]).GoldAmount);
        Assert.Equal(2, Assert.IsType<DropItemPart>(chest.Drops[1]).ItemPart!.Slot);
        // A null id means the equipped item, so this returns jet_a and its progress. An empty id,
        // by contrast, finds nothing.
        var (id, jet) = loaded.GetItemProgress(ItemType.Jetpack, null);
        Assert.Equal("jet_a", id);
        Assert.Equal(2, jet!.SelectedStats[0]);
        Assert.Equal(Quality.Rare, jet.UnlockedPartsQuality[(int)Item.Parts.Tank]);
        Assert.Equal(["coin_17"], loaded.CollectedStoryCollectables);
        Assert.True(loaded.BoostUnlocked && loaded.HookUnlocked && !loaded.ShootingUnlocked);
        Assert.Equal(WeaponMode.Gatling, loaded.SelectedWeaponMode);
        var stage = loaded.GetLevelData("w2_s3")!;
        Assert.Null(stage.FulfilledObjectives[0]);
        Assert.True(stage.FulfilledObjectives[1]!.HardMode);
        Assert.Equal(3, stage.FulfilledObjectives.Length);
        Assert.Equal(41.5f, stage.TimeRecord);
        Assert.Equal(2, stage.Retries);
        Assert.Equal(120, loaded.GetPiggyBankContents());
        Assert.Equal(Quality.Epic, Assert.Single(loaded.NewUpgradeParts).Quality);
        Assert.True(loaded.SkipGraphs["intro"]);
        Assert.True(loaded.TutorialsShown[TutorialId.EnergyCell]);
        Assert.Equal(3f, Assert.Single(loaded.Achievements).CurrentValue);
        Assert.Equal(900, loaded.OverallSession!.Coins);
        Assert.Equal("coin_17", Assert.Single(loaded.OverallSession.CollectableInfos).UniqueId);
        Assert.Equal(7f, loaded.OverallSession.GetGenericObjectiveValue(2));

        // Process-only members are back at their defaults after decoding, yet must not be null,
        // although a deserializer need not run constructors or field initializers.
        Assert.False(loaded.VolatileData.InstantStartLevel);
        Assert.Equal(0, loaded.EndlessTryData.Seed);
        Assert.Equal(6, loaded.StarRewards.Count);
        Assert.Null(loaded.CurrentSession);
    }

    [Fact]
    public void ARecordStoredWithoutTheOptionalMapsCreatesThemOnFirstRead()
    {
        var record = new VellGameProgress();
        // Clears the private field before encoding to get a record stored without this map. The
        // field is looked up by its name as text, so renaming it makes GetField return null and
        // the test fail here.
        typeof(VellGameProgress).GetField("skipGraphs", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(record, null);
        var loaded = Serializer.decodeBinary<VellGameProgress>(Serializer.encodeToBinary(record))!;

        Assert.Empty(loaded.SkipGraphs);
        Assert.Empty(loaded.TutorialsShown);
        // No piggy bank exists until something is added, and the full check has to cope with that
        // and answer false.
        Assert.Null(loaded.PiggyBank);
        Assert.False(loaded.IsPiggyBankFull);
    }

    [Fact]
    public void ThePiggyBankFillsUpTo750()
    {
        var record = new VellGameProgress();
        record.AddToPiggyBank(500);
        Assert.False(string.IsNullOrEmpty(record.PiggyBank!.CreatedAt));
        // 500 + 500 would be 1000, but the contents stop at 750.
        record.AddToPiggyBank(500);
        Assert.Equal(750, record.GetPiggyBankContents());
        Assert.True(record.IsPiggyBankFull);
    }

    /// <summary>
    /// The result is the next threshold itself, not the stars still missing: 7 collected gives 10,
    /// not 3. With 30 collected no further threshold is left and int.MaxValue is returned.
    /// </summary>
    [Theory]
    [InlineData(30, int.MaxValue)]
    [InlineData(7, 10)]
    [InlineData(0, 5)]
    public void TheNextChestNeedsTheNextStarCountOfTheTable(int collected, int needed) =>
        Assert.Equal(needed, new VellGameProgress { LastStarRewardCollected = collected }.GetStarsNeededForNextChest());

    [Fact]
    public void ItemProgressIsFoundStoredOrRefused()
    {
        var record = new VellGameProgress { EquippedJetpackId = "jet_a" };

        // An empty id gives nothing and adds no entry, even though a jetpack is equipped.
        Assert.Equal((null, null), record.GetItemProgress(ItemType.Jetpack, ""));
        Assert.Empty(record.Jetpacks);
        // An id not yet stored gets a new entry, and the returned object is the stored instance,
        // so changes to it go straight into the record.
        var (id, fresh) = record.GetItemProgress(ItemType.Jetpack, "jet_b");
        Assert.Equal("jet_b", id);
        Assert.Same(fresh, record.Jetpacks["jet_b"]);

        var get = Assert.Throws<InvalidOperationException>(() => record.GetItemProgress(ItemType.Unknown, "x"));
        Assert.Equal("GetItemProgress for ItemType Unknown not yet implemented", get.Message);
        // An undefined value is formatted as its number, hence 9 in the message where a declared
        // member shows its name.
        var set = Assert.Throws<InvalidOperationException>(() => record.SetItemProgress((ItemType)9, "x", new ItemProgress()));
        Assert.Equal("SetItemProgress for ItemType 9 not yet implemented", set.Message);
    }
}
