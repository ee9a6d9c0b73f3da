namespace Vell;

/// <summary>The game's achievement controller: hands out the checker of each run.</summary>
public class AchievementController : Tarnwick.AchievementController
{
    public RuntimeAchievements? CurrentChecker { get; private set; }

    public RuntimeAchievements GetRuntimeChecker() => CurrentChecker = new RuntimeAchievements();
}
