using Engine;
using Engine.ContentSystem;

namespace Tarnwick.Notifications;

/// <summary>The notification definitions asset "TWK_Notifications": the overlay canvas, the mask and every definition.</summary>
public class NotificationEditor : DataAsset
{
    public const string AssetName = "TWK_Notifications";

    public GameObject? NotificationCanvasPrefab;
    public NotificationMaskBehaviour? MaskPrefab;
    public List<NotificationType> Notifications = new();

    /// <summary>A new request for the first definition of this identifier (ordinal), or none.</summary>
    public Notification? NotificationForId(string? notificationId)
    {
        foreach (var definition in Notifications)
            if (definition != null && string.Equals(definition.NotificationId, notificationId, StringComparison.Ordinal))
                return new Notification(definition);
        return null;
    }
}
