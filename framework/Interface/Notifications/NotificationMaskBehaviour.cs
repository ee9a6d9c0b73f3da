/*
 * Blocks input behind a dialog and passes clicks to the handler given to the latest Show. The
 * inherited state decides when a click counts.
 */
using Engine.UI.Events;

namespace Tarnwick.Notifications;

/// <summary>The dimming mask under the views: it takes the touches and reports clicks while fully shown.</summary>
public class NotificationMaskBehaviour : NotificationBaseBehaviour, IPointerClickHandler
{
    public Image? Image;
    protected const float fadeOutDurationOverride = 0.3f;
    public Action<NotificationMaskBehaviour>? onMaskClicked;
    public bool suppressDim;

    public void Show(Action<NotificationBaseBehaviour>? onShown, Action<NotificationMaskBehaviour>? onMaskClicked = null)
    {
        // Touches are taken from the start of the fade, although OnClick ignores them until the
        // state is Shown.
        SetRaycastEnabled(true);
        this.onMaskClicked = onMaskClicked;
        // The float argument selects the inherited Show; without it the call would bind to this
        // method and recurse.
        Show(onShown, 0f);
    }

    public void OnClick()
    {
        if (status == State.Shown && onMaskClicked != null) onMaskClicked(this);
    }

    public void OnPointerClick(PointerEvent e) => OnClick();

    public void SetRaycastEnabled(bool enabled)
    {
        if (Image != null) Image.RaycastTarget = enabled;
    }

    /// <summary>
    /// Fades out in 0.3 s whatever HideAnimationStyle says, where the base class takes 0.4 s.
    /// </summary>
    protected override void hideAnimation(Action onComplete) => fadeAnimation(fadeOutDurationOverride, false, onComplete);

    protected override void fadeAnimation(float duration, bool show, Action onComplete)
    {
        // Completes at once and leaves the opacity untouched, so the states and events still run
        // their course.
        if (suppressDim) onComplete();
        else base.fadeAnimation(duration, show, onComplete);
    }
}
