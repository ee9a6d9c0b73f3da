using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Layouts;

/// <summary>
/// Places the active child rects that do not ignore layout. Groups are layout elements too, so groups nest: their
/// sizes come from their children bottom-up, and they place children top-down. Positions are set with the children's
/// anchors at the group's top-left; sizes below zero (a group too small for its content) become zero.
/// </summary>
[Requires(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    [Serialize("Padding")] RectOffset padding;
    [Serialize("ChildAlignment")] TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly Vector2[] totalMin = new Vector2[1], totalPreferred = new Vector2[1], totalFlexible = new Vector2[1];

    /// <summary>The children laid out this pass, in sibling order.</summary>
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => totalMin[0].X;
    public float PreferredWidth => totalPreferred[0].X;
    public float FlexibleWidth => totalFlexible[0].X;
    public float MinHeight => totalMin[0].Y;
    public float PreferredHeight => totalPreferred[0].Y;
    public float FlexibleHeight => totalFlexible[0].Y;
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin[0].X : totalMin[0].Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred[0].X : totalPreferred[0].Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible[0].X : totalFlexible[0].Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin[0].X = min; totalPreferred[0].X = preferred; totalFlexible[0].X = flexible; }
        else { totalMin[0].Y = min; totalPreferred[0].Y = preferred; totalFlexible[0].Y = flexible; }
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
        Children.Clear();
        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform rt && rt.Owner.ActiveSelf && !LayoutUtility.Ignores(rt)) Children.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>Where content of the given size starts along an axis (from the left, or down from the top), by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        float alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    /// <summary>The alignment's fraction along an axis (0 left/top … 1 right/bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Puts a child at a distance from the group's left (axis 0) or top (axis 1) edge, with a size when given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var sd = child.SizeDelta;
        float s = size is float given ? MathF.Max(0, given) : (axis == 0 ? sd.X : sd.Y);
        if (size is not null)
        {
            if (axis == 0) sd.X = s; else sd.Y = s;
            child.SizeDelta = sd;
        }
        var p = child.AnchoredPosition;
        if (axis == 0) p.X = position + s * child.Pivot.X;
        else p.Y = -position - s * (1 - child.Pivot.Y);
        child.AnchoredPosition = p;
    }
}
