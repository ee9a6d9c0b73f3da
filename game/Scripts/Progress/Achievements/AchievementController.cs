using System.Globalization;
using System.Text;
using Engine.Storage;
using Tarnwick;

namespace Vell;

/// <summary>
/// The game's achievement controller: derives every achievement the saved progress can show (stars per world,
/// bosses beaten, the speed run, the hidden stage, the campaign equipment, upgrades, coin chests, lifetime counters
/// and "ALL") whenever achievements are to be updated, and hands out the checker of each run. It only reads the
/// progress; the reports go through <see cref="AchievementHelper"/>.
/// </summary>
public class AchievementController : Tarnwick.AchievementController
{
    public const float SPEED_RUN_TIME = 3600f;

    /// <summary>The unique ids of the coin chests that count for "COLLECT_ALL_CHESTS".</summary>
    public string[] coinChestIds = [];

    /// <summary>The checker of the current run; replaced at every run start.</summary>
    public RuntimeAchievements? RuntimeAchievementsChecker { get; private set; }

    static VellGameProgress? Record => MainController.Progress?.CurrentProgress;

    public RuntimeAchievements GetRuntimeChecker() => RuntimeAchievementsChecker = new RuntimeAchievements();

    /// <summary>Saved entries that cannot be an achievement's state are taken out of the record and kept aside first.</summary>
    protected override void SynchronizeFromProgress()
    {
        var record = Record;
        if (record != null) keepDamagedEntriesAside(record.Achievements, MainController.Progress!.CurrentSlot);
        base.SynchronizeFromProgress();
    }

    /// <summary>
    /// Removes entries without an id, with a value that is not a finite number at least 0, or repeating an earlier
    /// id; their text goes to "achievements-slot{N}.damaged-TIME" in the data folder, with a warning naming it.
    /// </summary>
    internal static void keepDamagedEntriesAside(List<AchievementProgress> saved, int slot)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var damaged = new StringBuilder();
        int count = 0;
        for (int i = 0; i < saved.Count; i++)
        {
            var entry = saved[i];
            string? reason = entry == null ? "no entry"
                : string.IsNullOrEmpty(entry.Id) ? "no id"
                : !float.IsFinite(entry.CurrentValue) || entry.CurrentValue < 0f ? "value " + entry.CurrentValue.ToString(CultureInfo.InvariantCulture)
                : !seen.Add(entry.Id) ? "a repeated id"
                : null;
            if (reason == null) continue;
            damaged.Append(CultureInfo.InvariantCulture, $"{reason}: {entry?.ToString() ?? "null"}\n");
            saved.RemoveAt(i--);
            count++;
        }
        if (count == 0) return;
        GameProgressBase.AchievementProgressChanged = true;
        string name = "achievements-slot" + slot.ToString(CultureInfo.InvariantCulture);
        string? aside = PersistentData.Root.Length > 0 ? PersistentData.WriteDamaged(name, Encoding.UTF8.GetBytes(damaged.ToString())) : null;
        Log.Warn($"Progress slot {slot}: {count} achievement entr{(count == 1 ? "y" : "ies")} could not be read ({damaged.ToString().Split('\n')[0]}); "
            + (aside == null ? "they are dropped." : $"they are kept as {aside}."));
    }

    /// <summary>Reports everything the saved progress shows, then "ALL" once the others have landed.</summary>
    public override async Task UpdateAchievements()
    {
        var record = Record;
        if (record?.OverallSession == null) return;
        await Task.WhenAll(checkBiome(record), checkOverall(record), checkCoinChests(record));
        await checkAll();
        await base.UpdateAchievements();
    }

    Task checkBiome(VellGameProgress record)
    {
        var tasks = new List<Task>
        {
            AchievementHelper.UpdateFINISHED((int)record.GetCampaignCompletionPercentage()),
        };
        bool hiddenFound = false;
        foreach (var world in StageManager.Instance.Worlds)
        {
            if (world == null) continue;
            if (!hiddenFound)
                foreach (var stage in world.StageInfos)
                    if (stage != null && record.GetLevelData(stage.Id) is { FoundHiddenStage: true })
                    {
                        tasks.Add(AchievementHelper.UnlockHIDDEN_STAGE());
                        hiddenFound = true;
                        break;
                    }
            int stars = record.CollectedStars(world);
            switch (world.Order)
            {
                case 0:
                    tasks.Add(AchievementHelper.UpdateSTARS_MINE(stars));
                    if (stars >= 1) tasks.Add(AchievementHelper.UnlockFIRST_LEVEL());
                    break;
                case 1: tasks.Add(AchievementHelper.UpdateSTARS_JUNGLE(stars)); break;
                case 2: tasks.Add(AchievementHelper.UpdateSTARS_CORE(stars)); break;
                case 3: tasks.Add(AchievementHelper.UpdateSTARS_KINGDOM(stars)); break;
            }
            var boss = world.GetBossStage();
            if (boss == null || record.GetLevelData(boss.Id) is not { Completed: true }) continue;
            switch (world.Order)
            {
                case 0: tasks.Add(AchievementHelper.UnlockBIO_MINE()); break;
                case 1: tasks.Add(AchievementHelper.UnlockBIO_JUNGLE()); break;
                case 2: tasks.Add(AchievementHelper.UnlockBIO_CORE()); break;
                case 3:
                    ActivityHelper.EndCompletionActivity().Forget();
                    tasks.Add(AchievementHelper.UnlockBIO_KINGDOM());
                    if (record.OverallSession!.ScaledPlayTime <= SPEED_RUN_TIME) tasks.Add(AchievementHelper.UnlockSPEED_RUN());
                    break;
            }
        }
        return Task.WhenAll(tasks);
    }

    Task checkOverall(VellGameProgress record)
    {
        var session = record.OverallSession!;
        var tasks = new List<Task>
        {
            AchievementHelper.UpdateTRAVEL_DISTANCE(session.DistanceTravelled),
            AchievementHelper.UpdateCOLLECT_FUEL(session.FuelCollected),
            AchievementHelper.UpdateCOINS(session.Coins),
        };
        var campaign = EquipmentManager.Instance.AllItems.FindAll(i => i.Campaign && i.UnlockPartsRequired.Count > 0);
        if (campaign.TrueForAll(i => owns(record, i))) tasks.Add(AchievementHelper.UnlockCOLLECT_ALL_CAMPAIGN_EQUIPMENT());
        if (campaign.Exists(i => owns(record, i))) tasks.Add(AchievementHelper.UnlockFIRST_ITEM_PART());
        tasks.Add(CheckFullyUpgradedEquipment());
        return Task.WhenAll(tasks);
    }

    static bool owns(VellGameProgress record, Item item)
    {
        var items = item.ItemType switch
        {
            ItemType.Jetpack => record.Jetpacks,
            ItemType.Armor => record.Armor,
            ItemType.Companion => record.Companions,
            ItemType.Skin => record.Skins,
            ItemType.Exhaust => record.Exhausts,
            _ => null,
        };
        return items != null && items.TryGetValue(item.Id, out var progress) && progress != null && progress.GetTotalQuality() != Quality.None;
    }

    /// <summary>Reports "FULL_EQUIPMENT_UPGRADE" when some item has every stat upgrade of the shop bought.</summary>
    /// <exception cref="InvalidOperationException">An item of a kind outside the five (faults the task).</exception>
    public Task CheckFullyUpgradedEquipment()
    {
        try
        {
            var shop = Record?.ShopRecord;
            foreach (var item in EquipmentManager.Instance.AllItems)
                if (isFullyUpgraded(item, shop)) return AchievementHelper.UnlockFULL_EQUIPMENT_UPGRADE();
            return Task.CompletedTask;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }

    static bool isFullyUpgraded(Item item, ShopRecord? shop)
    {
        var costs = item.StatsUpgradeCosts;
        string[] stats = item.ItemType switch
        {
            ItemType.Jetpack => Enum.GetNames<JetpackItem.Stats>(),
            ItemType.Armor => Enum.GetNames<ArmorItem.Stats>(),
            ItemType.Companion => Enum.GetNames<CompanionItem.Stats>(),
            ItemType.Skin => Enum.GetNames<SkinItem.Stats>(),
            ItemType.Exhaust => Enum.GetNames<ExhaustItem.Stats>(),
            _ => throw new InvalidOperationException("Item type not recognized"),
        };
        bool anyEntry = false;
        for (int k = 0; k < stats.Length; k++)
        {
            var entry = ShopHelper.GetStatUpgradeShopInventoryItem(item.Id, stats[k]);
            if (entry == null) continue;
            anyEntry = true;
            int levels = costs.TryGetValue(k, out var list) ? list.Count : 0;
            if ((shop?.GetItemPurchaseCount(entry.ID) ?? 0) < levels) return false;
        }
        return anyEntry;
    }

    Task checkCoinChests(VellGameProgress record)
    {
        var collected = record.CollectedStoryCollectables;
        int count = 0;
        foreach (string id in coinChestIds)
            if (collected.Contains(id)) count++;
        return AchievementHelper.UpdateCOLLECT_ALL_CHESTS(count);
    }

    Task checkAll()
    {
        var list = Achievements;
        if (list == null) return Task.CompletedTask;
        int completed = 0;
        foreach (var achievement in list)
            if (achievement.Completed) completed++;
        return completed >= list.Count - 1 ? AchievementHelper.UnlockALL() : Task.CompletedTask;
    }
}
