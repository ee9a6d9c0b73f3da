/*
 * Start connects the first button found on this object or below it, an engine button before a
 * framework one, and a click passes the identifier to the notification centre.
 */
using Engine;

namespace Tarnwick.Notifications;

/// <summary>Opens a notification by identifier when its button is clicked.</summary>
public class ShowNotificationButton : Behaviour
{
    public string notificationId = "";
    public GameObject? selectOnDismiss;

    protected override void Start()
    {
        var plain = GetComponentInChildren<Engine.UI.Controls.Button>(includeInactive: true);
        if (plain != null)
        {
            plain.OnClick.AddListener(click);
            return;
        }
        var framework = GetComponentInChildren<UIButton>();
        if (framework != null) framework.OnClick.AddListener(_ => click());
    }

    void click()
    {
        if (string.IsNullOrWhiteSpace(notificationId)) return;
        var centre = NotificationController.Instance;
        centre.ShowNotification(notificationId);
        // The first request's view comes a frame later, so nothing is saved yet at this point and
        // selectOnDismiss becomes the object selected after dismissal. A selection already saved
        // is kept.
        if (centre.SelectedGameBeforeNotificationWasShown == null && selectOnDismiss != null)
            centre.SelectedGameBeforeNotificationWasShown = selectOnDismiss;
    }
}
