/*
 * Checks how layout groups and fitters size and place the rects under them. A test builds a small
 * tree with the UiFixture helpers, sets the options through With, calls Game.Step, then reads the
 * outcome through Rect and Corners. Results are asserted only after a step, so a changed mode or a
 * newly added component needs another step first. The canvases keep scale 1 on an 800 × 600
 * screen, so canvas units equal world units and a centred box sits around (400, 300).
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutGroupTests : UiFixture
{
    /// <summary>Left edge and width of a child inside its group (canvas units, from the group's left).</summary>
    static (float X, float W) Span(RectTransform group, RectTransform child) =>
        (MathF.Round(Corners(child).Min.X - Corners(group).Min.X, 2), MathF.Round(child.Rect.Width, 2));

    /// <summary>
    /// The 5 × 5 box is a throwaway size that the group must replace. The preferred height of 20 is
    /// meant to lose: the row stretches its children to the full inner height.
    /// </summary>
    static void Child(RectTransform group, string name, float min, float preferred, float flexible)
    {
        var rt = Box(group, name, Vector2.Zero, new(5, 5));
        With<LayoutElement>(rt, e => { e.MinWidth = min; e.PreferredWidth = preferred; e.FlexibleWidth = flexible; e.MinHeight = 10; e.PreferredHeight = 20; });
    }

    /// <summary>
    /// At width 300, padding 10 + 20 and two gaps of 10 leave 250 for three children that prefer
    /// 50. Forced expansion gives each 250 / 3 = 83.33; a flexible middle child takes the spare 100
    /// alone and becomes 150. Otherwise alignment places the 100: centred starts at 10 + 50,
    /// right-aligned at 10 + 100. At width 120 only 70 is left, between the minimum 60 and the
    /// preferred 150, so each child gets 23.33. At width 50 nothing is left, yet children keep
    /// their minimum of 20 and overflow.
    /// </summary>
    [Theory]
    // width, force expand, flexible of the middle child, alignment, reversed: then x/width of the three children
    [InlineData(300f, false, 0f, TextAnchor.UpperLeft, false, "10/50 70/50 130/50")]
    [InlineData(300f, true, 0f, TextAnchor.UpperLeft, false, "10/83.33 103.33/83.33 196.67/83.33")]
    [InlineData(300f, false, 1f, TextAnchor.UpperLeft, false, "10/50 70/150 230/50")]
    [InlineData(300f, false, 0f, TextAnchor.MiddleCenter, false, "60/50 120/50 180/50")]
    [InlineData(300f, false, 0f, TextAnchor.UpperRight, false, "110/50 170/50 230/50")]
    [InlineData(300f, false, 0f, TextAnchor.UpperLeft, true, "130/50 70/50 10/50")]
    [InlineData(120f, false, 0f, TextAnchor.UpperLeft, false, "10/23.33 43.33/23.33 76.67/23.33")]
    [InlineData(50f, false, 0f, TextAnchor.UpperLeft, false, "10/20 40/20 70/20")]
    public void HorizontalGroupsShareTheWidth(float width, bool forceExpand, float flexible, TextAnchor alignment, bool reverse, string expected)
    {
        var canvas = NewCanvas();
        var group = Box(canvas.Transform, "Row", Vector2.Zero, new(width, 100));
        var h = With<HorizontalLayoutGroup>(group, g =>
        {
            g.Padding = new RectOffset(10, 20, 5, 5);
            g.Spacing = 10;
            g.ChildForceExpandWidth = forceExpand;
            g.ChildAlignment = alignment;
            g.ReverseArrangement = reverse;
        });
        Child(group, "A", 20, 50, 0);
        Child(group, "B", 20, 50, flexible);
        Child(group, "C", 20, 50, 0);
        Game.Step();
        // Children are looked up by name in creation order, so the reversed case reads 130, 70, 10
        // rather than a sorted list.
        var got = string.Join(" ", new[] { "A", "B", "C" }.Select(n => Span(group, (RectTransform)group.Find(n)!)).Select(s => $"{s.X}/{s.W}"));
        Assert.Equal(expected, got);
        // Across the row every child is stretched to the height inside the padding, from the top padding.
        var a = (RectTransform)group.Find("A")!;
        Assert.Equal(90, a.Rect.Height);
        Assert.Equal(Corners(group).Max.Y - 5, Corners(a).Max.Y, 3);
        // Both totals are left padding + right padding + children + two gaps. They depend on the
        // children alone, so the same numbers hold for each width, alignment and expansion case.
        Assert.Equal(10 + 20 + 60 + 20, h.MinWidth);
        Assert.Equal(30 + 150 + 20, h.PreferredWidth);
    }

    [Fact]
    public void VerticalGroupsGiveWrappedTextTheHeightOfItsWidth()
    {
        var canvas = NewCanvas();
        var group = Box(canvas.Transform, "Column", Vector2.Zero, new(200, 400));
        With<VerticalLayoutGroup>(group, g =>
        {
            g.Padding = new RectOffset(10, 10, 10, 10);
            g.Spacing = 4;
            // With forced expansion the spare height of the 400 tall column would be shared out,
            // and neither the text nor the fixed row would end at its preferred height.
            g.ChildForceExpandHeight = false;
        });
        var label = With<TextLabel>(Box(group, "Text", Vector2.Zero, new(50, 50)), l =>
        {
            l.Font = TestFont;
            l.FontSize = 20;
            l.Text = "a long sentence that has to wrap over several lines in the column";
        });
        var fixedRow = Box(group, "Fixed", Vector2.Zero, new(10, 10));
        With<LayoutElement>(fixedRow, e => { e.PreferredHeight = 30; e.FlexibleWidth = 0; });
        Game.Step();

        var text = label.RectTransform;
        Assert.Equal(180, text.Rect.Width);
        // The reference height comes from a separate TextLayout wrapped at 180, the column's 200
        // less 10 of padding on each side. The label matches only if its width is settled before
        // its height is asked for; its initial width of 50 would wrap into more lines.
        var expected = new TextLayout { Font = TestFont, Size = 20, Text = label.Text, WordWrap = true, BoxSize = new Vector2(180, 0) }.PreferredHeight;
        // Guards the test itself: text that fitted on one line would have the same height at any
        // larger width and prove nothing about wrapping.
        Assert.True(expected > TestFont.LineHeight(20) * 2);
        Assert.Equal(expected, text.Rect.Height, 3);
        Assert.Equal(Corners(group).Max.Y - 10, Corners(text).Max.Y, 3);
        Assert.Equal(Corners(text).Min.Y - 4, Corners(fixedRow).Max.Y, 3);
        Assert.Equal(30, fixedRow.Rect.Height);

        // A content fitter makes the column as tall as its content.
        var fitter = With<ContentFitter>(group, f => f.VerticalFit = ContentFitter.FitMode.PreferredSize);
        Game.Step();
        Assert.Equal(10 + expected + 4 + 30 + 10, group.Rect.Height, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void VerticalGroupsPlaceChildrenFromTheTopWhateverThePivots(float pivotX, float pivotY)
    {
        var canvas = NewCanvas();
        var pivot = new Vector2(pivotX, pivotY);
        // 200 × 100 at the canvas centre: its bottom-left is (400, 300) less the pivot's share of the size.
        var group = Rect(canvas.Transform, "Column", new(0.5f, 0.5f), new(0.5f, 0.5f), pivot, Vector2.Zero, new(200, 100));
        With<VerticalLayoutGroup>(group, g =>
        {
            g.Padding = new RectOffset(10, 10, 10, 10);
            g.Spacing = 5;
            g.ChildForceExpandHeight = false;
        });
        // The children's own pivots are off-centre too; the group must not care.
        var a = Rect(group, "A", new(0.5f, 0.5f), new(0.5f, 0.5f), pivot, new(3, 7), new(5, 5));
        // B mirrors A's pivot, so in the uneven cases the two siblings disagree and a placement
        // that ignored either pivot would miss.
        var b = Rect(group, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(1, 1) - pivot, new(-3, -7), new(5, 5));
        With<LayoutElement>(a, e => e.PreferredHeight = 20);
        With<LayoutElement>(b, e => e.PreferredHeight = 30);
        Game.Step();
        // For pivot (0, 1) this gives (400, 200): the group hangs below the canvas centre and
        // extends to its right.
        var origin = new Vector2(400, 300) - pivot * new Vector2(200, 100);
        // Inside 10 of padding: A from 90 down to 70, 5 of spacing, B from 65 down to 35.
        Assert.Equal((origin + new Vector2(10, 70), origin + new Vector2(190, 90)), Corners(a));
        Assert.Equal((origin + new Vector2(10, 35), origin + new Vector2(190, 65)), Corners(b));
    }

    /// <summary>
    /// Columns count from the left and rows from the top, whatever the start corner. A flexible
    /// grid fits 4 columns (4 × 40 + 3 × 5 = 175 of 180) and 3 rows (exactly 100), so along the
    /// vertical axis child 4 lands in column 1, row 1. Five cells in 2 fixed columns need 3 rows;
    /// starting from the lower left, child 0 is in row 2 and child 4 in row 0. Three fixed rows
    /// give 2 columns, which puts child 4 in row 2.
    /// </summary>
    [Theory]
    // corner, axis, constraint, count: then the cell (column, row) of children 0, 1 and 4
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintMode.Flexible, 0, "0,0 1,0 0,1")]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintMode.Flexible, 0, "3,0 2,0 3,1")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.ConstraintMode.Flexible, 0, "0,0 0,1 1,1")]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintMode.FixedColumnCount, 2, "0,2 1,2 0,0")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.ConstraintMode.FixedRowCount, 3, "0,0 1,0 0,2")]
    public void GridsFillCellsFromTheStartCorner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, GridLayoutGroup.ConstraintMode constraint, int count, string expected)
    {
        var canvas = NewCanvas();
        // 200 × 120 inside 10 px padding: 4 columns of 40 + 5, 3 rows of 30 + 5.
        var group = Box(canvas.Transform, "Grid", Vector2.Zero, new(200, 120));
        With<GridLayoutGroup>(group, g =>
        {
            g.Padding = new RectOffset(10, 10, 10, 10);
            g.CellSize = new Vector2(40, 30);
            g.Spacing = new Vector2(5, 5);
            g.StartCorner = corner;
            g.StartAxis = axis;
            g.Constraint = constraint;
            g.ConstraintCount = Math.Max(1, count);
        });
        var cells = Enumerable.Range(0, 5).Select(i => Box(group, "Cell" + i, Vector2.Zero, new(1, 1))).ToArray();
        Game.Step();
        var top = Corners(group).Max.Y;
        string Cell(RectTransform c)
        {
            var (min, max) = Corners(c);
            Assert.Equal(new Vector2(40, 30), max - min);
            // One cell plus its gap is 45 wide and 35 high. The quotient is not rounded, so a cell
            // off its slot prints a fraction and fails the comparison.
            return $"{(min.X - Corners(group).Min.X - 10) / 45},{(top - max.Y - 10) / 35}";
        }
        Assert.Equal(expected, $"{Cell(cells[0])} {Cell(cells[1])} {Cell(cells[4])}");
    }

    /// <summary>
    /// With a ratio of 2, width 120 gives height 60. Fitting inside 800 × 600 is limited by the
    /// width, hence 800 × 400; enveloping must also cover the 600 of height, hence 1200 × 600.
    /// </summary>
    [Fact]
    public void RatioFittersKeepTheRatio()
    {
        var canvas = NewCanvas();
        var box = Box(canvas.Transform, "Box", Vector2.Zero, new(120, 10));
        var fitter = With<RatioFitter>(box, f => { f.Mode = RatioFitter.AspectMode.WidthControlsHeight; f.AspectRatio = 2; });
        Game.Step();
        Assert.Equal(new Vector2(120, 60), box.Rect.Size);
        fitter.Mode = RatioFitter.AspectMode.FitInParent;
        Game.Step();
        Assert.Equal(new Vector2(800, 400), box.Rect.Size);
        fitter.Mode = RatioFitter.AspectMode.EnvelopeParent;
        Game.Step();
        Assert.Equal(new Vector2(1200, 600), box.Rect.Size);
    }

    /// <summary>
    /// Padding of 40 on a 10 × 4 group leaves -30 by -36, and the negative spacing pushes the sums
    /// further from the normal range. The image makes the collapsed child go through drawing too,
    /// and the last step checks that a further frame runs without throwing.
    /// </summary>
    [Fact]
    public void AGroupTooSmallForItsPaddingGivesChildrenNoNegativeSizes()
    {
        var canvas = NewCanvas();
        var group = Box(canvas.Transform, "Tiny", Vector2.Zero, new(10, 4));
        With<HorizontalLayoutGroup>(group, g => { g.Padding = new RectOffset(20, 20, 20, 20); g.Spacing = -50; });
        var a = Box(group, "A", Vector2.Zero, new(5, 5));
        var b = Box(group, "B", Vector2.Zero, new(5, 5));
        With<Image>(a);
        Game.Step();
        Assert.True(a.Rect.Width >= 0 && a.Rect.Height >= 0, $"{a.Rect}");
        Assert.True(b.Rect.Width >= 0 && b.Rect.Height >= 0, $"{b.Rect}");
        Game.Step();
    }
}
