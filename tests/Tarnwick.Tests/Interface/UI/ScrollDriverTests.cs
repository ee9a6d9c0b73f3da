/*
 * Checks where a scroll view's content ends up when the driver brings a child into view, follows
 * the selection or reads a gamepad stick. NewView builds the viewport and content, Child places an
 * item in it, and the tests compare the content's anchored position with worked values. Direct
 * scrolls are asserted at once, while animated and stick scrolls need frames to pass. Two tests
 * stop Time.TimeScale to show that scrolling runs on real time; the base fixture puts it back.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The scroll view driver over a 200 × 100 viewport with content anchored at its top left.</summary>
public class ScrollDriverTests : MenuFixture
{
    (ScrollRectScrollable driver, ScrollView view, RectTransform content) NewView(Vector2 contentSize, bool horizontal = true, Action<ScrollRectScrollable>? configure = null)
    {
        // The view is assembled while inactive, so configure can fill the driver's fields before
        // it first becomes active.
        var go = new GameObject("View", typeof(RectTransform));
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(200, 100);
        var content = (RectTransform)new GameObject("Content", typeof(RectTransform)).Transform;
        content.SetParent(go.Transform, false);
        // With anchor and pivot both at the top left, position (0, 0) shows the start of the
        // content. Scrolling right makes x negative, and scrolling down makes y positive.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = contentSize;
        var view = go.AddComponent<ScrollView>();
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        view.MovementType = MovementType.Elastic;
        var driver = go.AddComponent<ScrollRectScrollable>();
        configure?.Invoke(driver);
        go.SetActive(true);
        Game.Step(2);
        return (driver, view, content);
    }

    static RectTransform Child(RectTransform content, Vector2 pivotFromTopLeft, Vector2? size = null)
    {
        var child = (RectTransform)new GameObject("Child", typeof(RectTransform), typeof(Image)).Transform;
        child.SetParent(content, false);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size ?? new Vector2(50, 50);
        child.AnchoredPosition = pivotFromTopLeft;
        return child;
    }

    /// <summary>
    /// Center puts the child's pivot at the middle of the viewport: 100 - 300 = -200. The result is
    /// held between 0 and 200 - 1000 = -800, and content narrower than the viewport stays at 0.
    /// Focus moves only as far as needed: a child at 215 spans 190 to 240, so from 0 the content
    /// goes to -40, from -100 it stays, and from -300 it comes back to -190.
    /// </summary>
    public static TheoryData<ScrollMethod, float, float, float, float> Horizontal => new()
    {
        // method, content width, child pivot x, content x before, content x after
        { ScrollMethod.Center, 1000, 300, 0, -200 },
        { ScrollMethod.Center, 1000, 60, -300, 0 },
        { ScrollMethod.Center, 1000, 980, 0, -800 },
        { ScrollMethod.Center, 150, 120, 0, 0 },
        { ScrollMethod.Focus, 1000, 100, 0, 0 },
        { ScrollMethod.Focus, 1000, 215, 0, -40 },
        { ScrollMethod.Focus, 1000, 215, -100, -100 },
        { ScrollMethod.Focus, 1000, 215, -300, -190 },
    };

    [Theory]
    [MemberData(nameof(Horizontal))]
    public void ScrollToBringsAChildIntoViewWithinTheContentsRange(ScrollMethod method, float width, float childX, float before, float after)
    {
        var (driver, _, content) = NewView(new Vector2(width, 100));
        driver.scrollMethod = method;
        var child = Child(content, new Vector2(childX, -50));
        content.AnchoredPosition = new Vector2(before, 0);
        Game.Step();
        driver.ScrollTo(child);
        Assert.Equal(after, content.AnchoredPosition.X, 0.001f);
    }

    /// <summary>
    /// Center gives 400 - 50 = 350. For Focus the child spans depths 105 to 155: from above, its
    /// lower edge is brought to the viewport's bottom, 155 - 100 = 55; from below, its upper edge
    /// goes to the top, 105.
    /// </summary>
    [Theory]
    [InlineData(ScrollMethod.Center, 400, 0, 350)]
    [InlineData(ScrollMethod.Focus, 130, 0, 55)]
    [InlineData(ScrollMethod.Focus, 130, 300, 105)]
    public void VerticallyTheContentMovesDownWithAGrowingY(ScrollMethod method, float childDepth, float before, float after)
    {
        var (driver, _, content) = NewView(new Vector2(200, 1000), horizontal: false);
        driver.scrollMethod = method;
        var child = Child(content, new Vector2(100, -childDepth));
        content.AnchoredPosition = new Vector2(0, before);
        Game.Step();
        driver.ScrollTo(child);
        Assert.Equal(after, content.AnchoredPosition.Y, 0.001f);
    }

    /// <summary>
    /// After 0.25 s the content must be past halfway but not yet there, and after 0.55 s it must
    /// rest at -200. That target is the centred one, so Center is the method in force when none is
    /// set; Focus would stop at -125.
    /// </summary>
    [Fact]
    public void AnAnimatedScrollEasesThereInItsDurationOfRealTime()
    {
        var (driver, _, content) = NewView(new Vector2(1000, 100));
        var child = Child(content, new Vector2(300, -50));
        Time.TimeScale = 0f;
        driver.ScrollToAnimated(child);
        Game.StepSeconds(0.25f);
        Assert.InRange(content.AnchoredPosition.X, -199f, -100f);
        Game.StepSeconds(0.3f);
        Assert.Equal(-200f, content.AnchoredPosition.X, 0.001f);
    }

    [Fact]
    public void TheStickScrollsAThousandUnitsASecondAndStopsAtTheEnd()
    {
        var (_, view, content) = NewView(new Vector2(200, 1000), horizontal: false, d => d.controllerActionsVertical.Add("UI/ScrollVertical"));
        Game.Input.Gamepad(0).Connect();
        Game.Step();
        Time.TimeScale = 0f;
        Game.Input.Gamepad(0).Stick(new Vector2(0, -1), right: true);
        // One frame passes before the start is measured, so the half second that follows covers
        // steady scrolling only. While the stick is held the view is Clamped, which stops the
        // content at 1000 - 100 = 900; letting go restores Elastic.
        Game.Step();
        float start = content.AnchoredPosition.Y;
        Assert.Equal(MovementType.Clamped, view.MovementType);
        Game.StepSeconds(0.5f);
        Assert.Equal(500f, content.AnchoredPosition.Y - start, 1f);
        Game.StepSeconds(1f);
        Assert.Equal(900f, content.AnchoredPosition.Y, 0.001f);
        Game.Input.Gamepad(0).Stick(Vector2.Zero, right: true);
        Game.Step(2);
        Assert.Equal(MovementType.Elastic, view.MovementType);
    }

    /// <summary>
    /// The first selection jumps to 100 - 600 = -500 within one frame and uses up the skip flag.
    /// The second must therefore animate: one frame later it is still between -500 and its target
    /// of -200.
    /// </summary>
    [Fact]
    public void FollowingTheSelectionSkipsTheAnimationOnceWhenAsked()
    {
        var (driver, _, content) = NewView(new Vector2(1000, 100), configure: d =>
        {
            d.scrollToSelectedChild = true;
            d.SkipNextAnimatedScrollToChildren = true;
        });
        var far = Child(content, new Vector2(600, -50));
        var near = Child(content, new Vector2(300, -50));
        Game.Step();
        System.SetSelected(far.GameObject);
        Game.Step();
        Assert.Equal(-500f, content.AnchoredPosition.X, 0.001f);
        Assert.False(driver.SkipNextAnimatedScrollToChildren);
        System.SetSelected(near.GameObject);
        Game.Step();
        Assert.InRange(content.AnchoredPosition.X, -499f, -201f);
        Game.StepSeconds(0.6f);
        Assert.Equal(-200f, content.AnchoredPosition.X, 0.001f);
    }
}
