using Engine;

namespace Vell;

/// <summary>
/// A world's stage map (the root of its template): one button per stage along a path from
/// <see cref="firstStageButton"/>, with branches to hidden stages. On its first frame it shows the saved progress;
/// a pressed button raises <see cref="StageSelected"/>.
/// </summary>
public class World : Behaviour
{
    public WorldInfo? WorldInfo;
    public event Action<StageInfo>? StageSelected;
    public StageButton? firstStageButton;
    public StageButton? lastStageButton;

    public StageButton? FirstStageButton => firstStageButton;

    public StageButton? LastStageButton => lastStageButton;

    /// <summary>Every active stage button under the map, in hierarchy order.</summary>
    public StageButton[] StageButtons => GetComponentsInChildren<StageButton>();

    protected override void Start() => ReflectProgress();

    /// <summary>Bound to each stage button's click.</summary>
    public void OnStageButtonPressed(StageButton stageButton)
    {
        if (stageButton != null && stageButton.StageInfo != null) StageSelected?.Invoke(stageButton.StageInfo);
    }

    /// <summary>Shows the saved progress on every button of the path and its hidden branches.</summary>
    public void ReflectProgress()
    {
        var record = MainController.Progress?.CurrentProgress;
        if (record == null) return;
        var collected = record.CollectedStoryCollectables;
        int stars = record.GetAllFulFilledObjectivesCount();
        bool reachable = firstStageReachable(record);
        // A path that loops back on itself is walked once.
        var seen = new HashSet<StageButton>();
        for (var button = firstStageButton; button != null && seen.Add(button); button = button.NextStage)
        {
            var stage = button.StageInfo;
            if (stage == null) break;
            int missing = Math.Max(0, stage.StarsNeeded - stars);
            var progress = record.GetStageProgress(stage);
            button.ReflectProgress(collected, progress, reachable, missing);
            var hidden = button.HiddenStage;
            if (hidden != null && hidden.StageInfo != null)
                hidden.ReflectProgress(collected, record.GetStageProgress(hidden.StageInfo), progress.FoundHiddenStage, missing);
            reachable = progress.Completed;
        }
    }

    bool firstStageReachable(VellGameProgress record)
    {
        var info = WorldInfo;
        if (info == null || info.Order == 0) return true;
        var previous = StageManager.Instance.Worlds.Find(w => w != null && w.Order == info.Order - 1);
        var boss = previous != null ? previous.GetBossStage() : null;
        return boss != null && record.GetLevelData(boss.Id) is { Completed: true };
    }
}
