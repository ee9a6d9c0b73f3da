/*
 * Drives a ScrollView's content from controller axes, from the current UI selection and from
 * direct calls. Action callbacks only store axis values; Update first follows a changed selection,
 * then applies the stored values, cancelling an eased move so that the two do not fight over the
 * position. The child overload of ScrollTo turns a child's place into a clamped content position
 * and passes it to the position overload, which sets it or starts a routine. That routine reads
 * its end points from fields, so one move at a time can run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Events;
using Tarnwick.Controls;

namespace Tarnwick;

/// <summary>
/// Makes a scroll view usable without touch: analogue actions scroll its content, the control holding the keyboard
/// or gamepad selection is kept in view, and <see cref="ScrollTo(RectTransform, bool)"/> brings a child into view,
/// just far enough (<see cref="ScrollMethod.Focus"/>) or centred, at once or with a short eased move on real time.
/// The content is anchored at the top left: its anchored x is minus the horizontal scroll, its y the vertical one.
/// </summary>
public class ScrollRectScrollable : Behaviour
{
    /// <summary>
    /// Content units per second of real time at an axis value of 1.
    /// </summary>
    const float c_controllerScrollBaseDelta = 1000f;

    public ScrollView? scrollRect;
    public float scrollDuration = 0.5f;
    public List<string> controllerActionsVertical = new();
    public List<string> controllerActionsHorizontal = new();
    public Vector2 controllerScrollSensitivity = Vector2.One;
    public ScrollMethod scrollMethod = ScrollMethod.Center;
    /// <summary>
    /// When set, the current control scheme alone decides whether the selection is followed, and
    /// scrollToSelectedChild is ignored.
    /// </summary>
    public bool controlSchemeSpecific;
    public bool scrollToSelectedChild;
    public ControlScheme scrollToSelectedChildForControlScheme = ControlScheme.Other | ControlScheme.Touch | ControlScheme.KeyboardMouse | ControlScheme.GamePad;
    public bool ScrollToSelectedChildAnimated = true;
    public bool SkipNextAnimatedScrollToChildren;
    /// <summary>
    /// The last selection seen, whether or not it lay inside the content; followSelection acts only
    /// when it changes.
    /// </summary>
    GameObject? currentlySelectedGameObject;
    Vector2 targetScrollPosition;
    Vector2 fromScrollPosition;
    float controllerValueVertical;
    float controllerValueHorizontal;
    /// <summary>
    /// The view's own movement type as read in Start, put back when both axes return to zero.
    /// </summary>
    MovementType movementType;
    bool isReady;
    Routine? scrollRoutine;
    InputController? listenedController;
    /// <summary>
    /// Kept in fields because RemoveListener must be given the same delegates that AddListener
    /// received.
    /// </summary>
    readonly Action<ActionContext> onVertical;
    readonly Action<ActionContext> onHorizontal;
    readonly Action<float> moveStep;

    public ScrollRectScrollable()
    {
        onVertical = c => onControllerValue(c.ReadValue<float>(), vertical: true);
        onHorizontal = c => onControllerValue(c.ReadValue<float>(), vertical: false);
        moveStep = v =>
        {
            // The view and content are looked up on each step, so a move whose content has gone
            // does nothing. A v of 0 gives the start and 1 the target.
            var view = ScrollRect;
            var content = view != null ? view.Content : null;
            if (content != null) content.AnchoredPosition = fromScrollPosition + (targetScrollPosition - fromScrollPosition) * v;
        };
    }

    public ScrollView? ScrollRect => scrollRect.OrNull();

    public RectTransform? Viewport => ScrollRect != null ? ScrollRect.Viewport : null;

    public bool IsReady => isReady;

    protected override void Start()
    {
        if (scrollRect == null) scrollRect = GetComponent<ScrollView>();
        if (scrollRect != null) movementType = scrollRect.MovementType;
        // Selection following waits until a frame after Start; controller scrolling and direct
        // ScrollTo calls do not wait for it.
        CoroutineTween.CoroutineDelayedByFrameExecute(this, () => isReady = true);
    }

    protected override void OnEnable()
    {
        var input = InputController.Instance;
        if (input == null) return;
        // Remembered so that OnDisable unsubscribes from this same controller, even if Instance
        // has changed by then. The two path lists must hold the same entries at both times for the
        // listeners to match.
        listenedController = input;
        foreach (var path in controllerActionsVertical) input.AddListener(path, ActionState.PerformedCanceled, onVertical);
        foreach (var path in controllerActionsHorizontal) input.AddListener(path, ActionState.PerformedCanceled, onHorizontal);
    }

    protected override void OnDisable()
    {
        var input = listenedController.OrNull();
        listenedController = null;
        if (input == null) return;
        foreach (var path in controllerActionsVertical) input.RemoveListener(path, ActionState.PerformedCanceled, onVertical);
        foreach (var path in controllerActionsHorizontal) input.RemoveListener(path, ActionState.PerformedCanceled, onHorizontal);
    }

    void onControllerValue(float value, bool vertical)
    {
        var view = ScrollRect;
        if (view == null) return;
        // An axis the view does not scroll is stored as zero, so it neither moves the content nor
        // forces clamping.
        if (vertical) controllerValueVertical = view.Vertical ? value : 0f;
        else controllerValueHorizontal = view.Horizontal ? value : 0f;
        // Clamped while either axis is in use, so the view's own movement does not compete with
        // the limits Update applies.
        view.MovementType = controllerValueVertical != 0f || controllerValueHorizontal != 0f ? MovementType.Clamped : movementType;
    }

    /// <summary>Feeds an analogue value as an action callback would (vertical or horizontal).</summary>
    public void SetControllerValue(float value, bool vertical) => onControllerValue(value, vertical);

    protected override void Update()
    {
        var view = ScrollRect;
        if (view == null) return;
        if (isReady && followsSelection()) followSelection(view);
        if (controllerValueVertical == 0f && controllerValueHorizontal == 0f) return;
        // Comes after followSelection, so a held axis also cancels an eased move begun in this
        // very frame.
        stopScroll();
        var content = view.Content;
        if (content == null) return;
        var position = content.AnchoredPosition;
        float dt = Time.UnscaledDeltaTime;
        var own = ((RectTransform)view.Transform).Rect.Size;
        var contentSize = content.Rect.Size;
        var viewportSize = view.Viewport.Rect.Size;
        if (contentSize.X > viewportSize.X)
            position.X = Math.Clamp(position.X - c_controllerScrollBaseDelta * controllerValueHorizontal * dt, MathF.Min(0f, own.X - contentSize.X), 0f);
        // A negative value scrolls down: at -1 and a 0.02 s frame, y grows by 20. With content
        // 1000 high in a view 400 high it stops at 600.
        if (contentSize.Y > viewportSize.Y)
            position.Y = Math.Clamp(position.Y - c_controllerScrollBaseDelta * controllerValueVertical * dt, 0f, MathF.Max(0f, contentSize.Y - own.Y));
        content.AnchoredPosition = position;
    }

    bool followsSelection()
    {
        if (controlSchemeSpecific)
        {
            // The schemes are bit flags, so one shared bit is enough; without a helper nothing is
            // followed.
            var helper = InputDeviceHelper.Instance;
            return helper != null && (helper.CurrentScheme & scrollToSelectedChildForControlScheme) != 0;
        }
        return scrollToSelectedChild;
    }

    void followSelection(ScrollView view)
    {
        var events = EventSystem.Current;
        var selected = events != null ? events.CurrentSelected : null;
        if (selected == currentlySelectedGameObject) return;
        // Stored before the checks below, so a selection outside the content is searched for once
        // and not every frame.
        currentlySelectedGameObject = selected;
        if (selected == null) return;
        var content = view.Content;
        if (content == null) return;
        var target = findChild(content, selected);
        if (target == null) return;
        ScrollTo(target, ScrollToSelectedChildAnimated && !SkipNextAnimatedScrollToChildren);
        // Used up only by a selection found in the content; others leave the request pending.
        SkipNextAnimatedScrollToChildren = false;
    }

    /// <summary>
    /// Depth-first search below the parent, which is not itself compared. An inactive child is
    /// skipped with its whole subtree, so a selection hidden there yields null.
    /// </summary>
    static RectTransform? findChild(Transform parent, GameObject wanted)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (child.GameObject == wanted) return child as RectTransform;
            var deeper = findChild(child, wanted);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public void ScrollToAnimated(RectTransform rectTransform) => ScrollTo(rectTransform, true);

    public void ScrollTo(RectTransform rectTransform) => ScrollTo(rectTransform, false);

    /// <summary>Brings the child into view by <see cref="scrollMethod"/>, kept within the content's scroll range.</summary>
    public void ScrollTo(RectTransform rectTransform, bool animated)
    {
        var view = ScrollRect;
        var content = view != null ? view.Content : null;
        if (view == null || content == null || rectTransform == null) return;
        var viewport = view.Viewport;
        // Both local spaces are measured from their rectangle's top-left corner.
        var inContent = content.InverseTransformPoint(rectTransform.Position);
        var contentRect = content.Rect;
        // The offsets of the child's pivot from the content's top-left corner. Y points up, so e
        // is negative below the top edge: a pivot 600 down gives -600.
        float d = inContent.X - contentRect.X, e = inContent.Y - (contentRect.Y + contentRect.Height);
        var contentSize = content.Rect.Size;
        var viewportSize = viewport.Rect.Size;
        float vw = viewportSize.X, vh = viewportSize.Y;
        // Content smaller than the viewport has no scroll range: it stays at 0.
        float maxX = MathF.Max(0f, contentSize.X - vw), maxY = MathF.Max(0f, contentSize.Y - vh);
        float l, m;
        if (scrollMethod == ScrollMethod.Center)
        {
            // Puts the child's pivot, not necessarily its middle, at the viewport's centre. With e
            // = -600 and a viewport 400 high, m is 400.
            l = d - vw / 2f;
            m = -(e + vh / 2f);
        }
        else
        {
            var inViewport = viewport.InverseTransformPoint(rectTransform.Position);
            var viewportRect = viewport.Rect;
            float w = inViewport.X - viewportRect.X, a = inViewport.Y - (viewportRect.Y + viewportRect.Height);
            var r = rectTransform.Rect;
            float rx = r.X, ry = r.Y, rw = r.Width, rh = r.Height;
            // Starts from the current scroll, so an axis on which the child is already visible
            // keeps its position.
            l = -content.AnchoredPosition.X;
            m = content.AnchoredPosition.Y;
            bool changed = false;
            // The left edge is tested first, so a child wider than the viewport that sticks out on
            // both sides is aligned by its left edge; the top has the same priority below.
            if (w + rx < 0 || w + rx + rw < 0)
            {
                l = d + rx;
                changed = true;
            }
            else if (w + rx > vw || w + rx + rw > vw)
            {
                // Brings the right edge to the viewport's right edge: d = 500, rx = -50, rw = 100
                // and vw = 400 give 150.
                l = d + rx + rw - vw;
                changed = true;
            }
            if (a + ry + rh > 0 || a + ry > 0)
            {
                m = -(e + ry + rh);
                changed = true;
            }
            else if (a + ry + rh < -vh || a + ry < -vh)
            {
                // Brings the bottom edge to the viewport's bottom: e = -600, ry = -50 and vh = 400
                // give 250, and the edge 650 down then shows at 400.
                m = -vh - (e + ry);
                changed = true;
            }
            if (!changed) return;
        }
        float lc = l < 0 ? 0 : MathF.Min(l, maxX);
        float mc = m < 0 ? 0 : MathF.Min(m, maxY);
        ScrollTo(new Vector2(-lc, mc), animated);
    }

    /// <summary>Moves the content's anchored position, at once or along a quad-out curve over <see cref="scrollDuration"/> of real time.</summary>
    public void ScrollTo(Vector2 position, bool animated = true)
    {
        var view = ScrollRect;
        var content = view != null ? view.Content : null;
        if (content == null) return;
        if (!animated)
        {
            content.AnchoredPosition = position;
            return;
        }
        targetScrollPosition = position;
        fromScrollPosition = content.AnchoredPosition;
        // The earlier move has to end here, since it would read the new start and target fields
        // and write the same position.
        StopAllRoutines();
        scrollRoutine = CoroutineTween.CoroutineQuadOut(this, scrollDuration, moveStep);
    }

    void stopScroll()
    {
        if (scrollRoutine is { IsRunning: true } running) StopRoutine(running);
        scrollRoutine = null;
    }
}
