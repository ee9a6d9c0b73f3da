using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// Brings the achievement definitions and their saved state together: raises values and unlocks during play,
/// writes every change into the current progress, forwards it to the platform achievement service and announces
/// each completion on <see cref="AchivementCompleted"/>. After an application update it pushes the local state once.
/// </summary>
public class AchievementController : Behaviour
{
    public event Action<Achievement>? AchivementCompleted;

    protected List<Achievement>? achievements;
    public AchievementsData? AchievementDefinitions;
    /// <summary>Authored; not evaluated by the framework.</summary>
    public bool HasChanges;
    static AchievementController? instance;

    public static AchievementController? Instance
    {
        get => instance.OrNull();
        private set => instance = value;
    }

    public IReadOnlyList<Achievement>? Achievements => achievements;

    /// <summary>Registers when no live controller is; a second one does not replace the first.</summary>
    protected override void Awake()
    {
        if (instance == null || ReferenceEquals(instance, this)) Instance = this;
    }

    public void Setup() => SynchronizeFromProgress();

    public void Clear() => achievements = null;

    static GameProgressBase? CurrentProgress => ProgressControllerBase.Instance.OrNull()?.CurrentProgress;

    /// <summary>
    /// Resets the definitions and overlays the saved state; saved entries without a definition stay as they are.
    /// Without a definitions asset there are no achievements.
    /// </summary>
    protected virtual void SynchronizeFromProgress()
    {
        var definitions = AchievementDefinitions.OrNull();
        achievements = definitions == null ? new List<Achievement>() : definitions.GetAchievements();
        var saved = CurrentProgress?.Achievements;
        if (saved is null) return;
        foreach (var entry in saved)
            achievements.Find(a => a.Id == entry.Id)?.Synchronize(entry);
    }

    /// <summary>Writes the achievements into the current progress.</summary>
    protected virtual void OnAchievmentsUpdated(IEnumerable<Achievement> updated)
    {
        var progress = CurrentProgress;
        if (progress?.Achievements is null) return;
        foreach (var achievement in updated) progress.UpdateAchievement(achievement);
    }

    protected virtual void ResetAchievements() { }

    /// <summary>Called by the game controller when a run stops; empty in the base.</summary>
    public virtual void OnSessionEnded() { }

    public bool IsAchievementCompleted(string id) => achievements?.Find(a => a.Id == id) is { Completed: true };

    /// <summary>Completes the achievement, stores it, sends it and announces it; one already confirmed is left alone.</summary>
    public async Task UnlockAchievement(string key)
    {
        var achievement = achievements?.Find(a => a.Id == key);
        if (achievement is null || (achievement.Synced && achievement.Completed)) return;
        achievement.Completed = true;
        OnAchievmentsUpdated([achievement]);
        await PlatformServices.Achievement.UnlockAchievement(achievement);
        AchivementCompleted?.Invoke(achievement);
    }

    /// <summary>Raises the open achievements of the base key to the value (never lower) and completes those it meets.</summary>
    public async Task UpdateAchievements(string baseKey, float value)
    {
        if (value <= 0 || achievements is null) return;
        var collected = achievements.FindAll(a => a.BaseKey == baseKey && !a.Completed);
        if (collected.Count == 0) return;
        foreach (var achievement in collected)
        {
            if (value > achievement.CurrentValue)
            {
                achievement.CurrentValue = value;
                await PlatformServices.Achievement.UpdateAchievementProgress(achievement);
            }
            if (value >= achievement.ConditionValue)
            {
                achievement.Completed = true;
                achievement.CurrentValue = achievement.ConditionValue;
                AchivementCompleted?.Invoke(achievement);
            }
        }
        OnAchievmentsUpdated(collected);
    }

    /// <summary>Sets the value locally (it may fall), without platform call or event.</summary>
    public void Data_UpdateAchievement(string baseKey, float value)
    {
        if (achievements is null) return;
        var collected = achievements.FindAll(a => a.BaseKey == baseKey && !a.Completed);
        foreach (var achievement in collected)
        {
            achievement.CurrentValue = value;
            if (value < achievement.ConditionValue) continue;
            achievement.CurrentValue = achievement.ConditionValue;
            achievement.Completed = true;
        }
        OnAchievmentsUpdated(collected);
    }

    /// <summary>Completes the achievement of the base key locally; a key no definition has is skipped with a warning.</summary>
    public void Data_UnlockAchievement(string key)
    {
        if (achievements is null) return;
        var achievement = achievements.Find(a => a.BaseKey == key);
        if (achievement is null)
        {
            Log.Warn($"No achievement has the key \"{key}\"; the local unlock is skipped.");
            return;
        }
        achievement.Completed = true;
        OnAchievmentsUpdated([achievement]);
    }

    public void FireAchievementCompleted(Achievement achievement) => AchivementCompleted?.Invoke(achievement);

    /// <summary>The platform confirmed the achievement's current state.</summary>
    public void AchievementSyncedWithPlatform(string id)
    {
        var progress = CurrentProgress;
        if (progress?.Achievements is not null) progress.SetAchievementSynced(id);
        var achievement = achievements?.Find(a => a.Id == id);
        if (achievement is not null) achievement.Synced = true;
    }

    /// <summary>After an application update, sends every achievement's state once, lowest values first.</summary>
    public virtual Task SyncAchievementsToPlatform()
    {
        if (MainControllerBase.Changes is not { UpdateInstalled: true }) return Task.CompletedTask;
        var tasks = new List<Task>();
        var service = PlatformServices.Achievement;
        foreach (var achievement in (achievements ?? []).OrderBy(a => a.CurrentValue))
        {
            if (achievement.HasCondition && achievement.CurrentValue > 0) tasks.Add(service.UpdateAchievementProgress(achievement));
            else if (!achievement.HasCondition && achievement.Completed) tasks.Add(service.UnlockAchievement(achievement));
        }
        tasks.Add(UpdateAchievements());
        return Task.WhenAll(tasks);
    }

    /// <summary>The game re-evaluates its own conditions here; complete at once in the base.</summary>
    public virtual Task UpdateAchievements() => Task.CompletedTask;
}
