/*
 * Hands listeners the element whose visibility is changing or has just changed.
 */
using Engine;

namespace Tarnwick.Notifications;

[Serializable]
public class NotificationBehaviourEvent : SceneEvent<NotificationBaseBehaviour>;
