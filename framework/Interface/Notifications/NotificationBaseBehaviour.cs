/*
 * Takes one element through the states Hidden, Showing, Shown, Hiding and back to Hidden, kept in
 * status. Show and Hide raise the will event, stop running routines and start an animation; its
 * completion callback sets the final state and raises the did event. Subclasses change the look by
 * overriding showAnimation, hideAnimation or fadeAnimation, and an override must still lead to
 * onComplete, or status stays at Showing or Hiding.
 */
using System.Collections;
using Engine;

namespace Tarnwick.Notifications;

/// <summary>Show and hide of a notification element: a fade or a pop-up on unscaled time, with will/did events.</summary>
public class NotificationBaseBehaviour : Behaviour
{
    public enum NotificationAnimationStyle
    {
        Fade = 0,
        PopUpCenter = 1,
    }

    /// <summary>
    /// The values are single bits, yet status holds one at a time and the checks compare for
    /// equality, so a combined value would match none of them.
    /// </summary>
    [Flags]
    public enum State
    {
        Hidden = 1,
        Showing = 2,
        Shown = 4,
        Hiding = 8,
    }

    protected Notification? _notification;

    protected const float defaultFadeInDuration = 0.6f;
    protected const float defaultFadeOutDuration = 0.4f;
    protected const float defaultPopUpCenterDurationShow = 0.6f;
    protected const float defaultPopUpCenterDurationHide = 0.3f;

    public NotificationAnimationStyle ShowAnimationStyle = NotificationAnimationStyle.Fade;
    public NotificationAnimationStyle HideAnimationStyle = NotificationAnimationStyle.Fade;
    public NotificationBehaviourEvent DidShow = new();
    public NotificationBehaviourEvent WillShow = new();
    public NotificationBehaviourEvent DidHide = new();
    public NotificationBehaviourEvent WillHide = new();
    public State status = State.Hidden;
    public CanvasGroup? CanvasGroup;

    public Notification? Notification
    {
        get => _notification;
        set
        {
            _notification = value;
            didSetNotification(value);
        }
    }

    public bool ShouldShow => status is State.Hidden or State.Hiding;

    protected override void Awake()
    {
        if (CanvasGroup != null) CanvasGroup.Alpha = 0f;
    }

    protected virtual void didSetNotification(Notification? notification) { }

    public void Show(Action<NotificationBaseBehaviour>? onShown = null, float delay = 0f)
    {
        // A repeated call ends here, so its onShown is neither registered nor invoked.
        if (status is State.Showing or State.Shown) return;
        WillShow.Invoke(this);
        status = State.Showing;
        if (onShown != null) DidShow.AddListener(onShown);
        // Cuts off a hide in progress; its completion would otherwise set Hidden in the middle of
        // this show.
        StopAllRoutines();
        // An inactive object cannot run the wait or the tween, so it counts as shown at once and
        // the delay is ignored.
        if (GameObject.ActiveInHierarchy) StartRoutine(showAfter(delay));
        else shown();
    }

    void shown()
    {
        status = State.Shown;
        DidShow.Invoke(this);
    }

    IEnumerator showAfter(float delay)
    {
        if (delay > 0f) yield return Wait.RealSeconds(delay);
        showAnimation(shown);
    }

    public void Hide(Action<NotificationBaseBehaviour>? onHide = null)
    {
        if (status is State.Hidden or State.Hiding) return;
        WillHide.Invoke(this);
        status = State.Hiding;
        if (onHide != null) DidHide.AddListener(onHide);
        StopAllRoutines();
        if (GameObject.ActiveInHierarchy) hideAnimation(hidden);
        else hidden();
    }

    void hidden()
    {
        status = State.Hidden;
        DidHide.Invoke(this);
    }

    /// <summary>
    /// Destroys the object without going through Hide, so this call raises neither WillHide nor
    /// DidHide.
    /// </summary>
    public void Remove() => DestroyImmediate(GameObject);

    protected virtual void showAnimation(Action onComplete)
    {
        if (ShowAnimationStyle == NotificationAnimationStyle.PopUpCenter) popUpIn(defaultPopUpCenterDurationShow, onComplete);
        else fadeAnimation(defaultFadeInDuration, true, onComplete);
    }

    protected virtual void hideAnimation(Action onComplete)
    {
        if (HideAnimationStyle == NotificationAnimationStyle.PopUpCenter) popUpOut(defaultPopUpCenterDurationHide, onComplete);
        else fadeAnimation(defaultFadeOutDuration, false, onComplete);
    }

    /// <summary>
    /// Fast start and slow end: 0 gives 0, 0.5 gives 1 − 0.125 = 0.875, and 1 gives 1.
    /// </summary>
    protected static float cubicOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    /// <summary>
    /// Dips below zero before it rises to 1: at 0.3 it gives 0.09 × (0.810 − 1.702), about −0.08.
    /// </summary>
    static float backIn(float x) => x * x * (2.70158f * x - 1.70158f);

    protected virtual void fadeAnimation(float duration, bool show, Action onComplete)
    {
        startTween(CoroutineTween.Linear(duration, x =>
        {
            float v = cubicOut(x);
            setAlpha(show ? v : 1f - v);
        }, onComplete));
    }

    void setAlpha(float alpha)
    {
        if (CanvasGroup != null) CanvasGroup.Alpha = alpha;
    }

    void popUpIn(float duration, Action onComplete)
    {
        var scale = Transform.LocalScale;
        // The opacity is done after 60% of the time, 0.36 s of the default 0.6 s. The longer scale
        // tween carries onComplete, so Shown is not reported while the element still grows.
        startTween(CoroutineTween.Linear(0.6f * duration, x => setAlpha(cubicOut(x))));
        startTween(CoroutineTween.Linear(duration, x => Transform.LocalScale = (0.5f + 0.5f * CoroutineTween.BackOut(x)) * scale, onComplete));
    }

    void popUpOut(float duration, Action onComplete)
    {
        var scale = Transform.LocalScale;
        startTween(CoroutineTween.Linear(duration, x => setAlpha(1f - cubicOut(x))));
        // While backIn is negative the element swells: at 0.3 the factor is 0.6 + 0.4 × 1.08,
        // about 1.03; it then shrinks to 0.6 of the starting scale.
        startTween(CoroutineTween.Linear(duration, x => Transform.LocalScale = (0.6f + 0.4f * (1f - backIn(x))) * scale, onComplete));
    }

    /// <summary>Runs on this component; an inactive object cannot host routines, so its animations are skipped.</summary>
    void startTween(IEnumerator tween)
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(tween);
    }
}
