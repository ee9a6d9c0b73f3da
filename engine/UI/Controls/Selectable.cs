using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI.Drawing;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Something the player can point at, press and select with navigation. Its state (disabled, pressed, selected,
/// highlighted, normal; the first that holds) shows through the transition; it is re-checked in every UI layout
/// phase, so a canvas group turning interaction off shows at once. Colour tints fade on unscaled time.
/// Automatic navigation searches the selectables from the edge of this rect in the move's direction, scoring
/// each by the distance along that direction over the squared distance.
/// </summary>
[Requires(typeof(RectTransform))]
public class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    static readonly List<Selectable> all = new();

    [Serialize("Navigation")] Navigation navigation = Navigation.Default;
    [Serialize("Transition")] SelectionTransition transition = SelectionTransition.ColorTint;
    [Serialize("Colors")] ColorBlock colors = ColorBlock.Default;
    [Serialize("StateSprites")] SpriteState stateSprites;
    [Serialize("StateTriggers")] AnimationTriggers stateTriggers = AnimationTriggers.Default;
    [Serialize("TargetGraphic")] Graphic? targetGraphic;
    [Serialize("Interactable")] bool interactable = true;

    bool pointerInside, pointerDown, hasSelection;
    SelectionState? applied;
    Sprite? ownSprite;
    bool ownSpriteKnown;

    /// <summary>Enabled selectables on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => all;

    public Navigation Navigation { get => navigation; set => navigation = value; }
    public SelectionTransition Transition { get => transition; set { transition = value; Reapply(); } }
    public ColorBlock Colors { get => colors; set { colors = value; Reapply(); } }

    /// <summary>Shows the current state again at once, after the way it is shown changed.</summary>
    void Reapply()
    {
        applied = null;
        Refresh(true);
    }
    public SpriteState StateSprites { get => stateSprites; set => stateSprites = value; }
    public AnimationTriggers StateTriggers { get => stateTriggers; set => stateTriggers = value; }

    /// <summary>The graphic transitions act on; the object's own graphic when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ? targetGraphic : GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            var system = EventSystem.Current;
            if (!value && system != null && system.CurrentSelected == GameObject) system.SetSelected(null);
            Refresh(false);
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The own flag and every canvas group above allow interaction.</summary>
    public virtual bool IsInteractable()
    {
        if (!interactable) return false;
        CanvasGroup.Combine(Transform, out _, out bool groups, out _);
        return groups;
    }

    protected virtual SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState => State;

    /// <summary>Shows the state if it changed since it was last shown.</summary>
    internal void Refresh(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = State;
        if (applied == state) return;
        bool first = applied is null;
        applied = state;
        ApplyState(state, instant || first);
    }

    internal static void RefreshAll()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var s = all[i];
            try
            {
                s.Refresh(false);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, s);
            }
        }
    }

    protected virtual void ApplyState(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                var tint = state switch
                {
                    SelectionState.Highlighted => colors.Highlighted,
                    SelectionState.Pressed => colors.Pressed,
                    SelectionState.Selected => colors.Selected,
                    SelectionState.Disabled => colors.Disabled,
                    _ => colors.Normal,
                } * colors.ColorMultiplier;
                var g = TargetGraphic;
                if (g != null) g.CrossFadeColor(tint, instant ? 0 : colors.FadeDuration, true, true);
                break;
            case SelectionTransition.SpriteSwap:
                if (TargetGraphic is not Image image) break;
                if (!ownSpriteKnown)
                {
                    ownSprite = image.Sprite;
                    ownSpriteKnown = true;
                }
                var swap = state switch
                {
                    SelectionState.Highlighted => stateSprites.Highlighted,
                    SelectionState.Pressed => stateSprites.Pressed,
                    SelectionState.Selected => stateSprites.Selected,
                    SelectionState.Disabled => stateSprites.Disabled,
                    _ => null,
                };
                image.Sprite = swap ? swap : ownSprite;
                break;
            case SelectionTransition.Animation:
                var animator = GetComponent<Animator>();
                if (animator == null || !animator.IsActiveAndEnabled) break;
                var t = stateTriggers;
                foreach (var name in new[] { t.Normal, t.Highlighted, t.Pressed, t.Selected, t.Disabled })
                    if (!string.IsNullOrEmpty(name)) animator.ResetTrigger(name);
                var trigger = state switch
                {
                    SelectionState.Highlighted => t.Highlighted,
                    SelectionState.Pressed => t.Pressed,
                    SelectionState.Selected => t.Selected,
                    SelectionState.Disabled => t.Disabled,
                    _ => t.Normal,
                };
                if (!string.IsNullOrEmpty(trigger)) animator.SetTrigger(trigger);
                break;
        }
    }

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var system = EventSystem.Current;
        if (system == null || system.IsSelecting) return;
        system.SetSelected(GameObject);
    }

    /// <summary>Takes the selection the event system hands out by itself (navigation found nothing selected): a plain
    /// selection here; a subclass may leave out the feedback of a selection the player made.</summary>
    public virtual void SelectAsDefault() => Select();

    static readonly List<UIHit> coverHits = new();

    /// <summary>
    /// Whether something the player cannot reach through this selectable lies over its centre: the topmost raycast
    /// target there belongs neither to it, nor to its parents, nor to its children (a dialog's mask, a panel drawn on
    /// top). Nothing under the point, or no event system, covers nothing.
    /// </summary>
    public bool IsCovered()
    {
        var system = EventSystem.Current;
        if (system == null) return false;
        try
        {
            system.RaycastAll(RectUtil.CenterOnScreen(RectTransform), coverHits);
            if (coverHits.Count == 0) return false;
            var top = coverHits[0].GameObject;
            if (top == null) return false;
            var own = Transform;
            return !top.Transform.IsChildOf(own) && !own.IsChildOf(top.Transform);
        }
        finally
        {
            coverHits.Clear();
        }
    }

    // ---- navigation -----------------------------------------------------------------------------

    /// <summary>The best selectable from this one's edge in a world direction, or null. Selectables that something
    /// covers (<see cref="IsCovered"/>) are passed over, so a move in a dialog stays out of the screen under its mask.</summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        direction = Vector3.Normalize(direction);
        var rt = RectTransform;
        var local = Vector3.Transform(direction, Quaternion.Inverse(rt.Rotation));
        var pos = rt.TransformPoint(new Vector3(PointOnRectEdge(rt.Rect, new Vector2(local.X, local.Y)), 0));
        bool wrap = navigation.WrapAround && navigation.Mode is NavigationMode.Vertical or NavigationMode.Horizontal;
        float best = float.NegativeInfinity, furthest = float.NegativeInfinity;
        Selectable? bestPick = null, furthestPick = null;
        for (int i = 0; i < all.Count; i++)
        {
            var sel = all[i];
            if (ReferenceEquals(sel, this) || !sel.IsInteractable() || sel.navigation.Mode == NavigationMode.None) continue;
            var srt = sel.RectTransform;
            var center = srt.TransformPoint(new Vector3(srt.Rect.Center, 0));
            var v = center - pos;
            float dot = Vector3.Dot(direction, v);
            if (wrap && dot < 0)
            {
                float score = -dot * v.LengthSquared();
                if (score > furthest && !sel.IsCovered())
                {
                    furthest = score;
                    furthestPick = sel;
                }
                continue;
            }
            if (dot <= 0) continue;
            float s = dot / v.LengthSquared();
            if (s > best && !sel.IsCovered())
            {
                best = s;
                bestPick = sel;
            }
        }
        return wrap && bestPick == null ? furthestPick : bestPick;
    }

    static Vector2 PointOnRectEdge(Rect rect, Vector2 dir)
    {
        if (dir == Vector2.Zero) return Vector2.Zero;
        dir /= MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return rect.Center + rect.Size * dir * 0.5f;
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(NavigationMode.Horizontal, navigation.SelectOnLeft, -Vector3.UnitX);
    public virtual Selectable? FindSelectableOnRight() => Find(NavigationMode.Horizontal, navigation.SelectOnRight, Vector3.UnitX);
    public virtual Selectable? FindSelectableOnUp() => Find(NavigationMode.Vertical, navigation.SelectOnUp, Vector3.UnitY);
    public virtual Selectable? FindSelectableOnDown() => Find(NavigationMode.Vertical, navigation.SelectOnDown, -Vector3.UnitY);

    Selectable? Find(NavigationMode axis, Selectable? explicitPick, Vector3 localDirection)
    {
        var mode = navigation.Mode;
        if (mode == NavigationMode.Explicit) return explicitPick ? explicitPick : null;
        if (mode == NavigationMode.Automatic || mode == axis) return FindSelectable(Vector3.Transform(localDirection, Transform.Rotation));
        return null;
    }

    public virtual void OnMove(MoveEvent e)
    {
        var next = e.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next == null || !next.IsActiveAndEnabled) return;
        e.Use();
        (e.EventSystem ?? EventSystem.Current)?.SetSelected(next.GameObject, e);
    }

    // ---- pointer and selection ------------------------------------------------------------------

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        var system = e.EventSystem ?? EventSystem.Current;
        if (navigation.Mode != NavigationMode.None && system != null) system.SetSelected(GameObject, e);
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(UIEvent e)
    {
        hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(UIEvent e)
    {
        hasSelection = false;
        Refresh(false);
    }

    internal override void EngineEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        var system = EventSystem.Current;
        hasSelection = system != null && system.CurrentSelected == Owner;
        applied = null;
        Refresh(true);
    }

    internal override void EngineDisable()
    {
        all.Remove(this);
        pointerInside = pointerDown = false;
        if (applied is not null && transition != SelectionTransition.None) ApplyState(SelectionState.Normal, true);
        applied = null;
    }

    internal override void EngineDestroy() => all.Remove(this);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => all.Clear();
}
