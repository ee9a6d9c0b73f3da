/*
 * Checks how the indicator controller picks an arrow, places it on the edge of the view and ends
 * its life. Direction and slope class are static functions, tested with numbers alone. The other
 * tests share NewController, which builds a canvas, a template, a cache and a controller with a
 * fixed view; they then place a target, step the host and read the indicator from the cache's list
 * of those in use.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>Off-screen indicators: the arrow of each eighth, the slope limits, the placement on the inset view and the
/// lives of short and permanent announcements.</summary>
public sealed class OffScreenIndicatorTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    // A 16 × 9 view: the diagonal's slope is 9/16.
    const float SlopeMin = 0.5625f * 0.8f, SlopeMax = 0.5625f * 1.2f;

    /// <summary>
    /// Directions count anticlockwise from 0 at the right to 7 at the lower right. With limits of
    /// 0.45 and 0.675, (16, 9) has slope 0.5625 and is diagonal, (10, 20) has slope 2 and points
    /// up, and (-10, 1) has slope 0.1 and points left. The rows with dx = 0 have no finite slope.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0)]
    [InlineData(16f, 9f, 1)]
    [InlineData(0f, 10f, 2)] // d.x = 0 above
    [InlineData(-16f, 9f, 3)]
    [InlineData(-10f, 0f, 4)]
    [InlineData(-16f, -9f, 5)] // the lower-left diagonal
    [InlineData(0f, -10f, 6)] // d.x = 0 below
    [InlineData(16f, -9f, 7)]
    [InlineData(10f, 20f, 2)]
    [InlineData(10f, -20f, 6)]
    [InlineData(-10f, 1f, 4)]
    [InlineData(10f, -1f, 0)]
    public void TheArrowPointsIntoTheEighthOfTheTarget(float dx, float dy, int direction) =>
        Assert.Equal(direction, OutOfScreenIndicatorController.Direction(new Vector2(dx, dy), SlopeMin, SlopeMax));

    [Theory]
    [InlineData(SlopeMax, 1)] // exactly the maximum: diagonal
    [InlineData(SlopeMax + 0.001f, 2)]
    [InlineData(SlopeMin, 0)] // exactly the minimum: horizontal
    [InlineData(SlopeMin + 0.001f, 1)]
    public void TheSlopeLimitsBelongToTheSideBelowThem(float slope, int slopeClass) =>
        Assert.Equal(slopeClass, OutOfScreenIndicatorController.SlopeClass(slope, SlopeMin, SlopeMax));

    (OutOfScreenIndicatorController Controller, IndicatorSettings Settings) NewController()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        var template = new GameObject("Indicator", typeof(RectTransform));
        template.Transform.SetParent(canvas.Transform, false);
        var indicator = template.AddComponent<OutOfScreenIndicator>();
        indicator.Icon = template.AddComponent<Image>();
        // An arrow's place in the list is its direction number, so eight are added in that order,
        // disabled until one is chosen.
        for (int i = 0; i < 8; i++)
        {
            var arrow = new GameObject("Arrow " + i, typeof(RectTransform));
            arrow.Transform.SetParent(template.Transform, false);
            var image = arrow.AddComponent<Image>();
            image.Enabled = false;
            indicator.Arrows.Add(image);
        }
        template.SetActive(false);
        var cache = canvas.AddComponent<IndicatorCache>();
        cache.Prefab = indicator;
        var controller = new GameObject("Indicators").AddComponent<OutOfScreenIndicatorController>();
        controller.GameObjectCache = cache;
        var settings = new IndicatorSettings { Color = new Color(1f, 0.2f, 0.2f, 1f) };
        host.Step();
        // After its first frame, which measured the window.
        controller.SetView(new Vector2(16, 9), new Vector2(1280, 720));
        return (controller, settings);
    }

    [Fact]
    public void APermanentAnnouncementFollowsItsTargetOutAndInUntilRemoved()
    {
        var (controller, settings) = NewController();
        var target = new GameObject("Missile");
        target.Transform.Position = new Vector3(20f, 0f, 0f);
        controller.AnnounceIndicatorPermanent(target.Transform, settings);
        host.Step();
        var indicator = controller.GameObjectCache!.InUseGameObjects.Single();
        Assert.True(indicator.Visible);
        Assert.Equal(0, indicator.CurrentDirection);
        // On the right edge of the view inset by 2.5 units: x = (8 - 2.5 + 8) / 16 of the canvas.
        Assert.Equal(new Vector2(13.5f / 16f * 1280f, 360f), indicator.RectTransform.AnchoredPosition);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, indicator.Alpha);

        target.Transform.Position = new Vector3(0f, -30f, 0f);
        host.Step();
        Assert.Equal(6, indicator.CurrentDirection);

        // In view the arrow goes, but the indicator stays assigned: the same object shows again
        // when the target leaves to the left.
        target.Transform.Position = new Vector3(1f, 1f, 0f);
        host.StepSeconds(0.2f);
        Assert.False(indicator.Visible);
        Assert.Equal(-1, indicator.CurrentDirection);

        target.Transform.Position = new Vector3(-20f, 0f, 0f);
        host.StepSeconds(0.2f);
        Assert.True(indicator.Visible);
        Assert.Equal(4, indicator.CurrentDirection);

        // Removal fades instead of cutting off: after 0.05 s the indicator still counts as being
        // removed, and after 0.12 s it is no longer in use.
        controller.RemoveIndicatorPermanent(target.Transform);
        host.StepSeconds(0.05f);
        Assert.Equal(1, controller.RemovingCount);
        Assert.InRange(indicator.Alpha, 0.1f, 0.9f);
        host.StepSeconds(0.07f);
        Assert.Equal(0, controller.RemovingCount);
        Assert.Empty(controller.GameObjectCache.InUseGameObjects);
        // Removing a target a second time must pass without an exception.
        controller.RemoveIndicatorPermanent(target.Transform);
    }

    [Fact]
    public void AShortAnnouncementOnScreenShowsNothingAndReturnsItsIndicator()
    {
        var (controller, settings) = NewController();
        var target = new GameObject("Trap");
        controller.AnnounceIndicator(target.Transform, settings);
        // The target stands at the origin, inside the view. Its indicator is taken but invisible
        // at 0.3 s and given back by 0.55 s, so the announcement ends by time even when nothing
        // was shown.
        host.StepSeconds(0.3f);
        var indicator = controller.GameObjectCache!.InUseGameObjects.Single();
        Assert.False(indicator.Visible);
        host.StepSeconds(0.25f);
        Assert.Empty(controller.GameObjectCache.InUseGameObjects);
    }

    /// <summary>
    /// The wait is the event time less 0.5 s, but not below zero: 2 - 0.5 = 1.5, while 0.2 - 0.5 is
    /// negative and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f)] // shown 0.5 s before the event
    [InlineData(0.2f, 0f)] // too close: on the next frame
    public void AnAnnouncerShowsTheEdgeArrowBeforeItsEvent(float eventIn, float shownAfter)
    {
        var (controller, settings) = NewController();
        var trap = new GameObject("Trap");
        trap.Transform.Position = new Vector3(0f, 20f, 0f);
        var announcer = trap.AddComponent<IndicatorAnnouncer>();
        announcer.indicatorSettings = settings;
        host.Step();
        float start = Time.GameTime;
        announcer.Announce(trap.Transform, start + eventIn);
        if (shownAfter > 0f)
        {
            // Brackets the moment: none announced at 1.45 s, one at 1.55 s. The zero case has no
            // time before it to check.
            host.StepSeconds(shownAfter - 0.05f);
            Assert.Equal(0, controller.AnnouncedCount);
        }
        host.StepSeconds(0.1f);
        Assert.Equal(1, controller.AnnouncedCount);
        Assert.Equal(2, controller.GameObjectCache!.InUseGameObjects.Single().CurrentDirection);
        // This announcement is cancelled before it is due, so five seconds later neither it nor
        // the first one may be counted.
        announcer.Announce(trap.Transform, Time.GameTime + 5f);
        announcer.Cancel();
        host.StepSeconds(5f);
        Assert.Equal(0, controller.AnnouncedCount);
    }
}
