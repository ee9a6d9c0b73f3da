/*
 * Computes its answers from the list on each call, so a changed Completed flag shows at once; list
 * order decides which open achievement is next.
 */
namespace Tarnwick;

/// <summary>Achievements shown together, in group order.</summary>
public class AchievementGroup
{
    public List<Achievement> Achievements = new();

    public int CompleteCount => Achievements.Count(a => a.Completed);

    public int AchievementCount => Achievements.Count;

    public Achievement? GetNextAchievement() => Achievements.Find(a => !a.Completed);

    public Achievement? GetLastAchievement() => Achievements.Count == 0 ? null : Achievements[^1];
}
