using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// Pokes the achievement state by hand in a development scene: local-only unlocks and death counts (recorded in the
/// progress, not sent to the platform), and the platform synchronisation.
/// </summary>
public class AchievementTest : Behaviour
{
    public const string DeathFirstKey = "DEATH_FIRST";

    public int Deaths;

    static Tarnwick.AchievementController? Controller => MainController.Instance.OrNull()?.AchievementController.OrNull();

    /// <summary>Unlocks "DEATH_FIRST" (no definition has it: skipped with a warning) and writes <see cref="Deaths"/> as the death count.</summary>
    public void CreateLocalAchievementData()
    {
        var controller = Controller;
        if (controller == null) return;
        controller.Data_UnlockAchievement(DeathFirstKey);
        controller.Data_UpdateAchievement(AchievementHelper.ID_DEATH, Deaths);
    }

    public void SynchAchievementData() => Controller?.SyncAchievementsToPlatform().Forget();
}
