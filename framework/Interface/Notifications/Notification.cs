namespace Tarnwick.Notifications;

/// <summary>One queued request: a copy of its definition with the caller's callbacks and payload.</summary>
public class Notification : NotificationType
{
    public Action<int>? OnCancel;
    public Action<int>? OnOther;
    public NotificationPayload? Payload;
    public string InstanceId;

    public Notification(NotificationType definition)
    {
        InstanceId = Guid.NewGuid().ToString("D");
        NotificationId = definition.NotificationId;
        Rating = definition.Rating;
        ResourceName = definition.ResourceName;
        CancelOnOutsideTouch = definition.CancelOnOutsideTouch;
    }
}
