using Engine;

namespace Tarnwick;

/// <summary>The game's achievement ids, each with an awaitable report.</summary>
public static class AchievementHelper
{
    public const string DEATH = "death";

    /// <summary>Reports the lifetime death count.</summary>
    public static Task UpdateDEATH(int deaths) =>
        Vell.MainController.Instance?.AchievementController.OrNull()?.UpdateAchievements(DEATH, deaths) ?? Task.CompletedTask;
}
