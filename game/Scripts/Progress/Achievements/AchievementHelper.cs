using Engine;

namespace Tarnwick;

/// <summary>The game's achievement ids, each with an awaitable report.</summary>
public static class AchievementHelper
{
    public const string DEATH = "death";
    public const string EQUIP_EXHAUST = "EQUIP_EXHAUST";
    public const string HIDDEN_STAGE = "HIDDEN_STAGE";
    public const string BREAK_WALL = "BREAK_WALL";

    /// <summary>Reports the lifetime death count.</summary>
    public static Task UpdateDEATH(int deaths) =>
        Vell.MainController.Instance?.AchievementController.OrNull()?.UpdateAchievements(DEATH, deaths) ?? Task.CompletedTask;

    /// <summary>Reports that an exhaust other than the default one was equipped.</summary>
    public static Task UnlockEQUIP_EXHAUST() =>
        Vell.MainController.Instance?.AchievementController.OrNull()?.UnlockAchievement(EQUIP_EXHAUST) ?? Task.CompletedTask;

    /// <summary>Reports that a hidden stage was found.</summary>
    public static Task UnlockHIDDEN_STAGE() =>
        Vell.MainController.Instance?.AchievementController.OrNull()?.UnlockAchievement(HIDDEN_STAGE) ?? Task.CompletedTask;

    /// <summary>Reports that a blast knocked a wall loose.</summary>
    public static Task UnlockBREAK_WALL() =>
        Vell.MainController.Instance?.AchievementController.OrNull()?.UnlockAchievement(BREAK_WALL) ?? Task.CompletedTask;
}
