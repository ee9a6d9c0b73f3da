namespace Tarnwick.Notifications;

/// <summary>One notification definition: the identifier callers use and the view template it shows.</summary>
[Serializable]
public class NotificationType
{
    public string NotificationId = "";
    public NotificationRating Rating = NotificationRating.Regular;
    public string ResourceName = "";
    public bool CancelOnOutsideTouch = true;
}
