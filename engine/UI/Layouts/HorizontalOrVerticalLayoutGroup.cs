/*
 * Shares the room of a rect among children in a row or column, with IsVertical from the subclass
 * choosing which. CalcAlongAxis first totals the children's sizes for an axis and stores them as
 * the group's own layout input; SetChildrenAlongAxis later compares those totals with the rect's
 * real size and places the children. Both read each child through GetChildSizes, so the totals and
 * the placement follow the same rules. The input for an axis must therefore be calculated before
 * that axis is set.
 */
namespace Engine.UI.Layouts;

/// <summary>
/// Children in a row or a column. Along the group's axis, sizes go from the minimums toward the preferred sizes as
/// room allows, and room beyond the preferred sizes goes to flexible children (force expand makes every child at least
/// 1 flexible). Across it, each child takes the room up to its preferred size, or all of it when flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialize("Spacing")] float spacing;
    [Serialize("ChildControlWidth")] bool childControlWidth = true;
    [Serialize("ChildControlHeight")] bool childControlHeight = true;
    [Serialize("ChildForceExpandWidth")] bool childForceExpandWidth = true;
    [Serialize("ChildForceExpandHeight")] bool childForceExpandHeight = true;
    [Serialize("ReverseArrangement")] bool reverseArrangement;

    public float Spacing { get => spacing; set => spacing = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }
    public bool ReverseArrangement { get => reverseArrangement; set => reverseArrangement = value; }

    protected abstract bool IsVertical { get; }

    void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled counts with its current rect size as both minimum
        // and preferred, so it never shrinks or grows here.
        if (!controlSize)
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This applies to uncontrolled children too: they get a wider slot, and the callers align
        // them in it without resizing them.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min = combinedPadding, preferred = combinedPadding, flexible = 0;
        // True when the axis crosses the direction of the group: heights (axis 1) in a row, widths
        // (axis 0) in a column.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < Children.Count; i++)
        {
            GetChildSizes(Children[i], axis, controlSize, forceExpand, out float cMin, out float cPref, out float cFlex);
            if (alongOtherAxis)
            {
                // Across the group the largest child decides, so the padding is added to each
                // candidate; along it the sizes add up and the padding is counted once, in the
                // starting values.
                min = MathF.Max(cMin + combinedPadding, min);
                preferred = MathF.Max(cPref + combinedPadding, preferred);
                flexible = MathF.Max(cFlex, flexible);
            }
            else
            {
                min += cMin + spacing;
                preferred += cPref + spacing;
                flexible += cFlex;
            }
        }
        // The loop adds a spacing after every child, one more than there are gaps: sizes 50 and 30
        // with spacing 10 reach 100, then drop to 90. An empty group has none to remove.
        if (!alongOtherAxis && Children.Count > 0)
        {
            min -= spacing;
            preferred -= spacing;
        }
        preferred = MathF.Max(min, preferred);
        SetLayoutInputForAxis(min, preferred, flexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = Children.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int k = 0; k < n; k++)
            {
                var child = Children[reverseArrangement ? n - 1 - k : k];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // The room is held between the minimum and a ceiling: with 200 inside, minimum 50
                // and preferred 80, a fixed child gets 80 and a flexible one 200. The inner Max
                // keeps the ceiling from falling below the minimum, which Math.Clamp rejects.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? MathF.Max(min, size) : preferred);
                // Written as a negation so that NaN, which fails every comparison, also becomes 0.
                if (!(required >= 0)) required = 0;
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // The child keeps its own size, and the alignment decides how much of the
                    // leftover room goes before it.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignmentOnAxis);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0;
        // The totals include the padding, as does the size, so they compare directly;
        // GetStartOffset below takes the content alone, so the padding is subtracted there.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Without flexible children the whole block is shifted by the alignment. Otherwise the
            // surplus is split per unit of flexibility: 100 left over and a total of 2 give 50 per
            // unit.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far each child moves from its minimum to its preferred size: with totals of 100 and
        // 200, a size of 150 gives 0.5. Equal totals skip the division, which would be by zero.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = GameMath.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < n; k++)
        {
            // Reversing changes only which child comes next; positions still advance from the left
            // or top edge.
            var child = Children[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = MathF.Max(0, GameMath.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier);
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignmentOnAxis);
            }
            pos += childSize + spacing;
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);
}
