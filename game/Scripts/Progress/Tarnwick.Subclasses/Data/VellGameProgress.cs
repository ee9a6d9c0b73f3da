/*
 * Holds a player's items, stage results, unlocks and currency savings, and answers questions about
 * them for the running game. The selected world index and stage id steer navigation: GetNextStage
 * reads them, the Select methods write them, and GetCurrentLevelInfo turns them into the stage
 * whose retries are counted. Stage results sit in one dictionary by stage id; GetStageProgress
 * adds a missing entry while GetLevelData only looks. Item calls all pass through Collection,
 * which picks the dictionary and equipped id of a type. Initialize must run before code relies on
 * default equipment.
 */
using System.Globalization;
using Tarnwick;

namespace Vell;

/// <summary>
/// The whole saved state of one player. Fields are saved in declaration order; the endless try, the run flags
/// and the star-reward table belong to the process and are made on first read, as are the skipped scene graphs
/// and the tutorials shown when a stored record lacks them.
/// </summary>
[Serializable]
public class VellGameProgress : GameProgress<VellGameSession>
{
    List<string>? debugButtonIds;
    public int AdsLevelFinished;
    /// <summary>
    /// A position in Worlds; GetNextStage indexes with it directly, so it has to stay within that
    /// list.
    /// </summary>
    int lastSelectedWorldIndex;
    /// <summary>
    /// Holds a stage's Id, not a number, despite its name: both Select methods store stage.Id here.
    /// </summary>
    string? lastSelectedLevelIndex;
    public List<ChestInfo> UnopenedChests = new();
    /// <summary>
    /// A star count, compared with the keys of StarRewards to find the next chest.
    /// </summary>
    int lastStarRewardCollected;
    Dictionary<string, ItemProgress> jetpacks = new();
    List<string> collectedStoryCollectables = new();
    string? equippedJetpackId;
    Dictionary<string, ItemProgress> armor = new();
    string? equippedArmorId;
    Dictionary<string, ItemProgress> companions = new();
    string? equippedCompanionId;
    Dictionary<string, ItemProgress> skins = new();
    string? equippedSkinId;
    Dictionary<string, ItemProgress> exhausts = new();
    string? equippedExhaustId;
    int tier;
    List<AchievementProgress> achievements = new();
    /// <summary>
    /// Bit flags. CheckUnlocks and UnlockWithStars only add bits with |=; the Unlocks setter
    /// replaces the whole set.
    /// </summary>
    StageUnlock unlocks;
    WeaponMode selectedWeaponMode;
    /// <summary>
    /// Keyed by StageInfo.Id. A missing key means no result has been asked for through
    /// GetStageProgress yet.
    /// </summary>
    Dictionary<string, StageProgress> levelProgress = new();
    /// <summary>
    /// Stays null until the first AddToPiggyBank; GetPiggyBankContents reads that as 0.
    /// </summary>
    PiggyBankData? piggyBankData;
    List<UpgradePartCollectableInfo> newUpgradeParts = new();
    Dictionary<string, bool>? skipGraphs;
    Dictionary<TutorialId, bool>? tutorialsShown;
    [NonSerialized]
    EndlessTryData? endlessTryData;
    [NonSerialized]
    VolatileData? volatileData;
    [NonSerialized]
    Dictionary<int, QualiTier>? starRewards;
    public bool modeSwitchShownFirst;
    public bool modeSwitchShownSecond;
    public int ConsecutiveDeaths;

    /// <summary>
    /// The runtime runs this before the first instance is created or a static member is used, so
    /// the drop types are allowed by the time a record of this class exists.
    /// </summary>
    static VellGameProgress() => RegisterSavedTypes();

    /// <summary>The drop records are saved where their base is declared; the serializer reads them once allowed.</summary>
    public static void RegisterSavedTypes()
    {
        Serializer.AllowSavedType(typeof(DropGold));
        Serializer.AllowSavedType(typeof(DropItemPart));
        Serializer.AllowSavedType(typeof(UpgradePartCollectableInfo));
    }

    public List<string>? DebugButtonIds { get => debugButtonIds; set => debugButtonIds = value; }
    public int LastSelectedWorldIndex { get => lastSelectedWorldIndex; set => lastSelectedWorldIndex = value; }
    public string? LastSelectedLevelId { get => lastSelectedLevelIndex; set => lastSelectedLevelIndex = value; }
    public int LastStarRewardCollected { get => lastStarRewardCollected; set => lastStarRewardCollected = value; }
    /// <summary>
    /// The field starts with a list, but ??= also replaces a null put there later, so callers can
    /// add without a check. The item dictionaries below follow the same pattern.
    /// </summary>
    public List<string> CollectedStoryCollectables => collectedStoryCollectables ??= new();
    public Dictionary<string, ItemProgress> Jetpacks => jetpacks ??= new();
    public Dictionary<string, ItemProgress> Armor => armor ??= new();
    public Dictionary<string, ItemProgress> Companions => companions ??= new();
    public Dictionary<string, ItemProgress> Skins => skins ??= new();
    public Dictionary<string, ItemProgress> Exhausts => exhausts ??= new();
    public string? EquippedJetpackId { get => equippedJetpackId; set => equippedJetpackId = value; }
    public string? EquippedArmorId { get => equippedArmorId; set => equippedArmorId = value; }
    public string? EquippedCompanionId { get => equippedCompanionId; set => equippedCompanionId = value; }
    public string? EquippedSkinId { get => equippedSkinId; set => equippedSkinId = value; }
    public string? EquippedExhaustId { get => equippedExhaustId; set => equippedExhaustId = value; }
    public int Tier { get => tier; set => tier = value; }
    public StageUnlock Unlocks { get => unlocks; set => unlocks = value; }
    public WeaponMode SelectedWeaponMode { get => selectedWeaponMode; set => selectedWeaponMode = value; }
    public List<UpgradePartCollectableInfo> NewUpgradeParts => newUpgradeParts ??= new();
    public Dictionary<string, bool> SkipGraphs => skipGraphs ??= new();
    public Dictionary<TutorialId, bool> TutorialsShown => tutorialsShown ??= new();
    public EndlessTryData EndlessTryData => endlessTryData ??= new();

    /// <summary>Forgets the endless try; the next read makes an empty one.</summary>
    public void ClearEndlessTry() => endlessTryData = null;
    public VolatileData VolatileData => volatileData ??= new();
    public PiggyBankData? PiggyBank => piggyBankData;

    /// <summary>Star count -> reward, all of tier 0.</summary>
    public Dictionary<int, QualiTier> StarRewards => starRewards ??= new()
    {
        [5] = new QualiTier(0, Quality.Epic),
        [10] = new QualiTier(0, Quality.Rare),
        [15] = new QualiTier(0, Quality.Epic),
        [20] = new QualiTier(0, Quality.Legendary),
        [25] = new QualiTier(0, Quality.Legendary),
        [30] = new QualiTier(0, Quality.Legendary),
    };

    public override List<AchievementProgress> Achievements => achievements ??= new();

    public bool BoostUnlocked => (unlocks & StageUnlock.Boost) != 0;
    public bool ShootingUnlocked => (unlocks & StageUnlock.Shooting) != 0;
    public bool HookUnlocked => (unlocks & StageUnlock.Rope) != 0;

    public static List<WorldInfo> Worlds => StageManager.Instance.Worlds;

    /// <summary>
    /// AddToPiggyBank caps the contents at MaxValue, so a full bank is normally exactly equal to
    /// it.
    /// </summary>
    public bool IsPiggyBankFull => GetPiggyBankContents() >= PiggyBankData.MaxValue;

    public override void Synchronize(ISynchronizable with)
    {
    }

    /// <summary>The framework's part, then every empty equipped id becomes the default item of its kind.</summary>
    public override void Initialize()
    {
        base.Initialize();
        var equipment = EquipmentManager.Instance;
        // An id already chosen is kept. Where a kind has no default item the id ends up null,
        // which GetItemProgress treats as nothing equipped.
        if (string.IsNullOrEmpty(equippedArmorId)) equippedArmorId = equipment.GetDefaultItem(ItemType.Armor)?.Id;
        if (string.IsNullOrEmpty(equippedJetpackId)) equippedJetpackId = equipment.GetDefaultItem(ItemType.Jetpack)?.Id;
        if (string.IsNullOrEmpty(equippedCompanionId)) equippedCompanionId = equipment.GetDefaultItem(ItemType.Companion)?.Id;
        if (string.IsNullOrEmpty(equippedExhaustId)) equippedExhaustId = equipment.GetDefaultItem(ItemType.Exhaust)?.Id;
        if (string.IsNullOrEmpty(equippedSkinId)) equippedSkinId = equipment.GetDefaultItem(ItemType.Skin)?.Id;
    }

    // ---- items ----

    public (string? Id, ItemProgress? Progress) GetItemProgress(ItemType type, string? id)
    {
        // Throws for a type outside the five kinds, before anything is read or stored.
        var (collection, equipped) = Collection(type, "GetItemProgress");
        // An empty id asks for the equipped item. This path only looks: with nothing equipped, or
        // no entry for the equipped id, it returns (null, null) and adds nothing.
        if (string.IsNullOrEmpty(id))
            return !string.IsNullOrEmpty(equipped) && collection.TryGetValue(equipped, out var equippedProgress) ? (equipped, equippedProgress) : (null, null);
        if (collection.TryGetValue(id, out var progress)) return (id, progress);
        // A named item without an entry gets an empty one that is stored at once, so asking about
        // an unknown id enlarges the saved record.
        var empty = Item.emptyProgress(type);
        collection[id] = empty;
        return (id, empty);
    }

    /// <summary>
    /// Adds or replaces the entry; the operation name only goes into the exception text for an
    /// unsupported type.
    /// </summary>
    public void SetItemProgress(ItemType type, string id, ItemProgress progress) => Collection(type, "SetItemProgress").Items[id] = progress;

    (Dictionary<string, ItemProgress> Items, string? Equipped) Collection(ItemType type, string operation) => type switch
    {
        ItemType.Jetpack => (Jetpacks, equippedJetpackId),
        ItemType.Armor => (Armor, equippedArmorId),
        ItemType.Companion => (Companions, equippedCompanionId),
        ItemType.Skin => (Skins, equippedSkinId),
        ItemType.Exhaust => (Exhausts, equippedExhaustId),
        _ => throw new InvalidOperationException(operation + " for ItemType " + type + " not yet implemented"),
    };

    // ---- stage navigation ----

    public (WorldInfo World, StageInfo? Stage) GetNextStage(bool hidden)
    {
        var worlds = Worlds;
        var world = worlds[lastSelectedWorldIndex];
        var stage = world[lastSelectedLevelIndex];
        // The hidden branch never falls through to another world: a stage without a hidden stage
        // gives null.
        if (hidden) return (world, stage?.HiddenStage);
        if (stage?.NextStage != null) return (world, stage.NextStage);
        // Reached after a world's last stage, or when the selected id finds no stage. The
        // remainder wraps round: with 3 worlds and index 2, (2 + 1) % 3 is 0, the first world
        // again.
        var next = worlds[(lastSelectedWorldIndex + 1) % worlds.Count];
        // A world without stages still comes back, with a null stage.
        return (next, next.StageInfos.Count > 0 ? next.StageInfos[0] : null);
    }

    public void SelectNextLevel(bool hidden)
    {
        // Resolved before either field is written, because GetNextStage reads both of them.
        var (world, stage) = GetNextStage(hidden);
        // A negative index, for a world that is not found, becomes 0 so that the next lookup does
        // not index with it.
        lastSelectedWorldIndex = Math.Max(0, StageManager.Instance.IndexOf(world));
        lastSelectedLevelIndex = stage?.Id;
    }

    /// <summary>The first stage that is neither hidden nor completed; reads progress without creating entries.</summary>
    public (WorldInfo? World, StageInfo? Stage) GetLatestAvailableStage()
    {
        // The pattern also matches a null result, so a stage never played counts as not completed.
        // With A completed, B hidden and C without an entry, the answer is C.
        foreach (var world in Worlds)
            foreach (var stage in world.StageInfos)
                if (!stage.IsHidden && GetLevelData(stage.Id) is not { Completed: true }) return (world, stage);
        return (null, null);
    }

    public bool SelectLatestAvailableStage()
    {
        var (world, stage) = GetLatestAvailableStage();
        // With every visible stage completed the old selection and the mode flags stay untouched,
        // and the caller learns it from false.
        if (world == null || stage == null) return false;
        lastSelectedWorldIndex = StageManager.Instance.IndexOf(world);
        lastSelectedLevelIndex = stage.Id;
        VolatileData.EndlessMode = false;
        VolatileData.InstantStartLevel = false;
        return true;
    }

    public WorldInfo? GetPreviousWorld(WorldInfo world)
    {
        var worlds = Worlds;
        int index = worlds.IndexOf(world);
        // For worlds A, B, C: C gives B, A gives null, and a world not in the list gives C, the
        // last one.
        if (index < 0) return worlds.Count > 0 ? worlds[^1] : null;
        return index == 0 ? null : worlds[index - 1];
    }

    public StageInfo? GetCurrentLevelInfo() => StageManager.Instance.GetStage(lastSelectedWorldIndex, lastSelectedLevelIndex);

    // ---- stage results ----

    public StageProgress? GetLevelData(string stageId) => levelProgress.GetValueOrDefault(stageId);

    public StageProgress GetStageProgress(StageInfo stage)
    {
        // The stored object itself is returned, so changes a caller makes to it are kept without
        // writing it back. The price is that a mere read adds an entry.
        if (!levelProgress.TryGetValue(stage.Id, out var progress))
        {
            progress = new StageProgress();
            levelProgress[stage.Id] = progress;
        }
        return progress;
    }

    /// <summary>
    /// Hands out the stored array, not a copy. It also creates the entry that
    /// UpdateFulFilledObjectives needs, so calling this first keeps that method from throwing.
    /// </summary>
    public StageObjective?[] GetFulFilledObjectives(StageInfo stage) => GetStageProgress(stage).FulfilledObjectives;

    /// <exception cref="KeyNotFoundException">The stage has no entry.</exception>
    public void UpdateFulFilledObjectives(StageInfo stage, StageObjective?[] objectives) => levelProgress[stage.Id].FulfilledObjectives = objectives;

    /// <summary>Counts an attempt at the current stage while none of its objectives is won.</summary>
    public void IncreaseRetryCount()
    {
        var stage = GetCurrentLevelInfo();
        if (stage == null) return;
        var progress = GetStageProgress(stage);
        if (!progress.HasAnyObjective()) progress.Retries++;
    }

    public int GetRetryCount(StageInfo stage) => GetStageProgress(stage).Retries;

    public int GetAllFulFilledObjectivesCount()
    {
        // Counts wins of either difficulty over all stored entries, hidden stages included. A
        // stage with one casual and one hard win adds 2 here but 1 in CollectedStars.
        int count = 0;
        foreach (var progress in levelProgress.Values)
            foreach (var objective in progress.FulfilledObjectives)
                if (objective != null) count++;
        return count;
    }

    /// <summary>The stars of a world: objectives won in hard mode.</summary>
    public int CollectedStars(WorldInfo world)
    {
        int count = 0;
        foreach (var stage in world.StageInfos)
            foreach (var objective in GetStageProgress(stage).FulfilledObjectives)
                if (objective is { HardMode: true }) count++;
        return count;
    }

    public float GetCampaignCompletionPercentage()
    {
        int all = 0, completed = 0;
        foreach (var world in Worlds)
            foreach (var stage in world.StageInfos)
            {
                // Hidden stages are left out of both counts, so finding one does not change the
                // percentage.
                if (stage.IsHidden) continue;
                all++;
                if (GetStageProgress(stage).Completed) completed++;
            }
        // 100f comes first to make the division a float one: 3 of 8 gives 37.5. Without visible
        // stages the result is 0 instead of a division by zero.
        return all == 0 ? 0f : 100f * completed / all;
    }

    // ---- unlocks ----

    public void CheckUnlocks(StageInfo stage) => unlocks |= stage.Unlock;

    /// <summary>Marks every stage before <paramref name="stage"/> as won; the debug unlock of stage selection.</summary>
    public void UnlockWithStars(WorldInfo world, StageInfo stage)
    {
        // Without a settings controller the wins are recorded as hard mode.
        bool hardMode = MainController.Settings?.HardMode ?? true;
        foreach (var w in Worlds)
            foreach (var earlier in w.StageInfos)
            {
                // Compares by reference and leaves the whole walk, so the given stage itself gets
                // no marks. An instance that is not in Worlds would never match, and every stage
                // would be marked.
                if (ReferenceEquals(earlier, stage)) return;
                if (earlier.Unlock != StageUnlock.None) unlocks |= earlier.Unlock;
                var progress = GetStageProgress(earlier);
                progress.TimeRecord = 123f;
                if (stage.HiddenStage != null) progress.FoundHiddenStage = true;
                // Only a zero is raised; a real retry count survives.
                if (progress.Retries == 0) progress.Retries = 1;
                // ??= fills empty slots only, so an objective already won keeps its own
                // difficulty. Slots 0 and 1 must exist in the array.
                progress.FulfilledObjectives[0] ??= new StageObjective { ObjectiveType = ObjectiveType.Finish, HardMode = hardMode };
                progress.FulfilledObjectives[1] ??= new StageObjective { ObjectiveType = ObjectiveType.NoDmg, HardMode = hardMode };
            }
    }

    // ---- piggy bank and others ----

    public void AddToPiggyBank(int currency)
    {
        // The creation date is a record for the player, not simulation time.
        piggyBankData ??= new PiggyBankData { CreatedAt = TimeProvider.System.GetLocalNow().ToString("D", CultureInfo.CurrentCulture) };
        // Whatever exceeds the cap is dropped: 10 below MaxValue, adding 25 stores MaxValue and
        // loses 15.
        piggyBankData.Currency = Math.Min(piggyBankData.Currency + currency, PiggyBankData.MaxValue);
    }

    public int GetPiggyBankContents() => piggyBankData?.Currency ?? 0;

    public void ResetSkipGraphs() => SkipGraphs.Clear();

    public int GetStarsNeededForNextChest()
    {
        // Finds the smallest key above the last collected count without relying on dictionary
        // order: 12 gives 15. From 30 on no key is left and int.MaxValue comes back, so callers
        // must expect it.
        int best = int.MaxValue;
        foreach (int stars in StarRewards.Keys)
            if (stars > lastStarRewardCollected && stars < best) best = stars;
        return best;
    }

    /// <summary>
    /// Level and player both count as tier 0, whatever the saved Tier holds.
    /// </summary>
    public static int GetTierForLevel() => 0;
    public static int GetTierForPlayer() => 0;
}
