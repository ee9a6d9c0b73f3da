/*
 * Stands in for a platform by answering at once and reporting finished achievements to the
 * controller as synced. Without a controller instance the confirmation is silently dropped.
 */
namespace Tarnwick.Platforms;

/// <summary>Achievements without a platform: every unlock is confirmed straight back to the achievement controller.</summary>
public class LocalAchievementService : IAchievementService
{
    public virtual bool PlatformSupportsAchievements => false;

    public virtual Task<float> GetAchievementProgress(Achievement achievement) => Task.FromResult(1f);

    public virtual Task UpdateAchievementProgress(Achievement achievement)
    {
        // Unfinished progress is not reported; only a completed achievement counts as synced.
        if (achievement.Completed) AchievementController.Instance?.AchievementSyncedWithPlatform(achievement.Id);
        return Task.CompletedTask;
    }

    public virtual Task UnlockAchievement(Achievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        // Unlike the progress update, this confirms without looking at Completed.
        AchievementController.Instance?.AchievementSyncedWithPlatform(achievement.Id);
        return Task.CompletedTask;
    }

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
