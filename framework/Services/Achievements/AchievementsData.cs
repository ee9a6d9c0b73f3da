using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>The achievement list asset: the definitions in display order.</summary>
public class AchievementsData : DataAsset, IAchievementProvider
{
    public List<Achievement> Achievements = new();

    /// <summary>The asset's own objects, reset, without those excluded on the current platform.</summary>
    public virtual List<Achievement> GetAchievements() => GetAchievements(PlatformSpecific.CurrentPlatform);

    internal List<Achievement> GetAchievements(Platform platform)
    {
        var list = new List<Achievement>(Achievements);
        foreach (var achievement in list)
        {
            achievement.Completed = false;
            achievement.Synced = false;
            achievement.CurrentValue = 0;
        }
        list.RemoveAll(a => a.IsExcludedOn(platform));
        return list;
    }

    /// <exception cref="NotSupportedException">Always: the asset is never written from the game.</exception>
    public virtual void Synchronize(List<Achievement> with) =>
        throw new NotSupportedException("Achievement definitions are authored data; they are not synchronized from a list.");
}
