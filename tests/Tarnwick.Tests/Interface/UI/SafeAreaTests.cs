/*
 * Checks how rectangles shift, shrink or grow when part of the screen is reserved, with pixel
 * insets divided by the canvas scale to get canvas units. The constructor sets up the scaled
 * canvas, NewRect hangs a configured rectangle under it, and the tests compare position and size
 * with worked values. Most tests feed the reserved area through DebugHelper.SafeAreaOverride,
 * static state that must be set before the frame step or CheckSafeArea call that should pick it
 * up. Further tests cover the handler's change event, the missing-canvas error and the components
 * that react to orientation.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Safe-area rectangles at canvas scale 2 on a 1280 × 720 screen, the handler's reports, and orientation components.</summary>
public class SafeAreaTests : EngineFixture
{
    static readonly Vector2 Position = new(10, 20);
    static readonly Vector2 Size = new(200, 100);
    readonly Canvas canvas;

    public SafeAreaTests() : base(new TestGameOptions { FrameDelta = 1f / 64, Screen = (1280, 720) })
    {
        canvas = new GameObject("Canvas", typeof(Canvas)).GetComponent<Canvas>()!;
        canvas.ScaleFactor = 2f;
        Game.Step();
    }

    /// <summary>
    /// The object stays inactive until position, size, weights and method are in place, so the
    /// component first becomes active with its final settings. The step at the end gives it a frame
    /// to adjust, so callers can assert right away.
    /// </summary>
    SafeAreaRectTransform NewRect(SafeAreaRectTransform.AdjustmenMethod method, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var go = new GameObject("Safe", typeof(RectTransform));
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = Position;
        rt.SizeDelta = Size;
        var safe = go.AddComponent<SafeAreaRectTransform>();
        (safe.safeAreaLeft, safe.safeAreaRight, safe.safeAreaTop, safe.safeAreaBottom, safe.Method) = (left, right, top, bottom, method);
        go.SetActive(true);
        Game.Step();
        return safe;
    }

    /// <summary>
    /// Runs the handler's check directly, at the same scale as the canvas, so a new area reaches
    /// the rectangles without a frame step.
    /// </summary>
    static void Report(Rect area)
    {
        DebugHelper.SafeAreaOverride = area;
        SafeAreaHandler.Instance.CheckSafeArea(2f);
    }

    static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// Weights come in the order left, right, top, bottom; the last four numbers are the expected
    /// x, y, width and height. For 45 units on the left, Move takes x from 10 to 55, Compress cuts
    /// the width to 155 and moves x by half of 45, and Pad widens to 245 with x unchanged. Weight
    /// 0.5 gives 22.5 units but x ends at 32, so the weighted inset is brought to a whole number.
    /// </summary>
    public static TheoryData<string, SafeAreaRectTransform.AdjustmenMethod, float[], float, float, float, float> Insets => new()
    {
        // A 90 px notch on the left at scale 2 is 45 units.
        { "left 90", SafeAreaRectTransform.AdjustmenMethod.Move, [1, 0, 0, 0], 55, 20, 200, 100 },
        { "left 90", SafeAreaRectTransform.AdjustmenMethod.Compress, [1, 0, 0, 0], 32.5f, 20, 155, 100 },
        { "left 90", SafeAreaRectTransform.AdjustmenMethod.Pad, [1, 0, 0, 0], 10, 20, 245, 100 },
        { "left 90", SafeAreaRectTransform.AdjustmenMethod.Move, [0.5f, 0, 0, 0], 32, 20, 200, 100 },
        { "left 90", SafeAreaRectTransform.AdjustmenMethod.Move, [0, 1, 0, 0], 10, 20, 200, 100 },
        // Move away from both side edges at once is impossible: untouched.
        { "all 40", SafeAreaRectTransform.AdjustmenMethod.Move, [1, 1, 0, 0], 10, 20, 200, 100 },
        { "all 40", SafeAreaRectTransform.AdjustmenMethod.Move, [0, 1, 1, 0], -10, 0, 200, 100 },
        { "all 40", SafeAreaRectTransform.AdjustmenMethod.Compress, [0, 0, 1, 1], 10, 20, 200, 60 },
        { "all 40", SafeAreaRectTransform.AdjustmenMethod.Pad, [1, 1, 1, 1], 10, 20, 240, 140 },
        { "all 40", SafeAreaRectTransform.AdjustmenMethod.Move, [0, 0, 0, 1], 10, 40, 200, 100 },
    };

    static Rect AreaFor(string name) => name == "left 90" ? new Rect(90, 0, 1190, 720) : new Rect(40, 40, 1200, 640);

    [Theory]
    [MemberData(nameof(Insets))]
    public void EachSideMovesPadsOrCompressesByItsWeightedInset(string area, SafeAreaRectTransform.AdjustmenMethod method, float[] weights,
        float x, float y, float w, float h)
    {
        DebugHelper.SafeAreaOverride = AreaFor(area);
        var safe = NewRect(method, weights[0], weights[1], weights[2], weights[3]);
        Assert.Equal(new Vector2(x, y), Rt(safe).AnchoredPosition);
        Assert.Equal(new Vector2(w, h), Rt(safe).SizeDelta);
    }

    /// <summary>
    /// The repeated 90 px report and the later 60 px one would pile up if the component adjusted
    /// its current size. The expected width is 200 + 60 / 2 = 230, counted from the original size.
    /// </summary>
    [Fact]
    public void AdjustmentsStartFromTheSceneValuesAndTheWholeScreenRestoresThem()
    {
        var safe = NewRect(SafeAreaRectTransform.AdjustmenMethod.Pad, left: 1);
        Report(new Rect(90, 0, 1190, 720));
        Report(new Rect(90, 0, 1190, 720));
        Report(new Rect(60, 0, 1220, 720));
        Assert.Equal(new Vector2(230, 100), Rt(safe).SizeDelta);
        Report(new Rect(0, 0, 1280, 720));
        Assert.Equal(Position, Rt(safe).AnchoredPosition);
        Assert.Equal(Size, Rt(safe).SizeDelta);
    }

    [Fact]
    public void TheDebugSwitchInjectsTheTestRectangle()
    {
        var safe = NewRect(SafeAreaRectTransform.AdjustmenMethod.Move, left: 1);
        Assert.Equal(Position, Rt(safe).AnchoredPosition);
        // With the switch on, the injected rectangle replaces the full screen; its left inset is
        // 132 px, which is 66 units at scale 2.
        DebugHelper.AddSafeArea = true;
        SafeAreaHandler.Instance.CheckSafeArea(2f);
        Assert.Equal(DebugHelper.iPhoneXSafeAreaLandscape, SafeAreaHandler.Instance.SafeArea);
        Assert.Equal(Position + new Vector2(66, 0), Rt(safe).AnchoredPosition);
    }

    /// <summary>
    /// Four checks give two reports: the new area at scale 2, then the same area at scale 3.
    /// Reading Instance first guarantees that a handler exists when the constructor is called,
    /// which is why it must throw.
    /// </summary>
    [Fact]
    public void TheHandlerReportsOnlyChangesOfTheRectangleOrTheScale()
    {
        var handler = SafeAreaHandler.Instance;
        var reports = new List<Rect>();
        handler.SafeAreaChange += reports.Add;
        Report(new Rect(90, 0, 1190, 720));
        Report(new Rect(90, 0, 1190, 720));
        handler.CheckSafeArea(3f);
        handler.CheckSafeArea(3f);
        Assert.Equal(2, reports.Count);
        Assert.Equal("SafeAreaHandler already instantiated. Do not create new SafeAreaHandler()",
            Assert.Throws<InvalidOperationException>(() => new SafeAreaHandler()).Message);
    }

    [Fact]
    public void ARectangleWithoutACanvasAboveFailsWithItsMessage()
    {
        DebugHelper.SafeAreaOverride = new Rect(90, 0, 1190, 720);
        var go = new GameObject("Loose", typeof(RectTransform));
        go.AddComponent<SafeAreaRectTransform>().safeAreaLeft = 1;
        // The object has no parent, so no canvas lies above it. The error has to be announced
        // before the step that logs it.
        Game.ExpectLog(LogLevel.Error, "SafeAreaRectTransform requires canvas in hierarchy");
        Game.Step();
    }

    /// <summary>
    /// The portrait offset is added to the starting position, so y goes 7, 107 and back to 7
    /// without piling up. The toggle switches its own object off in portrait, yet must still react
    /// to the next change to come back on for the square.
    /// </summary>
    [Fact]
    public void OrientationComponentsFollowTheCanvasAndASquareIsLandscape()
    {
        var reporter = canvas.GameObject.AddComponent<CanvasChangeReporter>();
        var landscapeGo = new GameObject("Wide", typeof(RectTransform));
        landscapeGo.Transform.SetParent(canvas.Transform, false);
        var landscape = landscapeGo.AddComponent<OrientationToggle>();
        landscape.activeOrientation = OrientationToggle.ActiveOrientation.Landscape;
        var offsetGo = new GameObject("Lifted", typeof(RectTransform));
        offsetGo.Transform.SetParent(canvas.Transform, false);
        Rt(offsetGo.Transform).AnchoredPosition = new Vector2(5, 7);
        var offset = offsetGo.AddComponent<OrientationOffset>();
        offset.activeOrientation = OrientationToggle.ActiveOrientation.Portrait;
        offset.offset = new Vector2(0, 100);
        Game.Step(3);
        Assert.Same(reporter, landscape.CanvasChangeReporter);
        Assert.True(landscapeGo.ActiveSelf);
        Assert.Equal(new Vector2(5, 7), Rt(offsetGo.Transform).AnchoredPosition);

        Engine.Screen.SetVirtual(720, 1280);
        Game.Step(2);
        Assert.False(landscapeGo.ActiveSelf);
        Assert.Equal(new Vector2(5, 107), Rt(offsetGo.Transform).AnchoredPosition);

        Engine.Screen.SetVirtual(1080, 1080);
        Game.Step(2);
        Assert.True(OrientationToggle.IsLandscape(canvas));
        Assert.True(landscapeGo.ActiveSelf);
        Assert.Equal(new Vector2(5, 7), Rt(offsetGo.Transform).AnchoredPosition);
    }
}
