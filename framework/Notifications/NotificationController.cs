namespace Tarnwick.Notifications;

/// <summary>The modal notification centre: a process-wide lazy singleton, not an engine component.</summary>
public class NotificationController
{
    static NotificationController? instance;

    /// <summary>Whether notifications may be presented; the main controller allows them on its first frame.</summary>
    public static bool AllowNotifications { get; private set; }

    public static NotificationController Instance => instance ??= new NotificationController();

    /// <summary>Whether a notification is on screen; none is while the centre has nothing to present.</summary>
    public static bool IsNotificationShown { get; private set; }

    public static void Start()
    {
        AllowNotifications = true;
        Instance.showNextNotification(0);
    }

    /// <summary>Forgets the centre; the next Instance is a new, empty one.</summary>
    public static void Stop() => instance = null;

    // Presenting queued notifications comes with the centre's queue and views; nothing can be queued yet.
    void showNextNotification(float delay)
    {
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        instance = null;
        AllowNotifications = false;
        IsNotificationShown = false;
    }
}
