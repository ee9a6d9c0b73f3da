using Tarnwick.Notifications;

/// <summary>The view of the stat-upgrade confirmation notification.</summary>
public class NotificationConfirmStatUpgradeViewBehaviour : NotificationViewBehaviour;
