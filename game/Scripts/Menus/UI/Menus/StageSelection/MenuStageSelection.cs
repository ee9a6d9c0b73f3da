using Engine;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// The stage selection's guard against a second stage start while one is loading (the loading screen clears it),
/// and the lock rules every way into a story stage obeys.
/// </summary>
public class MenuStageSelection : Behaviour
{
    public const string LockedConsecutiveNotification = "LevelLockedConsecutive";
    public const string LockedStarsNotification = "LevelLockedStars";

    public static bool ProcessingStageSelection;

    /// <summary>
    /// True, after showing why, when the stage is locked: by order (the stage before it, or the previous world's boss
    /// for a world's first stage, is not completed; a hidden stage's reference has not found it), or by stars (fewer
    /// won objectives over all stages than it needs). <paramref name="onStarsRequiredDismiss"/> runs when the
    /// missing-stars notice is dismissed.
    /// </summary>
    public static bool AlertIfStageIsLocked(WorldInfo worldInfo, StageInfo stageInfo, Action? onStarsRequiredDismiss)
    {
        var progress = MainController.Progress?.CurrentProgress ?? throw new InvalidOperationException("The lock rules need the current progress.");
        var reference = worldInfo.PreviousStage(stageInfo);
        if (reference == null)
        {
            var previousWorld = progress.GetPreviousWorld(worldInfo);
            reference = previousWorld?.GetBossStage();
        }
        if (reference != null)
        {
            var record = progress.GetStageProgress(reference);
            bool open = stageInfo.IsHidden ? record.FoundHiddenStage : record.Completed;
            if (!open)
            {
                NotificationController.Instance.ShowNotification(LockedConsecutiveNotification, null, _ => progress.SelectLatestAvailableStage(), null, false);
                return true;
            }
        }
        int missing = stageInfo.StarsNeeded - progress.GetAllFulFilledObjectivesCount();
        if (missing <= 0) return false;
        var payload = new NotificationPayload { MetaData = new LevelLockedStarsNotificationMetaData { MissingStars = missing } };
        NotificationController.Instance.ShowNotification(LockedStarsNotification, _ => onStarsRequiredDismiss?.Invoke(), null, payload, false);
        return true;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => ProcessingStageSelection = false;
}
