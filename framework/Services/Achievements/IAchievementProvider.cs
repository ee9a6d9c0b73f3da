/*
 * Supplies achievement definitions as a list; AchievementsData implements it and rejects
 * Synchronize.
 */
namespace Tarnwick;

public interface IAchievementProvider
{
    List<Achievement> GetAchievements();

    void Synchronize(List<Achievement> with);
}
