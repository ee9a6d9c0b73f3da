using Engine.ContentSystem;

namespace Vell;

/// <summary>The campaign: the data asset "StageManager" listing the worlds in play order, loaded on first use.</summary>
public class StageManager : DataAsset
{
    public const string AssetName = "StageManager";

    /// <summary>The content folder of the campaign's assets.</summary>
    public const string Folder = "stages";

    static StageManager? instance;

    public List<WorldInfo> Worlds = new();

    /// <summary>The campaign; loaded from the asset "StageManager" on first use.</summary>
    /// <exception cref="InvalidOperationException">No such asset, or a second campaign assigned while one is set.</exception>
    public static StageManager Instance
    {
        get
        {
            if (instance != null) return instance;
            if (!Content.IsInitialized || !Content.Exists(AssetName))
                throw new InvalidOperationException("No StageManager data asset was found: create one named \"StageManager\" that lists the worlds.");
            return instance = Content.Load<StageManager>(AssetName);
        }
        set
        {
            if (instance != null && value != null && !ReferenceEquals(instance, value))
                throw new InvalidOperationException("More than one StageManager data asset was found; only one may exist.");
            instance = value;
        }
    }

    /// <summary>The world's place in the list, by reference (engine objects that are not alive compare equal), or -1.</summary>
    public int IndexOf(WorldInfo? world)
    {
        for (int i = 0; i < Worlds.Count; i++)
            if (ReferenceEquals(Worlds[i], world)) return i;
        return -1;
    }

    public StageInfo? GetStage(int worldIndex, string? stageId) =>
        worldIndex >= 0 && worldIndex < Worlds.Count ? Worlds[worldIndex]?[stageId] : null;

    public List<StageInfo> StagesForWorld(int worldIndex) => Worlds[worldIndex].StageInfos;

    public List<StageInfo> StagesForWorld(WorldInfo world) => world.StageInfos;

    /// <summary>The first world listing a stage with the same id; null when none does.</summary>
    public WorldInfo? WorldForStage(StageInfo? stage)
    {
        if (stage == null) return null;
        foreach (var world in Worlds)
            if (world != null && world[stage.Id] != null) return world;
        return null;
    }

    /// <summary>The stage is in the last world and leads to no next or hidden stage.</summary>
    public bool IsFinalLevel(StageInfo stage)
    {
        var world = WorldForStage(stage);
        return world != null && Worlds.Count > 0 && ReferenceEquals(world, Worlds[^1]) && stage.HiddenStage == null && stage.NextStage == null;
    }

    /// <summary>The first stage of the campaign with the id, in world order; null when none.</summary>
    public StageInfo? FindStage(string? stageId)
    {
        foreach (var world in Worlds)
            if (world?[stageId] is { } stage) return stage;
        return null;
    }

    /// <summary>
    /// The ids of the stages the campaign's worlds list, in world and map order, read from a content root before the
    /// host starts through the same reader as <see cref="Instance"/>.
    /// </summary>
    /// <exception cref="Engine.Serialization.ContentException">The campaign or one of its assets does not read.</exception>
    public static List<string> StageIdsIn(string contentRoot) =>
        Content.Peek<StageManager, List<string>>(contentRoot, AssetName, campaign =>
        {
            var ids = new List<string>();
            foreach (var world in campaign.Worlds)
            {
                if (world == null) continue;
                foreach (var stage in world.StageInfos)
                    if (stage != null && !ids.Contains(stage.Id)) ids.Add(stage.Id);
            }
            return ids;
        });

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    public static void ResetStatics() => instance = null;
}
