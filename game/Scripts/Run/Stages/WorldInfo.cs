using Engine.Audio;
using Engine.ContentSystem;

namespace Vell;

/// <summary>
/// A world of the campaign (a data asset): its stages in map order, hidden ones included, its music and ambience.
/// Identified by <see cref="Name"/>.
/// </summary>
public class WorldInfo : DataAsset
{
    public new string Name = "";
    public int Order;
    public List<StageInfo> StageInfos = new();
    /// <summary>Template of the world's stage map.</summary>
    public World? WorldPrefab;
    public Tarnwick.Music.Settings? MusicSettings;
    public AudioClip? AmbientLoop;
    public float ReverbLevel = 1f;

    /// <summary>The world with order 0 always; any other once the boss stage of the world before it has a best time.</summary>
    public bool IsUnlocked
    {
        get
        {
            if (Order == 0) return true;
            var previous = StageManager.Instance.Worlds.Find(w => w.Order == Order - 1);
            var boss = previous?.GetBossStage();
            var record = MainController.Progress?.CurrentProgress;
            return boss != null && record != null && record.GetLevelData(boss.Id) is { Completed: true };
        }
    }

    /// <summary>The stage of this world with the id, in list order; null when absent.</summary>
    public StageInfo? this[string? stageId]
    {
        get
        {
            foreach (var stage in StageInfos)
                if (stage != null && string.Equals(stage.Id, stageId, StringComparison.Ordinal)) return stage;
            return null;
        }
    }

    /// <summary>The first stage whose next or hidden stage is <paramref name="stageInfo"/>; null when none.</summary>
    public StageInfo? PreviousStage(StageInfo? stageInfo)
    {
        if (stageInfo == null) return null;
        foreach (var stage in StageInfos)
            if (stage != null && (stage.NextStage == stageInfo || stage.HiddenStage == stageInfo)) return stage;
        return null;
    }

    /// <summary>The first stage whose id contains "boss" (ordinal, case-sensitive); null when none.</summary>
    public StageInfo? GetBossStage()
    {
        foreach (var stage in StageInfos)
            if (stage != null && stage.Id.Contains("boss", StringComparison.Ordinal)) return stage;
        return null;
    }

    public override bool Equals(object? obj) => obj is WorldInfo other && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override int GetHashCode() => (Name ?? "").GetHashCode(StringComparison.Ordinal);

    /// <summary>A new world with only the name and order copied.</summary>
    public WorldInfo Clone() => new() { Name = Name, Order = Order };
}
