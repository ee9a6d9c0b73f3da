using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Events;

namespace Vell;

/// <summary>
/// A scroll view that pages: after a drag the child under the viewport's centre is brought to the centre; it scrolls
/// to a child, an index or a normalised position, at once or with a smooth approach and a completion callback;
/// drags along the axis it does not scroll go to the scroll views around it. It reports the focused child.
/// </summary>
public class PagingScrollRect : ScrollView
{
    public delegate void DidScrollDelegate(bool animated, bool canceled);

    public int StartWithIndex;
    public bool ScrollToStartAnimated;
    public bool PagingEnabled = true;
    DidScrollDelegate? didProgrammaticallyScrollCallback;
    Vector2 targetNormalizedScrollPosition;
    bool doScrollProgrammatically;
    bool routeToParent;
    public float scrollEndThreshold = 0.001f;
    RectTransform? _focusedChild;
    public event Action<RectTransform?>? ChildFocusChanged;

    public RectTransform? FocusedChild
    {
        get => _focusedChild;
        set
        {
            bool changed = _focusedChild != value;
            _focusedChild = value;
            if (changed) ChildFocusChanged?.Invoke(value);
        }
    }

    public bool IsScrollingProgrammatically => doScrollProgrammatically;

    public int ChildCount => Content != null ? Content.ChildCount : 0;

    public RectTransform? GetChild(int index) => Content != null && index >= 0 && index < Content.ChildCount ? Content.GetChild(index) as RectTransform : null;

    protected override void Start()
    {
        base.Start();
        if (ChildCount > 0) FocusedChild = GetChild(0);
        StartRoutine(scrollToStart());
    }

    System.Collections.IEnumerator scrollToStart()
    {
        yield return new WaitSeconds(0.05f, unscaled: false);
        if (StartWithIndex <= 0) ScrollToIndex(0, false, null);
        else if (Horizontal != Vertical) ScrollToIndex(StartWithIndex, ScrollToStartAnimated, null);
    }

    /// <summary>
    /// The normalised position that shows a child (centred when paging) on each scrolling axis, clamped to 0..1. A
    /// content of no size fails; one exactly as large as its viewport has nothing to scroll and gives 0 on that axis.
    /// </summary>
    public static bool NormalizedPositionOf(bool horizontal, bool vertical, bool paging, Vector2 contentSize, Vector2 viewportSize,
        Vector2 childPosition, Vector2 childSize, out Vector2 position)
    {
        position = Vector2.Zero;
        if (horizontal)
        {
            if (contentSize.X == 0) return false;
            float x = childPosition.X;
            if (paging) x += childSize.X / 2 - viewportSize.X / 2;
            float range = contentSize.X - viewportSize.X;
            position.X = range == 0 ? 0 : x / range;
        }
        if (vertical)
        {
            if (contentSize.Y == 0) return false;
            float y = -childPosition.Y;
            if (paging) y += childSize.Y / 2 - viewportSize.Y / 2;
            float range = contentSize.Y - viewportSize.Y;
            position.Y = range == 0 ? 0 : 1 - y / range;
        }
        position = Vector2.Clamp(position, Vector2.Zero, Vector2.One);
        return true;
    }

    /// <summary>
    /// The index of the child under the viewport's centre on one axis: the first at or before the start, the last at or
    /// past the end, else the first whose span holds the centre; -1 when none does.
    /// </summary>
    public static int FocusedChildIndex(float contentPosition, float contentSize, float viewportSize, IReadOnlyList<(float Position, float Size)> children)
    {
        if (children.Count == 0) return -1;
        if (contentPosition >= 0) return 0;
        if (contentPosition <= -(contentSize - viewportSize)) return children.Count - 1;
        float centre = viewportSize / 2 - contentPosition;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Position < centre && centre <= children[i].Position + children[i].Size) return i;
        return -1;
    }

    bool normalizedPositionOf(RectTransform child, out Vector2 position)
    {
        var content = Content;
        if (content == null)
        {
            position = Vector2.Zero;
            return false;
        }
        return NormalizedPositionOf(Horizontal, Vertical, PagingEnabled, content.SizeDelta, Viewport.SizeDelta, child.AnchoredPosition, child.SizeDelta, out position);
    }

    public void ScrollToChild(RectTransform? child, bool animated, DidScrollDelegate? onComplete)
    {
        if (child != null && normalizedPositionOf(child, out var position)) ScrollToPosition(position, animated, onComplete);
        else onComplete?.Invoke(animated, true);
    }

    public void ScrollToIndex(int index, bool animated, DidScrollDelegate? onComplete) => ScrollToChild(GetChild(index), animated, onComplete);

    public void ScrollToPosition(Vector2 normalizedPosition, bool animated, DidScrollDelegate? onComplete)
    {
        stopProgrammaticScroll();
        if (animated)
        {
            didProgrammaticallyScrollCallback = onComplete;
            targetNormalizedScrollPosition = normalizedPosition;
            doScrollProgrammatically = true;
            return;
        }
        if (Horizontal) HorizontalNormalizedPosition = normalizedPosition.X;
        if (Vertical) VerticalNormalizedPosition = normalizedPosition.Y;
        updateFocusedChild();
        onComplete?.Invoke(false, false);
    }

    public void scrollTo(int index, bool animated)
    {
        if (Horizontal != Vertical) ScrollToIndex(index, animated, null);
    }

    public void ContentSizeChanged(Vector2 size) { }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!doScrollProgrammatically) return;
        float step = 0.5f * Time.UnscaledDeltaTime * 20f;
        if (Horizontal)
        {
            if (approach(HorizontalNormalizedPosition, targetNormalizedScrollPosition.X, step, out float x))
            {
                HorizontalNormalizedPosition = targetNormalizedScrollPosition.X;
                stopProgrammaticScroll();
                return;
            }
            HorizontalNormalizedPosition = x;
        }
        if (Vertical)
        {
            if (approach(VerticalNormalizedPosition, targetNormalizedScrollPosition.Y, step, out float y))
            {
                VerticalNormalizedPosition = targetNormalizedScrollPosition.Y;
                stopProgrammaticScroll();
                return;
            }
            VerticalNormalizedPosition = y;
        }
    }

    // True when the next value is within the threshold of the target.
    bool approach(float current, float target, float step, out float next)
    {
        next = current + (target - current) * step;
        return MathF.Abs(next - target) < scrollEndThreshold;
    }

    void stopProgrammaticScroll()
    {
        if (!doScrollProgrammatically && didProgrammaticallyScrollCallback == null) return;
        updateFocusedChild();
        var callback = didProgrammaticallyScrollCallback;
        didProgrammaticallyScrollCallback = null;
        targetNormalizedScrollPosition = Vector2.Zero;
        doScrollProgrammatically = false;
        callback?.Invoke(true, true);
    }

    void updateFocusedChild()
    {
        var content = Content;
        if (content == null) return;
        int axis = Horizontal ? 0 : 1;
        var spans = new List<(float, float)>(content.ChildCount);
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) is RectTransform child) spans.Add((axis == 0 ? child.AnchoredPosition.X : child.AnchoredPosition.Y, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y));
        float p = axis == 0 ? content.AnchoredPosition.X : content.AnchoredPosition.Y;
        float contentSize = axis == 0 ? content.SizeDelta.X : content.SizeDelta.Y;
        float viewportSize = axis == 0 ? Viewport.SizeDelta.X : Viewport.SizeDelta.Y;
        int index = FocusedChildIndex(p, contentSize, viewportSize, spans);
        FocusedChild = index >= 0 ? GetChild(index) : null;
    }

    /// <summary>Whether a drag moving by <paramref name="delta"/> belongs to the scroll views around this one.</summary>
    public static bool RoutesToParent(bool horizontal, bool vertical, Vector2 delta) =>
        (!horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) || (!vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X));

    public override void OnPotentialDrag(PointerEvent e)
    {
        DoForParents<IPotentialDragHandler>(h => h.OnPotentialDrag(e));
        base.OnPotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        routeToParent = RoutesToParent(Horizontal, Vertical, e.Delta);
        if (routeToParent)
        {
            DoForParents<IBeginDragHandler>(h => h.OnBeginDrag(e));
            return;
        }
        base.OnBeginDrag(e);
        stopProgrammaticScroll();
    }

    public override void OnDrag(PointerEvent e)
    {
        if (routeToParent) DoForParents<IDragHandler>(h => h.OnDrag(e));
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (routeToParent) DoForParents<IEndDragHandler>(h => h.OnEndDrag(e));
        else
        {
            base.OnEndDrag(e);
            if (PagingEnabled)
            {
                updateFocusedChild();
                if (FocusedChild != null) ScrollToChild(FocusedChild, true, null);
            }
        }
        routeToParent = false;
    }

    /// <summary>Every component of the kind on every object from the parent up to the root, in component order.</summary>
    void DoForParents<T>(Action<T> action) where T : class
    {
        for (var parent = Transform.Parent; parent != null; parent = parent.Parent)
            foreach (var component in parent.GameObject.GetComponents<Component>())
                if (component is T handler) action(handler);
    }
}

/// <summary>Scrolls the pager around an element to it when the element is selected by keys or a gamepad.</summary>
public class ScrollOnFocus : Behaviour, ISelectHandler
{
    PagingScrollRect? _scrollRect;
    RectTransform? ownRectTransform;
    bool searched;

    public void OnSelect(UIEvent e)
    {
        if (!searched)
        {
            searched = true;
            _scrollRect = Transform.Parent != null ? Transform.Parent.GetComponentInParent<PagingScrollRect>() : null;
            ownRectTransform = Transform as RectTransform;
        }
        if (_scrollRect == null || ownRectTransform == null) return;
        if (Engine.InputSystem.Input.TouchCount > 0 || Engine.InputSystem.Input.GetMouseButton(0)) return;
        _scrollRect.ScrollToChild(ownRectTransform, true, null);
    }
}
