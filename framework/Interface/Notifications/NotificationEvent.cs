/*
 * Hands listeners the pressed button's index within its group, or −1 without a button.
 */
using Engine;

namespace Tarnwick.Notifications;

[Serializable]
public class NotificationEvent : SceneEvent<int>;
