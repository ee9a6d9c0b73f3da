/*
 * Covers the pager and its neighbours among the menu widgets on two levels. The first class calls
 * static functions with plain numbers and needs no engine: scroll positions, the focused child,
 * drag routing, grid cells and content size. The second builds a real canvas with three pages and
 * follows scroll requests through frames, callbacks and focus events. The third checks selection,
 * input hints and the image cycler on small objects. The two classes that use the engine each own
 * a host and dispose of it after the test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>The pager's normalised positions and focused child, the drag routing rule, its scroll callbacks, and the grid adjuster and content sizer.</summary>
public sealed class PagingScrollRectTests
{
    /// <summary>
    /// The scrollable range is 1000 - 200 = 800, so x = 400 gives 0.5 and x = 100 gives 0.125,
    /// while 900 would give 1.125 and is clamped to 1. Centring moves the target by half the
    /// difference between child and viewport, which is 0 here, so both modes agree.
    /// </summary>
    [Theory]
    // horizontal: content 1000 wide, viewport 200, a child of 200 at x
    [InlineData(true, 400f, 0.5f)]
    [InlineData(false, 400f, 0.5f)]
    [InlineData(true, 100f, 0.125f)]
    [InlineData(false, 100f, 0.125f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 900f, 1f)]
    [InlineData(false, 900f, 1f)]
    public void AChildsHorizontalPositionIsCentredWhenPagingAndClamped(bool paging, float x, float expected)
    {
        Assert.True(PagingScrollRect.NormalizedPositionOf(true, false, paging, new(1000, 100), new(200, 100), new(x, 0), new(200, 100), out var position));
        Assert.Equal(expected, position.X, 4);
        Assert.Equal(0f, position.Y);
    }

    [Fact]
    public void AVerticalPositionCountsFromTheTopAndAContentOfNoSizeFails()
    {
        // The child's y is negative because it lies below the top: 400 of the 800 that can scroll
        // gives 0.5.
        Assert.True(PagingScrollRect.NormalizedPositionOf(false, true, true, new(100, 1000), new(100, 200), new(0, -400), new(100, 200), out var position));
        Assert.Equal(0.5f, position.Y, 4);
        // A content without width makes the call return false, so its out value is not to be used.
        Assert.False(PagingScrollRect.NormalizedPositionOf(true, false, true, new(0, 100), new(200, 100), Vector2.Zero, new(50, 50), out _));
    }

    [Fact]
    public void AContentExactlyAsLargeAsItsViewportHasNothingToScrollAndGivesNought()
    {
        // The scrollable range is 200 - 200 = 0. The call still succeeds and returns zero,
        // although the child sits at x = 100 and there is no range to divide by.
        Assert.True(PagingScrollRect.NormalizedPositionOf(true, false, true, new(200, 100), new(200, 100), new(100, 0), new(100, 100), out var position));
        Assert.Equal(Vector2.Zero, position);
    }

    /// <summary>
    /// Each pair is a child's start and length along the scrolling axis.
    /// </summary>
    static readonly (float, float)[] ThreeChildren = [(0, 200), (200, 200), (400, 200)];

    /// <summary>
    /// The content moves left as its position falls, so the viewport's centre lies at 100 minus the
    /// position. At -150 it is 250, inside the second child. At -100 it is exactly 200, the shared
    /// edge, which still belongs to the first child, and -101 passes it. Positions beyond either
    /// end give the nearest child.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(0f, 0)]
    [InlineData(-400f, 2)]
    [InlineData(-500f, 2)]
    [InlineData(-150f, 1)]
    [InlineData(-100f, 0)]
    [InlineData(-101f, 1)]
    public void TheFocusedChildIsTheOneUnderTheViewportsCentre(float contentPosition, int expected) =>
        Assert.Equal(expected, PagingScrollRect.FocusedChildIndex(contentPosition, 600, 200, ThreeChildren));

    /// <summary>
    /// The larger component of the drag decides its direction. A pager that scrolls on both axes
    /// keeps the drag.
    /// </summary>
    [Theory]
    [InlineData(true, false, 10f, 2f, false)]
    [InlineData(true, false, 2f, 10f, true)]
    [InlineData(false, true, 10f, 2f, true)]
    [InlineData(false, true, 2f, 10f, false)]
    [InlineData(true, true, 2f, 10f, false)]
    public void ADragAcrossTheOnlyScrollingAxisGoesToTheParents(bool horizontal, bool vertical, float dx, float dy, bool routed) =>
        Assert.Equal(routed, PagingScrollRect.RoutesToParent(horizontal, vertical, new Vector2(dx, dy)));

    [Fact]
    public void GridCellsFillTheRectangleWithTheSmallerSideHoldingTheGivenCount()
    {
        var padding = new RectOffset(0, 0, 0, 0);
        // The smaller side is the height and holds 2 cells: (200 - 10) / 2 = 95. Ten children then
        // need 5 columns: (1000 - 4 × 10) / 5 = 192. The next case swaps the sides and gets the
        // mirrored result.
        Assert.Equal(new Vector2(192, 95), DynamicGridAdjuster.CellsToGrid(new(1000, 200), 10, 2, padding, new(10, 10), new(1, 1)));
        Assert.Equal(new Vector2(95, 192), DynamicGridAdjuster.CellsToGrid(new(200, 1000), 10, 2, padding, new(10, 10), new(1, 1)));
        // Padding and spacing both come off first: (220 - 20 - 20) / 2 = 90 wide and 100 - 10 = 90
        // high.
        Assert.Equal(new Vector2(90, 90), DynamicGridAdjuster.CellsToGrid(new(220, 100), 2, 1, new RectOffset(10, 10, 5, 5), new(20, 0), new(1, 1)));
        // Fewer children than the smaller side holds: no cells on the larger side, the current size stays.
        Assert.Equal(new Vector2(40, 30), DynamicGridAdjuster.CellsToGrid(new(1000, 200), 1, 2, padding, new(10, 10), new(40, 30)));
    }

    [Fact]
    public void AContentSizerAddsThePaddingAndOneSpacingAfterEveryChild()
    {
        var padding = new RectOffset(3, 4, 5, 6);
        // The last child adds a spacing too, so the height is 11 + 12 + 22 = 45. The other axis is
        // left at 0.
        Assert.Equal(new Vector2(0, 5 + 6 + 12 + 22), LayoutGroupContentSizer.ContentSize(true, padding, 2, [new(50, 10), new(50, 20)]));
        Assert.Equal(new Vector2(3 + 4 + 52 + 52, 0), LayoutGroupContentSizer.ContentSize(false, padding, 2, [new(50, 10), new(50, 20)]));
        // Without children only the left and right padding remain, 3 + 4 = 7.
        Assert.Equal(new Vector2(7, 0), LayoutGroupContentSizer.ContentSize(false, padding, 2, []));
    }
}

/// <summary>A pager in the engine: its scroll callbacks, its focused child and a content sizer's child count.</summary>
public sealed class PagingScrollRectSceneTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Anchors and pivot all sit at the parent's top left corner, so a position counts from there
    /// and x = 200 * i places the pages edge to edge.
    /// </summary>
    static RectTransform Rect(string name, Transform? parent, Vector2 size, Vector2 position = default)
    {
        var rect = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        if (parent != null) rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Builds three pages of 200 in a viewport of 200. The content of 600 leaves 400 to scroll, so
    /// the pages rest at 0, 0.5 and 1.
    /// </summary>
    PagingScrollRect Pager()
    {
        var canvas = Rect("Canvas", null, new(1280, 720));
        canvas.GameObject.AddComponent<Canvas>();
        var pagerRect = Rect("Pager", canvas, new(200, 100));
        var viewport = Rect("Viewport", pagerRect, new(200, 100));
        var content = Rect("Content", viewport, new(600, 100));
        for (int i = 0; i < 3; i++) Rect("Page" + i, content, new(200, 100), new(200 * i, 0));
        var pager = pagerRect.GameObject.AddComponent<PagingScrollRect>();
        pager.Viewport = viewport;
        pager.Content = content;
        pager.Horizontal = true;
        pager.Vertical = false;
        // These frames pass before the caller subscribes, so focus changes during start-up do not
        // enter its list.
        host.Step(10);
        return pager;
    }

    [Fact]
    public void ScrollsReportHowTheyEndedAndMoveTheFocus()
    {
        var pager = Pager();
        var focused = new List<string?>();
        pager.ChildFocusChanged += c => focused.Add(c != null ? c.GameObject.Name : null);
        var calls = new List<(bool, bool)>();

        // Neither 5 nor -1 is a page. The callback still runs, at once and without a frame: its
        // first flag repeats the animated argument and its second is true.
        pager.ScrollToIndex(5, true, (a, c) => calls.Add((a, c)));
        pager.ScrollToIndex(-1, false, (a, c) => calls.Add((a, c)));
        Assert.Equal([(true, true), (false, true)], calls);

        calls.Clear();
        // A jump without animation finishes inside the call and reports false in the second flag.
        pager.ScrollToIndex(2, false, (a, c) => calls.Add((a, c)));
        Assert.Equal([(false, false)], calls);
        Assert.Equal(1f, pager.HorizontalNormalizedPosition, 3);
        Assert.Equal("Page2", pager.FocusedChild!.GameObject.Name);

        calls.Clear();
        pager.ScrollToIndex(1, true, (a, c) => calls.Add((a, c)));
        host.Step(2);
        Assert.True(pager.IsScrollingProgrammatically);
        // An animated scroll holds its callback back until the movement is over.
        Assert.Empty(calls);
        Assert.True(host.Game.StepUntil(() => !pager.IsScrollingProgrammatically, 3f));
        Assert.Equal([(true, true)], calls);
        Assert.Equal(0.5f, pager.HorizontalNormalizedPosition, 3);
        Assert.Equal(["Page2", "Page1"], focused);

        // A new request ends the running one, which reports as ended too.
        calls.Clear();
        pager.ScrollToIndex(0, true, (a, c) => calls.Add((a, c)));
        // A null callback is accepted. The single entry in the list therefore belongs to the
        // interrupted scroll, and it arrives without another frame.
        pager.ScrollToIndex(2, false, null);
        Assert.Equal([(true, true)], calls);
    }
}

/// <summary>The selection and input-scheme widgets: a selectable root's state, the scheme hints and the image cycler.</summary>
public sealed class MenuSelectionWidgetTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ARootHandsItsStateToEverySelectableBelowItInactiveOnesIncluded()
    {
        var root = new GameObject("Root").AddComponent<UISelectableRoot>();
        var child = new GameObject("Child").AddComponent<UISelectable>();
        child.Transform.SetParent(root.Transform);
        var hidden = new GameObject("Hidden").AddComponent<UISelectable>();
        hidden.Transform.SetParent(root.Transform);
        // Deactivated only after it has joined the root, to show that the root's search does not
        // skip inactive children.
        hidden.GameObject.SetActive(false);
        root.Select();
        Assert.True(child.Selected && hidden.Selected);
        root.Unselect();
        Assert.False(child.Selected || hidden.Selected);
    }

    [Theory]
    [InlineData("Gamepad", "Pad")]
    [InlineData("Keyboard&Mouse", "Keys")]
    [InlineData("Touch", "Finger")]
    [InlineData(null, "Finger")]
    public void TheHintsOfTheSchemeInUseAreShown(string? scheme, string shown)
    {
        var group = new GameObject("Hints").AddComponent<Tarnwick.InputDeviceToggleGroup>();
        group.Gamepad = new GameObject("Pad");
        group.Keyboard = new GameObject("Keys");
        group.Touch = new GameObject("Finger");
        // All three objects start active, so Show has to turn off the two that do not match. A
        // null scheme counts as touch.
        group.Show(scheme);
        Assert.Equal([shown], new[] { group.Gamepad, group.Keyboard, group.Touch }.Where(o => o.ActiveSelf).Select(o => o.Name));
        // Without hints for a scheme nothing shows for it.
        group.Touch = null;
        // The missing hint must not end the call early: the other two still have to be turned off.
        group.Show("Touch");
        Assert.False(group.Gamepad.ActiveSelf || group.Keyboard.ActiveSelf);
    }

    [Fact]
    public void ACyclerWithOneSpriteFadesTheSameSpriteInAgain()
    {
        var sprite = Engine.ContentSystem.Content.Load<Engine.Rendering.Sprite>("workbench/pipActive");
        var holder = new GameObject("Cycler", typeof(RectTransform));
        // Inactive until the images, sprites and times are set, so the cycler does not start on
        // empty fields.
        holder.SetActive(false);
        var cycler = holder.AddComponent<ImageCycler>();
        cycler.frontImage = new GameObject("Front", typeof(RectTransform)).AddComponent<Image>();
        cycler.backImage = new GameObject("Back", typeof(RectTransform)).AddComponent<Image>();
        cycler.cycleImages = [sprite];
        cycler.interval = 0.2f;
        cycler.fadeDuration = 0.2f;
        holder.SetActive(true);
        host.StepSeconds(0.3f);
        Assert.Same(sprite, cycler.frontImage.Sprite);
        // The 0.6 seconds passed by now cover one interval and one fade, 0.4 together, so the back
        // image has had its turn. With a single sprite the index comes round to 0 again.
        host.StepSeconds(0.3f);
        Assert.Same(sprite, cycler.backImage.Sprite);
        Assert.Equal(0, cycler.CurrentIndex);
    }
}
