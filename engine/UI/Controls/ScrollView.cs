/*
 * Turns drags, wheel steps, scrollbar changes and code into changes of the content's anchored
 * position. Bounds measures the content in viewport space; CalculateOffset derives the correction
 * that brings it back inside, and GetNormalized and SetNormalized convert to and from normalised
 * positions. The drag handlers place the content directly, while LateUpdate glides or springs it
 * when no drag is on, measures its speed during one, then updates the bars and raises
 * OnValueChanged. A drag that OnBeginDrag routes to a parent stays with that parent until
 * OnEndDrag.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Moves a content rect inside a viewport by drags, the scroll wheel, scrollbars or code. Past the edges, elastic
/// content springs back (smoothed over <see cref="Elasticity"/> seconds) and clamped content stops; released content
/// keeps its speed, losing it by <see cref="DecelerationRate"/> per second. All motion runs on unscaled time in
/// LateUpdate. A drag mostly across the axes the view scrolls goes to the handlers above it instead, so a list inside
/// a pager still pages. Normalised positions are 0 at the left and bottom, 1 at the right and top.
/// </summary>
[Requires(typeof(RectTransform))]
public class ScrollView : Behaviour, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serialize("Content")] RectTransform? content;
    [Serialize("Viewport")] RectTransform? viewport;
    [Serialize("Horizontal")] bool horizontal = true;
    [Serialize("Vertical")] bool vertical = true;
    [Serialize("MovementType")] MovementType movementType = MovementType.Elastic;
    [Serialize("Elasticity")] float elasticity = 0.1f;
    [Serialize("Inertia")] bool inertia = true;
    [Serialize("DecelerationRate")] float decelerationRate = 0.135f;
    [Serialize("ScrollSensitivity")] float scrollSensitivity = 20f;
    [Serialize("HorizontalScrollbar")] Scrollbar? horizontalScrollbar;
    [Serialize("VerticalScrollbar")] Scrollbar? verticalScrollbar;
    [Serialize("OnValueChanged")] SceneEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// pointerStart is in viewport space and contentStart is an anchored position, both taken when
    /// a drag begins; previousPosition is the anchored position LateUpdate last saw.
    /// </summary>
    Vector2 velocity, pointerStart, contentStart, previousPosition;
    /// <summary>
    /// hasPrevious stays false until the first LateUpdate with content, so that frame neither
    /// measures a speed nor raises OnValueChanged.
    /// </summary>
    bool dragging, routed, hasPrevious;
    GameObject? routedTo;
    readonly Vector3[] corners = new Vector3[4];

    public RectTransform? Content { get => content; set => content = value; }
    /// <summary>
    /// Without a viewport of its own the view uses its own rect; the required RectTransform makes
    /// the cast hold.
    /// </summary>
    public RectTransform Viewport { get => viewport ? viewport! : (RectTransform)Transform; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = MathF.Max(0.001f, value); }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>
    /// The share of speed left after one second: 0 stops the glide at once, 1 keeps the speed.
    /// </summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0, 1); }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            // Unhooks before the field changes, because Listen reaches only the bars the fields
            // hold at that moment.
            Listen(false);
            horizontalScrollbar = value;
            Listen(IsActiveAndEnabled);
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            Listen(false);
            verticalScrollbar = value;
            Listen(IsActiveAndEnabled);
        }
    }
    public SceneEvent<Vector2> OnValueChanged => onValueChanged;
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Created once and kept, so that adding and removing use the same delegates.
    /// </summary>
    Action<float>? onHorizontalBar, onVerticalBar;

    void Listen(bool on)
    {
        onHorizontalBar ??= SetHorizontalFromBar;
        onVerticalBar ??= SetVerticalFromBar;
        if (horizontalScrollbar)
        {
            // Removing first, even when turning on, keeps a repeated Listen(true) from hooking the
            // handler twice.
            horizontalScrollbar!.OnValueChanged.RemoveListener(onHorizontalBar);
            if (on) horizontalScrollbar.OnValueChanged.AddListener(onHorizontalBar);
        }
        if (verticalScrollbar)
        {
            verticalScrollbar!.OnValueChanged.RemoveListener(onVerticalBar);
            if (on) verticalScrollbar.OnValueChanged.AddListener(onVerticalBar);
        }
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable()
    {
        // Drops the drag and the speed, so enabling the view again starts at rest; the remainder
        // of its own drag is ignored until a new OnBeginDrag.
        Listen(false);
        dragging = false;
        velocity = Vector2.Zero;
    }

    void SetHorizontalFromBar(float v) => SetNormalized(v, 0);
    void SetVerticalFromBar(float v) => SetNormalized(v, 1);

    // ---- bounds ---------------------------------------------------------------------------------

    /// <summary>The viewport's rect in its own space, and the content's bounds there (widened to the view where it is smaller, by its pivot).</summary>
    void Bounds(out Rect view, out Rect contentBounds)
    {
        var vp = Viewport;
        view = vp.Rect;
        if (!content)
        {
            // With no content nothing counts as hidden or out of place, so offsets come out as
            // zero.
            contentBounds = view;
            return;
        }
        content!.GetWorldCorners(corners);
        var m = vp.WorldToLocalMatrix;
        // The inverted infinities let the first corner set both ends. Taking the extremes of all
        // four corners gives an upright box even when the content is rotated against the viewport.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var pivot = content.Pivot;
        // Content smaller than the view is treated as exactly filling it. A view 100 wide with
        // content 60 wide and pivot 0.25 has an excess of 40: min moves 10 left, max 30 right. The
        // pivot thus decides where small content rests.
        if (size.X < view.Width)
        {
            float excess = view.Width - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1 - pivot.X);
        }
        if (size.Y < view.Height)
        {
            float excess = view.Height - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1 - pivot.Y);
        }
        contentBounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content, moved by delta, must move back to sit inside the view on the scrolled axes.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        // A zero offset also switches off the spring and the clamping in the callers.
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var view, out var b);
        var offset = Vector2.Zero;
        var min = b.Min + delta;
        var max = b.Max + delta;
        if (horizontal)
        {
            // The bounds are at least as large as the view, so a gap can open on one side only.
            // For a view from 0 to 100 and content from -50 to 150, a delta of 70 puts min at 20
            // and gives an offset of -20. The 0.001 margin ignores rounding errors.
            if (min.X > view.XMin + 0.001f) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax - 0.001f) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            if (min.Y > view.YMin + 0.001f) offset.Y = view.YMin - min.Y;
            else if (max.Y < view.YMax - 0.001f) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly with the overstretch and stays below the view size, keeping the sign
    /// of the pull; an empty view gives 0 instead of a division by zero.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// An axis that does not scroll keeps its present position, whatever the caller asks for.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (!content) return;
        var current = content!.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    // ---- normalised positions -------------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        Bounds(out var view, out var b);
        float hidden = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        float from = axis == 0 ? view.XMin - b.XMin : view.YMin - b.YMin;
        // With nothing hidden there is no range to divide by, so the result is just one end or the
        // other.
        if (hidden <= 0.001f) return from > 0.001f ? 1 : 0;
        // For a view from 0 to 100 and content from -50 to 150, 50 of 100 hidden units lie before
        // the view, giving 0.5. Content pulled past an edge gives values outside 0 to 1.
        return from / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        // NaN and infinity are ignored, but finite values are not clamped: 1.2 puts the content
        // past its edge, and LateUpdate brings it back unless movement is unrestricted.
        if (!content || !float.IsFinite(value)) return;
        Bounds(out var view, out var b);
        float hidden = axis == 0 ? b.Width - view.Width : b.Height - view.Height;
        // The inverse of GetNormalized: with 100 units hidden and the view starting at 0, a value
        // of 0.25 wants the content's min at -25, so content at -50 moves by 25.
        float targetMin = (axis == 0 ? view.XMin : view.YMin) - value * hidden;
        float move = targetMin - (axis == 0 ? b.XMin : b.YMin);
        // The content sits in the viewport, so view-space distances are anchored-position distances.
        var p = content!.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        // Moves of 0.01 or less are skipped and leave the speed alone.
        if (MathF.Abs((axis == 0 ? content.AnchoredPosition.X : content.AnchoredPosition.Y) - (axis == 0 ? p.X : p.Y)) > 0.01f)
        {
            content.AnchoredPosition = p;
            // A position set from outside ends the glide on its axis; the other axis keeps its
            // speed.
            velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        }
    }

    // ---- input ----------------------------------------------------------------------------------

    static Camera? CameraOf(PointerEvent e) => e.PressHit.Raycaster != null ? e.PressHit.Raycaster!.EventCamera : null;

    /// <summary>
    /// Pressing catches gliding content at once, before any drag begins.
    /// </summary>
    public virtual void OnPotentialDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled) return;
        var d = e.Position - e.PressPosition;
        // A drag mostly along an axis this view does not scroll belongs to a scrolling parent, if there is one.
        bool across = (!horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!vertical && MathF.Abs(d.Y) > MathF.Abs(d.X));
        routed = false;
        if (across && Transform.Parent != null)
        {
            // Searching from the parent leaves this view out; when no handler is found, the drag
            // is kept here.
            routedTo = UIEvents.GetHandler<IDragHandler>(Transform.Parent!.GameObject);
            if (routedTo != null)
            {
                routed = true;
                // Potential drag goes before begin drag, so that a ScrollView above first stops
                // its glide and then starts its drag.
                UIEvents.ExecuteUpward(Transform.Parent.GameObject, e, UIEvents.PotentialDrag);
                UIEvents.ExecuteUpward(Transform.Parent.GameObject, e, UIEvents.BeginDrag);
                return;
            }
        }
        // From the press, not from where the drag threshold was passed, so the content stays under the pointer.
        if (!RectUtil.ScreenToLocal(Viewport, e.PressPosition, CameraOf(e), out pointerStart)) return;
        contentStart = content ? content!.AnchoredPosition : Vector2.Zero;
        dragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (routed)
        {
            UIEvents.Execute(routedTo, e, UIEvents.Drag);
            return;
        }
        if (!dragging || e.Button != PointerButton.Left || !content) return;
        if (!RectUtil.ScreenToLocal(Viewport, e.Position, CameraOf(e), out var local)) return;
        // Uses the pointer's whole way since the press, not steps between events, so errors do not
        // add up.
        var position = contentStart + (local - pointerStart);
        // The delta is taken from the current position because CalculateOffset measures the
        // content where it is now.
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = Viewport.Rect;
            // The offset points back inside, so subtracting its damped form lets the content out
            // again: pulled 100 too far in a view 200 wide, it ends about 43 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (routed)
        {
            UIEvents.Execute(routedTo, e, UIEvents.EndDrag);
            routed = false;
            routedTo = null;
            return;
        }
        if (e.Button == PointerButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !content) return;
        var delta = e.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // A view with one axis follows the stronger wheel direction, so a sideways scroll also
            // moves a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content!.AnchoredPosition + delta * scrollSensitivity;
        // Clamped content is corrected right here; elastic content may overshoot, and LateUpdate
        // springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ---- motion ---------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (!content) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var start = content!.AnchoredPosition;
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = start;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // The spring takes over from inertia on an axis that is out of bounds. It starts
                // from the current speed and updates it, so a glide runs into the spring without a
                // jolt.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = GameMath.SmoothDamp(p, p + off, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power of dt makes the loss independent of the frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after one second, in however many frames.
                    v *= MathF.Pow(decelerationRate, dt);
                    // Decay alone would only approach zero, so slow speeds are cut off to let the
                    // content come to rest.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            // The content has not moved yet, so position - start is the full step, and an edge
            // stops it within this frame.
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - start);
            SetContentPosition(position);
        }
        // Speed is measured from how the content really moved, for use after release. At a dt of
        // 0.02 it goes a fifth of the way to the fresh value, so holding still before letting go
        // bleeds the throw away.
        if (dragging && inertia && dt > 0 && hasPrevious)
        {
            var fresh = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        var now = content.AnchoredPosition;
        // The content can also grow without moving (a layout filling it), so the bars follow every frame.
        var normalized = NormalizedPosition;
        // Set silently, since a change event from the bar would come back through SetNormalized
        // and could stop the glide.
        if (horizontalScrollbar) horizontalScrollbar!.SetValueSilently(normalized.X);
        if (verticalScrollbar) verticalScrollbar!.SetValueSilently(normalized.Y);
        UpdateBarSizes();
        // Raised at most once a frame, whatever moved the content. As now was read earlier, a move
        // made by a listener is noticed in the next frame.
        if (hasPrevious && now != previousPosition) onValueChanged.Invoke(normalized);
        previousPosition = now;
        hasPrevious = true;
    }

    void UpdateBarSizes()
    {
        Bounds(out var view, out var b);
        // The handle shows the visible share: a view of 100 over content of 400 gives 0.25, and
        // content that fits gives 1.
        if (horizontalScrollbar && b.Width > 0) horizontalScrollbar!.Size = GameMath.Clamp01(view.Width / b.Width);
        if (verticalScrollbar && b.Height > 0) verticalScrollbar!.Size = GameMath.Clamp01(view.Height / b.Height);
    }
}
