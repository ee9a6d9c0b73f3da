/*
 * ShowNotification checks a request and queues it; showNextNotification brings up the last entry
 * unless one of its guards holds it back. The stages are canvas, a one-frame wait, mask and view,
 * and each leads back into showNextNotification, by a loop or a new call. When a view has hidden,
 * viewDidHide removes its entry and either shows the next or calls deinitialize, whose maskDidHide
 * looks at the queue once more. Requests made before Start stay queued until it is called.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.UI;
using Engine.UI.Events;

namespace Tarnwick.Notifications;

/// <summary>
/// The modal notification centre: a process-wide lazy singleton, not an engine component. Requests queue; the
/// entry on screen is the last one and newer requests wait just before it, so waiting ones come up newest first.
/// The first brings an overlay canvas and a dimming mask; the last one's hide fades the mask out, removes both and
/// gives the selection back. A request that cannot be shown (unknown identifier, no view template) is refused
/// with a warning and answered at once with the dismissal index −1.
/// </summary>
public class NotificationController
{
    public const string NotificationIdsScript = "NotificationIds";

    static NotificationController? _instance;
    static NotificationEditor? _notificationEditor;

    readonly List<Notification> notificationQueue = new();
    GameObject? notificationCameraCanvas;
    NotificationMaskBehaviour? mask;
    /// <summary>
    /// True from the start of the teardown until maskDidHide; requests that arrive meanwhile only
    /// join the queue.
    /// </summary>
    bool isDeinitializing;
    /// <summary>
    /// True from the canvas's creation until afterOneFrame resumes, which keeps a view from being
    /// created before that frame has passed.
    /// </summary>
    bool isCreatingCanvas;
    /// <summary>
    /// What regains the selection in deinitialize; it is kept through a whole run of dialogs, not
    /// saved anew for each.
    /// </summary>
    GameObject? selectionPriorToNotification;
    NotificationViewBehaviour? currentNotificationViewBehaviour;

    /// <summary>Whether notifications may be presented; the main controller allows them on its first frame.</summary>
    public static bool AllowNotifications { get; private set; }

    public static NotificationController Instance => _instance ??= new NotificationController();

    /// <summary>The definitions asset, loaded once; none when the project ships none.</summary>
    public static NotificationEditor? NotificationEditor
    {
        get
        {
            // A missing asset is not remembered, so each read checks for it again until it has
            // been loaded.
            if (_notificationEditor == null && Content.Exists(NotificationEditor.AssetName))
                _notificationEditor = Content.Load<NotificationEditor>(Notifications.NotificationEditor.AssetName);
            return _notificationEditor;
        }
    }

    public static void Start()
    {
        AllowNotifications = true;
        // Picks up whatever was queued while AllowNotifications was still false.
        Instance.showNextNotification(0);
    }

    /// <summary>Forgets the centre; the next Instance is a new, empty one.</summary>
    public static void Stop() => _instance = null;

    public GameObject? SelectedGameBeforeNotificationWasShown
    {
        get => selectionPriorToNotification;
        set => selectionPriorToNotification = value;
    }

    /// <summary>A view is on screen, from its creation until its hide completes.</summary>
    public static bool IsNotificationShown => _instance != null && _instance.currentNotificationViewBehaviour != null;

    public void ShowNotification(string notificationId, Action<int>? onCancel = null, Action<int>? onOther = null,
        NotificationPayload? payload = null, bool dismissCurrent = false)
    {
        var editor = NotificationEditor;
        var notification = editor != null ? editor.NotificationForId(notificationId) : null;
        if (notification == null)
        {
            refuse($"No notification is defined with the id \"{notificationId}\"; it is answered as dismissed.", onCancel);
            return;
        }
        // Checked before queueing, so a request without a template never reaches the canvas and
        // mask stages.
        if (string.IsNullOrEmpty(notification.ResourceName) || !Content.Exists(notification.ResourceName))
        {
            refuse($"The notification \"{notificationId}\" names the view template \"{notification.ResourceName}\", which does not exist; it is answered as dismissed.", onCancel);
            return;
        }
        notification.OnCancel = onCancel;
        notification.OnOther = onOther;
        notification.Payload = payload;
        // The last place belongs to the entry on screen. With A showing, B gives [B, A] and C then
        // gives [B, C, A]; once A is removed, C is last and comes next.
        if (notificationQueue.Count > 0) notificationQueue.Insert(notificationQueue.Count - 1, notification);
        else notificationQueue.Add(notification);
        if (dismissCurrent) DismissNotification();
        else showNextNotification(0);
    }

    static void refuse(string message, Action<int>? onCancel)
    {
        Log.Warn(message);
        onCancel?.Invoke(-1);
    }

    public void DismissNotification()
    {
        if (currentNotificationViewBehaviour == null)
        {
            // No view exists yet to take the dismissal, so the entry due to be shown is removed
            // from the queue directly.
            if (isCreatingCanvas && notificationQueue.Count > 0) notificationQueue.RemoveAt(notificationQueue.Count - 1);
            else showNextNotification(0);
            return;
        }
        // Takes the same path as a press without a button: the cancel listeners get −1, the view
        // hides, and viewDidHide moves on to the next request.
        currentNotificationViewBehaviour.OnCancel(null);
    }

    void showNextNotification(float delay)
    {
        while (true)
        {
            // Safe to call at any moment: whichever condition blocks it now, the code that later
            // clears that condition calls this method again.
            if (isDeinitializing || !AllowNotifications || notificationQueue.Count == 0 || currentNotificationViewBehaviour != null || isCreatingCanvas) return;
            var editor = NotificationEditor;
            if (editor == null) return;
            var notification = notificationQueue[^1];
            bool created = false;
            if (notificationCameraCanvas == null)
            {
                isCreatingCanvas = true;
                notificationCameraCanvas = editor.NotificationCanvasPrefab != null
                    ? EngineObject.Instantiate(editor.NotificationCanvasPrefab)
                    : new GameObject("NotificationCanvas", typeof(RectTransform), typeof(Canvas));
                EngineObject.KeepAcrossLoads(notificationCameraCanvas);
                created = true;
            }
            if (mask == null && editor.MaskPrefab != null) mask = EngineObject.Instantiate(editor.MaskPrefab, notificationCameraCanvas!.Transform);
            if (created)
            {
                // This class is not an engine component and cannot run a routine itself, so it
                // borrows a behaviour on the canvas or adds one.
                var host = notificationCameraCanvas!.GetComponent<Behaviour>();
                if (host == null) host = notificationCameraCanvas.AddComponent<CoroutineProxyHost>();
                host.StartRoutine(afterOneFrame(delay));
                return;
            }
            if (mask != null && mask.ShouldShow)
            {
                // Read only when the mask is about to show, so views that follow under the same
                // mask keep the first one's setting.
                mask.suppressDim = notification.Payload?.SuppressDim ?? false;
                mask.Show(null, maskClicked);
                // Gives the mask a head start of 0.3 s. The next pass finds it already Showing,
                // skips this block and creates the view with this delay.
                delay = 0.3f;
                continue;
            }
            var instance = EngineObject.Instantiate(Content.LoadTemplate(notification.ResourceName), notificationCameraCanvas!.Transform);
            var view = instance.GetComponent<NotificationViewBehaviour>();
            if (view == null)
            {
                EngineObject.DestroyImmediate(instance);
                // Removed before the callback runs, so a callback that asks for another
                // notification does not meet this entry again.
                notificationQueue.Remove(notification);
                refuse($"The view template \"{notification.ResourceName}\" of the notification \"{notification.NotificationId}\" has no notification view; it is answered as dismissed.", notification.OnCancel);
                if (notificationQueue.Count == 0) deinitialize();
                continue;
            }
            // Set before the view receives its request, so a nested call made from there stops at
            // the guard above.
            currentNotificationViewBehaviour = view;
            view.Notification = notification;
            // The offset is added to the position the template has, not put in its place.
            if (instance.Transform is RectTransform rect) rect.AnchoredPosition += notification.Payload?.AnchorOffset ?? Vector2.Zero;
            if (view.ShouldShow)
            {
                var system = EventSystem.Current;
                // Saved only when nothing is stored yet; for a second dialog in a row the
                // selection could be a button of the first.
                if (selectionPriorToNotification == null && system != null)
                {
                    selectionPriorToNotification = system.CurrentSelected;
                    system.SetSelected(null);
                }
                view.DidHide.AddListener(viewDidHide);
                view.Show(null, delay);
                view.SelectFirstButton();
            }
            return;
        }
    }

    IEnumerator afterOneFrame(float delay)
    {
        yield return null;
        // Must be cleared before the call below, which would otherwise return at its guard and
        // leave the request waiting.
        isCreatingCanvas = false;
        showNextNotification(delay);
    }

    void maskClicked(NotificationMaskBehaviour clicked)
    {
        var view = currentNotificationViewBehaviour;
        // An outside click counts as a cancel with index −1, and only if the definition permits
        // it.
        if (view != null && view.Notification is { CancelOnOutsideTouch: true }) view.OnCancel(null);
    }

    void viewDidHide(NotificationBaseBehaviour hidden)
    {
        if (hidden.Notification != null) notificationQueue.Remove(hidden.Notification);
        // Must be cleared before showNextNotification, which returns while a view is set.
        currentNotificationViewBehaviour = null;
        hidden.GameObject.SetActive(false);
        EngineObject.Destroy(hidden.GameObject);
        if (notificationQueue.Count > 0 && AllowNotifications)
        {
            // The mask and canvas stay up between two views, so the dimming does not flicker.
            showNextNotification(0);
            return;
        }
        deinitialize();
    }

    void deinitialize()
    {
        isDeinitializing = true;
        if (mask != null) mask.Hide(maskDidHide);
        else maskDidHide(null);
        // The selection goes back as the mask begins to fade, not after it. The field is emptied
        // first so that the next run saves a fresh one.
        var saved = selectionPriorToNotification;
        selectionPriorToNotification = null;
        if (saved == null) return;
        var button = saved.GetComponent<UIButton>();
        if (button != null) button.SelectNoSound();
        else saved.GetComponent<Selectable>().OrNull()?.Select();
    }

    void maskDidHide(NotificationBaseBehaviour? hidden)
    {
        // A request may have been queued during the fade. The canvas and mask are then kept, and
        // the hidden mask is shown again for it.
        if (notificationQueue.Count == 0)
        {
            if (mask != null) EngineObject.Destroy(mask.GameObject);
            if (notificationCameraCanvas != null)
            {
                notificationCameraCanvas.SetActive(false);
                EngineObject.Destroy(notificationCameraCanvas);
            }
            mask = null;
            notificationCameraCanvas = null;
        }
        isDeinitializing = false;
        showNextNotification(0);
    }

    /// <summary>Hosts the one-frame wait on a canvas whose template carries no behaviour of its own.</summary>
    sealed class CoroutineProxyHost : Behaviour;

    /// <summary>
    /// Also drops the cached asset and the permission, which Stop leaves in place.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        _instance = null;
        _notificationEditor = null;
        AllowNotifications = false;
    }
}
