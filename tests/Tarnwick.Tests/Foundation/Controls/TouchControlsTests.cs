/*
 * Checks two on-screen controls, the dual sticks and the single touch area, together with the
 * response curves that shape their values. Sticks and Area each build a component, apply the
 * caller's settings before the first frame and write its events as text into one list, so that
 * kind and order can be compared together. A test then queues touches or mouse moves, steps the
 * game so that the control reads them, and checks values and events. Expected pixel distances are
 * fractions of the screen, so another screen size would change them.
 */
using System.Numerics;
using Engine;
using Tarnwick.Controls;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Virtual sticks and touch areas on a 1920 × 1080 screen, driven by scripted touches and the mouse.</summary>
public sealed class TouchControlsTests : EngineFixture
{
    /// <summary>
    /// Shared by all controls built in a test and empty at the start of each test case, since xUnit
    /// creates a new instance for every one.
    /// </summary>
    readonly List<string> events = new();

    /// <summary>
    /// Settings are applied before the step, so radii and curves worked out on the first frame
    /// already use them. Listeners are attached before it as well and miss nothing.
    /// </summary>
    DualStickControls Sticks(Action<DualStickControls>? configure = null)
    {
        var sticks = new GameObject("sticks").AddComponent<DualStickControls>();
        configure?.Invoke(sticks);
        sticks.OnLeftDown.AddListener(() => events.Add("left down"));
        sticks.OnLeftUp.AddListener(() => events.Add("left up"));
        sticks.OnRightDown.AddListener(() => events.Add("right down"));
        sticks.OnRightUp.AddListener(() => events.Add("right up"));
        sticks.OnLeftSwipe.AddListener((direction, offset) => events.Add($"left swipe {Round(direction)} {Round(offset)}"));
        Game.Step();
        return sticks;
    }

    /// <summary>
    /// Rounds to two decimals so that small float errors do not reach the compared text: 150.001
    /// prints as 150.
    /// </summary>
    static string Round(Vector2 v) => $"({MathF.Round(v.X, 2)}, {MathF.Round(v.Y, 2)})";

    [Fact]
    public void RadiiAndSwipeDistanceFollowTheShorterScreenSide()
    {
        var sticks = Sticks();
        // The shorter side is 1080 pixels: 0.2 of it gives the radius of 216, and 0.1 gives the
        // swipe distance of 108.
        Assert.Equal(216, sticks.LeftStickRadius, 3);
        Assert.Equal(216, sticks.RightStickRadius, 3);
        Assert.Equal(108, sticks.swipeDistanceThresholdPixel, 3);
        Assert.True(sticks.isLandscape);
        // A rule for the screen's ratio replaces the default.
        var overridden = Sticks(s => s.overridesLeft = [new CameraOverride { Rule = CameraRule.AspectRatio, AspectRatio = "16:9", AspectRatioMargin = 0.01f, Value = 0.3f }]);
        // 1920 by 1080 is 16:9 within the margin, so the rule's 0.3 replaces the default: 0.3 ×
        // 1080 = 324.
        Assert.Equal(324, overridden.LeftStickRadius, 3);
        Assert.Empty(events);
    }

    /// <summary>
    /// The raw value is the offset divided by the radius of 216, so (-108, 54) gives (-0.5, 0.25).
    /// Normalizing limits the length of the vector to 1, which turns a long diagonal into (0.7071,
    /// 0.7071); without it each axis is limited separately and the same drag gives (1, 1).
    /// </summary>
    [Theory]
    [InlineData(true, 300f, 0f, 1f, 0f)]
    [InlineData(false, 300f, 0f, 1f, 0f)]
    [InlineData(true, 282.8427f, 282.8427f, 0.7071f, 0.7071f)]
    [InlineData(false, 282.8427f, 282.8427f, 1f, 1f)]
    [InlineData(false, -108f, 54f, -0.5f, 0.25f)]
    public void ALeftStickReportsItsOffsetFromWhereTheFingerLanded(bool normalize, float dx, float dy, float rx, float ry)
    {
        var sticks = Sticks(s => s.NormalizeLeftStick = normalize);
        var values = new List<(Vector2 Value, Vector2 Raw)>();
        sticks.OnLeftInput.AddListener((v, r) => values.Add((v, r)));
        Game.Input.Touch(1).Begin(400, 300);
        Game.Step();
        Assert.Equal(["left down"], events);
        // Landing raises only the down event and fixes the origin. Values are sent once the finger
        // is away from it.
        Assert.Empty(values);
        Assert.Equal(new Vector2(400, 300), sticks.LeftOrigin);

        Game.Input.Touch(1).Move(400 + dx, 300 + dy);
        Game.Step();
        Assert.True(sticks.RawValueLeft.Near(new Vector2(rx, ry), 1e-3f), $"raw {sticks.RawValueLeft}");
        // No bias is set here, so the shaped value equals the raw one.
        Assert.Equal(sticks.RawValueLeft, sticks.ValueLeft);
        Assert.Equal((sticks.ValueLeft, sticks.RawValueLeft), values[^1]);
        Assert.True(sticks.HasInput);
    }

    /// <summary>
    /// AreaWidth is the share of the width given to each side. At 0.4 the left zone ends at 768 and
    /// the right one starts at 1152, so 760 and 1200 hit a side and 960 hits neither. At 0.5 the
    /// zones meet at 960.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 300f, 918f, "")]             // above 80 % of the height
    [InlineData(0.4f, 960f, 300f, "")]             // the middle column between the zones
    [InlineData(0.4f, 760f, 300f, "left down")]
    [InlineData(0.4f, 1200f, 300f, "right down")]
    [InlineData(0.5f, 1000f, 300f, "right down")]
    public void TouchesStartASideOnlyInItsZone(float areaWidth, float x, float y, string expected)
    {
        var sticks = Sticks(s => s.AreaWidth = areaWidth);
        Game.Input.Touch(3).Begin(x, y);
        Game.Step();
        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(expected != "", sticks.HasInput);
    }

    [Fact]
    public void LiftingEveryFingerRaisesEachUpEventOnce()
    {
        var sticks = Sticks(s => s.RightStickBias = new DirectionalControlBias { x = ControlBias.Exponential, y = ControlBias.Cubiq });
        // Counts the zero input sent when the right finger lifts; it must come once, not on every
        // idle frame.
        int zeros = 0;
        sticks.OnRightInput.AddListener((v, r) => { if (v == Vector2.Zero && r == Vector2.Zero) zeros++; });
        Game.Input.Touch(1).Begin(200, 200);
        Game.Input.Touch(2).Begin(1700, 200);
        // A second finger on a held side is ignored.
        Game.Input.Touch(4).Begin(300, 200);
        Game.Step();
        Game.Input.Touch(2).Move(1700 - 108, 200 + 108);
        Game.Step();
        // The offset (-108, 108) over 216 gives a raw (-0.5, 0.5). Exponential squares x and keeps
        // its sign, giving -0.25, and Cubiq gives 0.5³ = 0.125.
        Assert.True(sticks.ValueRight.Near(new Vector2(-0.25f, 0.125f), 1e-4f), $"shaped {sticks.ValueRight}");
        Game.Step(30);

        Game.Input.Touch(1).End(200, 200);
        Game.Input.Touch(2).End(1592, 308);
        Game.Input.Touch(4).End(300, 200);
        // The extra frames would reveal up events or zeros that repeat after the release.
        Game.Step(20);

        Assert.Equal(["left down", "right down", "left up", "right up"], events);
        Assert.Equal(1, zeros);
        // An id of -1 means that no finger holds the side.
        Assert.Equal((-1, -1), (sticks.leftFingerId, sticks.rightFingerId));
        Assert.Equal(Vector2.Zero, sticks.LeftOrigin);
        Assert.Equal(Vector2.Zero, sticks.RawValueRight);
    }

    /// <summary>
    /// The distance must pass the 108-pixel threshold, so 150 counts and 100 does not, and the lift
    /// must come soon enough after the landing. The event carries the unit direction and then the
    /// offset in pixels.
    /// </summary>
    [Theory]
    [InlineData(5, 150f, "left swipe (1, 0) (150, 0)")]    // quick and far enough
    [InlineData(5, 100f, "")]                              // too short
    [InlineData(20, 150f, "")]                             // too slow
    public void AQuickLongLiftIsASwipe(int frames, float distance, string swipe)
    {
        Sticks();
        Game.Input.Touch(1).Begin(300, 300);
        Game.Step();
        Game.Input.Touch(1).Move(300 + distance, 300);
        // One frame has already passed with the finger down, so stepping one less makes the hold
        // last the given number of frames.
        Game.Step(frames - 1);
        Game.Input.Touch(1).End(300 + distance, 300);
        Game.Step();
        Assert.Equal(swipe, string.Join(",", events.Where(e => e.Contains("swipe"))));
        Assert.Contains("left up", events);
    }

    /// <summary>
    /// Each curve is a power that keeps the sign of its input: for -0.5 the second, third and
    /// fourth powers give -0.25, -0.125 and -0.0625. None passes the value through.
    /// </summary>
    [Theory]
    [InlineData(ControlBias.None, 0.5f, 0.5f)]
    [InlineData(ControlBias.None, -0.5f, -0.5f)]
    [InlineData(ControlBias.Exponential, -0.5f, -0.25f)]
    [InlineData(ControlBias.Cubiq, -0.5f, -0.125f)]
    [InlineData(ControlBias.Quartic, -0.5f, -0.0625f)]
    [InlineData(ControlBias.Quartic, 0.5f, 0.0625f)]
    public void ResponseCurves(ControlBias bias, float x, float expected) =>
        Assert.Equal(expected, ControlBiasFunctions.GetFunction(bias)(x), 5);

    [Fact]
    public void AnUnknownBiasFailsNamingItsNumber()
    {
        Assert.Equal("ControlBias 7 not implemented!", Assert.Throws<ArgumentException>(() => ControlBiasFunctions.GetFunction((ControlBias)7)).Message);
        var sticks = new GameObject("sticks").AddComponent<DualStickControls>();
        sticks.LeftStickBias = new DirectionalControlBias { x = (ControlBias)7 };
        // Inside the component the same failure ends up as an error in the log, and the step
        // itself does not throw.
        Game.ExpectLog(LogLevel.Error, "ControlBias 7 not implemented!");
        Game.Step();
    }

    /// <summary>
    /// Works like Sticks, but its event names carry no side. The settings go in before the first
    /// frame.
    /// </summary>
    TouchAreaControls Area(Action<TouchAreaControls>? configure = null)
    {
        var area = new GameObject("area").AddComponent<TouchAreaControls>();
        configure?.Invoke(area);
        area.OnDown.AddListener(() => events.Add("down"));
        area.OnUp.AddListener(() => events.Add("up"));
        area.OnSwipe.AddListener((direction, offset) => events.Add($"swipe {Round(direction)} {Round(offset)}"));
        Game.Step();
        return area;
    }

    [Fact]
    public void TheTouchAreaMeasuresFromThePivotOfItsPaddedArea()
    {
        var area = Area(a =>
        {
            a.BottomLeftAreaPadding = new Vector2(0.1f, 0.2f);
            a.TopRightAreaPadding = new Vector2(0.1f, 0f);
            a.Pivot = new Vector2(0.25f, 0.5f);
            a.BiasX = ControlBias.Cubiq;
            a.BiasY = ControlBias.Exponential;
        });
        // Area 1920 × 540; inner 1536 × 432; centre (192 + 384, 54 + 216) = (576, 270).
        Assert.Equal(new Rect(0, 0, 1920, 540), area.Area);
        var padded = area.PaddedArea;
        Assert.True(padded.Position.Near(new Vector2(192, 108), 1e-3f) && padded.Size.Near(new Vector2(1536, 432), 1e-3f), $"padded {padded}");
        Assert.Equal(new Vector2(960, 270), area.GetPivot(area.Area));

        // The centre lies a quarter of the way across the inner width, so the right extent is 0.75
        // × 1536 = 1152 and the left one 384. Half of the 432 height gives a vertical extent of
        // 216.
        Game.Input.Touch(2).Begin(576 + 576, 270 - 108);   // half the right extent, half the bottom extent
        Game.Step();
        Assert.True(area.HasInput);
        Assert.True(area.RawValue.Near(new Vector2(0.5f, -0.5f), 1e-4f), $"raw {area.RawValue}");
        // Vertically, Exponential turns -0.5 into -0.25; horizontally the expected value equals
        // the raw one.
        Assert.True(area.Value.Near(new Vector2(0.5f, -0.25f), 1e-4f), $"value {area.Value}");

        Game.Input.Touch(2).Move(0, 1000);   // far outside: clamped
        Game.Step();
        // The position is -576 / 384 = -1.5 across and 730 / 216, about 3.4, up, and each axis is
        // limited to 1. Leaving the area does not end the touch, so no up event follows.
        Assert.True(area.RawValue.Near(new Vector2(-1f, 1f), 1e-4f), $"clamped {area.RawValue}");
        Assert.Equal(["down"], events);
    }

    [Theory]
    [InlineData(200f, true)]
    [InlineData(-200f, false)]
    [InlineData(100f, false)]     // under a tenth of the diagonal (about 198 px)
    public void OnlyAQuickUpwardFlickIsASwipe(float dy, bool swiped)
    {
        var area = Area();
        Game.Input.Touch(1).Begin(960, 250);
        Game.Step();
        // The finger lifts at a new position without a move before it, so the flick is measured up
        // to the point of the lift.
        Game.Input.Touch(1).End(960, 250 + dy);
        Game.Step(5);
        Assert.Equal(swiped, area.SwipedUp);
        // The swipe is raised before the up event. SwipedUp is still set several frames after the
        // lift, while the value has returned to zero.
        Assert.Equal(swiped ? ["down", "swipe (0, 1) (0, 200)", "up"] : ["down", "up"], events);
        Assert.Equal(Vector2.Zero, area.RawValue);
        Assert.False(area.HasInput);
    }

    [Fact]
    public void TheMouseDrivesTheAreaWhenItPressedInsideIt()
    {
        var area = Area();
        // A press above the area starts nothing.
        Game.Input.Mouse.Move(960, 800);
        Game.Input.Mouse.Down();
        Game.Step();
        Game.Input.Mouse.Up();
        Game.Step();
        Assert.Empty(events);

        Game.Input.Mouse.Move(960, 100);
        Game.Input.Mouse.Down();
        Game.Step();
        Assert.Equal(["down"], events);
        // A mouse press gives no input on its first frame, unlike a touch, which has input as soon
        // as it lands.
        Assert.False(area.HasInput);
        Game.Input.Mouse.Move(960 + 480, 100);
        Game.Step();
        // With no padding the centre is (960, 270): 480 / 960 = 0.5 across and -170 / 270 down.
        Assert.True(area.RawValue.Near(new Vector2(0.5f, (100 - 270) / 270f), 1e-4f), $"mouse {area.RawValue}");
        Game.Input.Mouse.Move(960 + 480, 400);
        Game.Input.Mouse.Up();
        Game.Step(3);
        Assert.True(area.SwipedUp);
        Assert.Equal("up", events[^1]);
        // Down came first and up last, so a count of three leaves room for just one event between
        // them, the swipe.
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void HeldAndIdleControlsAllocateNothing()
    {
        Sticks();
        // The area covers x 576 to 1344 and y 540 to 972, so the second touch lands inside it
        // while the first holds the left stick.
        Area(a => a.RelativeArea = new Rect(0.3f, 0.5f, 0.4f, 0.4f));
        Game.Input.Touch(1).Begin(300, 300);
        Game.Input.Touch(2).Begin(960, 800);
        // The down events make the listeners build strings and grow the list. These frames get
        // such one-time allocations out of the way before the measurement, and the steps after the
        // release do the same for the up events.
        Game.Step(30);

        Assert.Equal(0, Game.AllocatedOver(120));

        Game.Input.Touch(1).End(300, 300);
        Game.Input.Touch(2).End(960, 800);
        Game.Step(10);
        Assert.Equal(0, Game.AllocatedOver(120));
    }
}
