/*
 * Forwards a button press to the shared notification controller under a fixed id.
 */
using Engine;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>Opens the achievement list as a notification.</summary>
public class AchievementsButton : Behaviour
{
    public const string NotificationId = "AchievementList";

    /// <summary>
    /// The same id goes out whichever button is passed.
    /// </summary>
    public void ShowAchievements(UIButton button) => NotificationController.Instance.ShowNotification(NotificationId, null, null, null, false);
}
