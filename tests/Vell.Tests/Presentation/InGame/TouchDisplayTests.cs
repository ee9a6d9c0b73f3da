/*
 * Builds touch controls and their displays by hand, sends simulated fingers in screen pixels and
 * checks the resulting positions in canvas units. Helpers create the canvas, the stick pair and
 * the thumb sticks, and step the host so that the components have run before a test touches
 * anything. A touch goes through the host's input to the controls on the next step, and the
 * display then moves, fades or hides. Settings, unlock flags and the action map live on the shared
 * host, so the tests set them before creating the displays that depend on them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The touch-control display on a 1920 × 1080 screen under a 1280 × 720 canvas (1.5 screen pixels per canvas unit):
/// the sticks placed under the finger, knob and gauges following it, idle and active alpha, the action map and the
/// unlock flags deciding what shows; the thumb sticks, the touch area and the rope button.
/// </summary>
public sealed class TouchDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, and Dispose ends it.
    /// </summary>
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    InputController Input => host.Main.InputController!;

    /// <summary>
    /// Missing anchors default to the parent's centre, where the size delta is the rectangle's
    /// size. Anchors stretched from zero to one with a zero size fill the parent instead.
    /// </summary>
    static RectTransform NewRect(string name, Transform parent, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rect.AnchorMax = anchorMax ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A canvas sized by its scaler (one frame).</summary>
    RectTransform NewCanvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ByScreenSize;
        // Width and height give the same ratio, 1920 / 1280 = 1080 / 720 = 1.5, so the match value
        // does not influence the scale at these sizes.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.Match = 0.5f;
        // Callers place children and convert pixels right away, so the canvas must have received
        // its size before it is returned.
        host.Step();
        return (RectTransform)go.Transform;
    }

    static UIGaugeFill NewFill(string name, Transform parent)
    {
        var rect = NewRect(name, parent, new Vector2(10, 10));
        var gauge = rect.GameObject.AddComponent<UIGaugeFill>();
        // With no animation time CurrentValue shows the new target after the same step, and the
        // tests can compare gauges exactly.
        gauge.AnimationTime = 0f;
        gauge.fillImage = rect.GameObject.AddComponent<Image>();
        return gauge;
    }

    /// <summary>
    /// Bundles what NewSticks builds, so that a test can reach the controls, both displays and the
    /// canvas they are measured in.
    /// </summary>
    sealed record Sticks(DualStickControls Controls, DualStickUI Left, DualStickUI Right, RectTransform Canvas);

    /// <summary>Two stick displays over dual-stick controls, in the in-game map unless told otherwise.</summary>
    Sticks NewSticks(bool inGame = true, bool steerLeft = true, bool shooting = true, float rightRadius = 0.2f)
    {
        // Steering side, unlocks and action map are set before the sticks exist, so their first
        // frames already see the state the test asked for. The flag is also cleared explicitly,
        // whatever the record starts with.
        host.Settings.SteerLeft = steerLeft;
        if (shooting) host.Record.Unlocks |= StageUnlock.Shooting;
        else host.Record.Unlocks &= ~StageUnlock.Shooting;
        Input.SwitchToActionMap(inGame ? ActionMap.InGame : ActionMap.UI);
        var controls = new GameObject("Controls").AddComponent<DualStickControls>();
        controls.RightStickRelativeRadius = rightRadius;
        var canvas = NewCanvas();
        // This layer fills the canvas, so a stick anchored at its centre has the canvas centre as
        // its zero point.
        var full = NewRect("Sticks", canvas, Vector2.Zero, Vector2.Zero, Vector2.One);
        DualStickUI Stick(Side side)
        {
            var rect = NewRect(side + "Stick", full, new Vector2(160, 160));
            var ui = rect.GameObject.AddComponent<DualStickUI>();
            ui.side = side;
            ui.dualStickControls = controls;
            ui.canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
            var knob = NewRect("Knob", rect, new Vector2(72, 72));
            ui.StickImage = knob.GameObject.AddComponent<Image>();
            var gauges = NewRect("Gauges", rect, new Vector2(160, 160));
            ui.gaugesContainer = gauges.GameObject;
            ui.powerGaugeUI = NewFill("Power", gauges);
            ui.tiltLeftGaugeUI = NewFill("TiltLeft", gauges);
            ui.tiltRightGaugeUI = NewFill("TiltRight", gauges);
            ui.stickSpriteSteer = Engine.ContentSystem.Content.Load<Sprite>("hud/knobSteer");
            ui.stickSpriteAim = Engine.ContentSystem.Content.Load<Sprite>("hud/knobAim");
            return ui;
        }
        var sticks = new Sticks(controls, Stick(Side.Left), Stick(Side.Right), canvas);
        // The displays have all their references by now; these frames let them connect to the
        // controls and settle whether they show.
        host.Step(2);
        return sticks;
    }

    static float Power(DualStickUI s) => s.powerGaugeUI!.CurrentValue;
    /// <summary>
    /// The order is power, left tilt, right tilt, the same as in the test rows.
    /// </summary>
    static (float, float, float) Gauges(DualStickUI s) => (s.powerGaugeUI!.CurrentValue, s.tiltLeftGaugeUI!.CurrentValue, s.tiltRightGaugeUI!.CurrentValue);

    /// <summary>
    /// Compares by distance with a tolerance of 0.01, since dividing by the scale leaves small
    /// float errors.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// In the first row 108 / 216 = 0.5, so the knob goes to 0.5 × 144 = 72 and the right tilt
    /// reads 0.5. Only the gauge on the side of the tilt fills, while power keeps its sign and
    /// reads -0.5 for a finger pulled down. The last row clamps each axis by itself, giving 144 on
    /// both and not a point on a circle.
    /// </summary>
    [Theory]
    // finger offset in screen pixels (radius 0.2 × 1080 = 216 px; the knob travels 0.2 × 720 = 144 canvas units),
    // knob position, power, left tilt, right tilt
    [InlineData(108f, 0f, 72f, 0f, 0f, 0f, 0.5f)]
    [InlineData(-216f, 108f, -144f, 72f, 0.5f, 1f, 0f)]
    [InlineData(0f, -108f, 0f, -72f, -0.5f, 0f, 0f)]
    [InlineData(450f, 450f, 144f, 144f, 1f, 0f, 1f)] // clamped to the radius
    public void TheSteeringStickIsPlacedUnderTheFingerAndItsKnobAndGaugesFollow(float dx, float dy, float kx, float ky, float power, float left, float right)
    {
        var s = NewSticks();
        var stick = s.Left;
        // This finger drives the left stick alone; the right one is checked below to stay at rest.
        host.Game.Input.Touch(1).Begin(480, 360);
        host.Step();
        Assert.True(stick.IsDown);
        // (480 / 1.5 - 640, 360 / 1.5 - 360)
        Near(new Vector2(-320, -120), stick.Origin, "origin");
        Near(new Vector2(-320, -120), ((RectTransform)stick.Transform).AnchoredPosition, "stick");
        host.Game.Input.Touch(1).Move(480 + dx, 360 + dy);
        host.Step();
        Near(new Vector2(kx, ky), stick.KnobPosition, "knob");
        Assert.Equal((power, left, right), Gauges(stick));
        // The gauges follow the finger itself, past the clamp too.
        Near(new Vector2(dx, dy) / 1.5f, stick.GaugesPosition, "gauges");
        Assert.Equal((0f, 0f, 0f), Gauges(s.Right));
        Assert.False(s.Right.IsDown);

        // Lifting the finger far from where it began must still bring the knob, the gauges'
        // position and their values back to zero.
        host.Game.Input.Touch(1).End(480 + dx, 360 + dy);
        host.Step();
        Assert.False(stick.IsDown);
        Assert.Equal((0f, 0f, 0f), Gauges(stick));
        Near(Vector2.Zero, stick.KnobPosition, "knob at rest");
        Near(Vector2.Zero, stick.GaugesPosition, "gauges at rest");
    }

    [Fact]
    public void TheRightStickFollowsItsOwnFingerWithItsOwnRadius()
    {
        // Half the usual radius, so that a stick reading the left side's radius by mistake would
        // land elsewhere.
        var s = NewSticks(rightRadius: 0.1f);
        host.Game.Input.Touch(2).Begin(1500, 300);
        host.Step();
        Near(new Vector2(1500 / 1.5f - 640, 300 / 1.5f - 360), s.Right.Origin, "origin");
        Assert.False(s.Left.IsDown);
        host.Game.Input.Touch(2).Move(1500, 300 - 54);
        host.Step();
        // 54 px of a 108 px radius: half way down, 0.1 × 720 × 0.5 canvas units.
        Near(new Vector2(0, -36), s.Right.KnobPosition, "knob");
        host.Game.Input.Touch(2).End(1500, 246);
        host.Step();
    }

    [Fact]
    public void ADestroyedStickLeavesItsSidesEventsAndItsBusKeys()
    {
        var s = NewSticks();
        var c = s.Controls;
        // Each display adds one listener to each of the three events of its own side and none to
        // the other side's.
        Assert.Equal((1, 1, 1, 1, 1, 1), (c.OnLeftInput.ListenerCount, c.OnLeftDown.ListenerCount, c.OnLeftUp.ListenerCount,
            c.OnRightInput.ListenerCount, c.OnRightDown.ListenerCount, c.OnRightUp.ListenerCount));
        // This second display has controls of its own, so the counts on the first pair are not
        // affected. It is the one that listens for the "Dim" key.
        var dimmed = NewSticksWithOverrides();
        EngineObject.Destroy(s.Left.GameObject);
        EngineObject.Destroy(dimmed.GameObject);
        // The counts are read after a frame, once the destroyed objects have gone.
        host.Step();
        Assert.Equal((0, 0, 0, 1, 1, 1), (c.OnLeftInput.ListenerCount, c.OnLeftDown.ListenerCount, c.OnLeftUp.ListenerCount,
            c.OnRightInput.ListenerCount, c.OnRightDown.ListenerCount, c.OnRightUp.ListenerCount));
        // A post to a destroyed stick's keys and a map switch reach nothing that is gone.
        EventManager.Post("Dim", this);
        Input.SwitchToActionMap(ActionMap.UI);
        Input.SwitchToActionMap(ActionMap.InGame);
        // The surviving stick still answers the switch back to the in-game map.
        Assert.True(s.Right.GameObject.ActiveSelf);
    }

    [Fact]
    public void AfterTheWindowIsResizedTheStickStillLandsUnderTheFinger()
    {
        var s = NewSticks();
        // A full touch at the old size comes first, so that a scale remembered from it would show:
        // 480 / 1.5 - 640 is -320, while the new size must give -160.
        host.Game.Input.Touch(1).Begin(480, 360);
        host.Step();
        host.Game.Input.Touch(1).End(480, 360);
        host.Step();
        Screen.SetResolution(1280, 720, FullScreenMode.Windowed);
        try
        {
            host.Step(2);
            Assert.Equal(new Vector2(1280, 720), s.Canvas.Rect.Size);
            host.Game.Input.Touch(1).Begin(480, 360);
            host.Step();
            // One screen pixel per canvas unit now.
            Near(new Vector2(480 - 640, 0), s.Left.Origin, "origin");
            host.Game.Input.Touch(1).End(480, 360);
            host.Step();
        }
        finally
        {
            // Screen is static and outlives this test, so the size is restored even if an
            // assertion fails; the other tests compute with 1920 × 1080.
            Screen.SetResolution(1920, 1080, FullScreenMode.Windowed);
        }
    }

    /// <summary>
    /// With steering on the left the right stick aims, so without shooting only the left one shows;
    /// the third row is the mirror image. With shooting unlocked the steering side makes no
    /// difference to what shows.
    /// </summary>
    [Theory]
    // steer left, shooting unlocked, left shown, right shown (the stick opposite the steering side aims)
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, true, true)]
    public void TheUIMapHidesBothSticksAndTheAimingStickNeedsShooting(bool steerLeft, bool shooting, bool leftShown, bool rightShown)
    {
        var s = NewSticks(inGame: false, steerLeft: steerLeft, shooting: shooting);
        Assert.False(s.Left.GameObject.ActiveSelf);
        Assert.False(s.Right.GameObject.ActiveSelf);
        // Switching the map takes effect at once: visibility is read without a step in between.
        Input.SwitchToActionMap(ActionMap.InGame);
        Assert.Equal((leftShown, rightShown), (s.Left.GameObject.ActiveSelf, s.Right.GameObject.ActiveSelf));
        Input.SwitchToActionMap(ActionMap.UI);
        Assert.Equal((false, false), (s.Left.GameObject.ActiveSelf, s.Right.GameObject.ActiveSelf));
        // A finger in the UI map moves nothing.
        host.Game.Input.Touch(1).Begin(480, 360);
        host.Step();
        Assert.False(s.Left.IsDown);
        host.Game.Input.Touch(1).End(480, 360);
        host.Step();
    }

    [Theory]
    [InlineData(Side.Left)]
    [InlineData(Side.Right)]
    public void TheSteeringSideCarriesTheGaugesAndTheSteeringKnob(Side steering)
    {
        var s = NewSticks();
        var display = s.Canvas.GameObject.AddComponent<InGameUI>();
        display.leftStickUI = s.Left;
        display.rightStickUI = s.Right;
        display.SetSteeringSide(steering);
        // Names the two sticks by role, so the same assertions serve both rows.
        var (steer, aim) = steering == Side.Left ? (s.Left, s.Right) : (s.Right, s.Left);
        Assert.True(steer.gaugesContainer!.ActiveSelf);
        Assert.False(aim.gaugesContainer!.ActiveSelf);
        Assert.Same(steer.stickSpriteSteer, steer.StickImage!.Sprite);
        Assert.Same(aim.stickSpriteAim, aim.StickImage!.Sprite);
        host.Step(2);
    }

    [Fact]
    public void TheAlphaIsActiveWhileHeldAndAnOverridePostedMeanwhileWaitsForTheRelease()
    {
        var late = NewSticksWithOverrides();
        var group = late.canvasGroup!;
        Assert.Equal(0.3f, group.Alpha);
        // Keys are case sensitive: "dim" does not match the registered "Dim", and the idle alpha
        // stays at 0.3.
        EventManager.Post("dim", this);
        Assert.Equal(0.3f, group.Alpha);
        host.Game.Input.Touch(1).Begin(480, 360);
        host.Step();
        Assert.Equal(1f, group.Alpha);
        // The override is remembered while the finger is down but must not dim a stick in use, so
        // the alpha stays at 1 until the release.
        EventManager.Post("Dim", this);
        Assert.Equal(1f, group.Alpha);
        host.Game.Input.Touch(1).End(480, 360);
        host.Step();
        // The first definition of the key wins.
        Assert.Equal(0.1f, group.Alpha);
        // With no finger down, a reset and a direct override both apply immediately, without
        // waiting for a frame.
        EventManager.Post("Undim", this);
        Assert.Equal(0.3f, group.Alpha);
        late.OverrideAlphaOnIdle(0.5f);
        Assert.Equal(0.5f, group.Alpha);
        late.ResetOverrideAlphaOnIdle();
        Assert.Equal(0.3f, group.Alpha);
    }

    DualStickUI NewSticksWithOverrides()
    {
        Input.SwitchToActionMap(ActionMap.InGame);
        var controls = new GameObject("Controls").AddComponent<DualStickControls>();
        var canvas = NewCanvas();
        var full = NewRect("Sticks", canvas, Vector2.Zero, Vector2.Zero, Vector2.One);
        var rect = NewRect("Stick", full, new Vector2(160, 160));
        // Only the controls and the canvas group are assigned. Knob, gauges and sprites are left
        // out, so the display has to work without them.
        var ui = rect.GameObject.AddComponent<DualStickUI>();
        ui.dualStickControls = controls;
        ui.canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
        ui.alphaOverrideEvents.Add(new AlphaOverrideDefinition { EventKey = "Dim", AlphaOverride = 0.1f });
        // The same key again with a different alpha, so that the value reached after a post tells
        // which definition was used.
        ui.alphaOverrideEvents.Add(new AlphaOverrideDefinition { EventKey = "Dim", AlphaOverride = 0.9f });
        ui.alphaOverrideResetEvents.Add("Undim");
        host.Step(2);
        return ui;
    }

    // ---- thumb sticks, touch area, rope button ----

    ThumbStickUI NewThumb(Transform canvas, bool left)
    {
        // Anchoring to the canvas's lower left corner makes the anchored position equal to the
        // finger's pixels divided by 1.5.
        var area = NewRect(left ? "LeftThumb" : "RightThumb", canvas, new Vector2(40, 40), Vector2.Zero, Vector2.Zero);
        var thumb = area.GameObject.AddComponent<ThumbStickUI>();
        thumb.Left = left;
        // The left knob hangs from the bottom edge, so its position is a height above that edge;
        // the right knob is measured from the centre of its area.
        var knob = NewRect("Knob", area, new Vector2(40, 40), left ? new Vector2(0.5f, 0f) : null, left ? new Vector2(0.5f, 0f) : null);
        thumb.StickImage = knob.GameObject.AddComponent<Image>();
        return thumb;
    }

    [Fact]
    public void ThumbSticksAppearOnTheirFingerAndTheLeftKnobTopsOutAtFullThrust()
    {
        Input.SwitchToActionMap(ActionMap.InGame);
        var controls = new GameObject("Controls").AddComponent<DualStickControls>();
        controls.NormalizeLeftStick = false;
        var canvas = NewCanvas();
        var left = NewThumb(canvas, left: true);
        var right = NewThumb(canvas, left: false);
        host.Step(2);
        // Both objects are active before any finger arrives; further down it is the release that
        // switches them off.
        Assert.True(left.GameObject.ActiveSelf && right.GameObject.ActiveSelf);

        // The finger is at (200, 160) in canvas units. Full thrust is 216 / 1.5 = 144 units up, so
        // the area's centre lies half of that, 72, above the finger.
        host.Game.Input.Touch(1).Begin(300, 240);
        host.Step();
        // Height: round(216 / 1.5 + 40) = 184; the area rises from the finger.
        Assert.Equal(new Vector2(40, 184), left.Bounds);
        Near(new Vector2(200, 160 + 72), ((RectTransform)left.Transform).AnchoredPosition, "left area");
        // 400 px is beyond the 216 px radius, so the knob stops with its centre half its own
        // height, 20, below the top edge.
        host.Game.Input.Touch(1).Move(300, 240 + 400);
        host.Step();
        Near(new Vector2(0, 184 - 20), left.KnobPosition, "knob at the top");
        // 108 of 216 px is half thrust: 72 units of travel plus the 20 from the bottom edge to the
        // knob's centre.
        host.Game.Input.Touch(1).Move(300, 240 + 108);
        host.Step();
        Near(new Vector2(0, 144 * 0.5f + 20), left.KnobPosition, "knob half way");

        host.Game.Input.Touch(2).Begin(1500, 300);
        host.Step();
        // Width: round(216 × 2 / 1.5) + 40 = 328, centred on the finger.
        Assert.Equal(new Vector2(328, 40), right.Bounds);
        Near(new Vector2(1000, 200), ((RectTransform)right.Transform).AnchoredPosition, "right area");
        // 108 px to the left is 108 / 1.5 = 72 canvas units, well inside the radius, so nothing is
        // clamped.
        host.Game.Input.Touch(2).Move(1500 - 108, 300);
        host.Step();
        Near(new Vector2(-72, 0), right.KnobPosition, "right knob");

        // Each thumb stick leaves with its own finger, and the other stays while its finger is
        // still down.
        host.Game.Input.Touch(1).End(300, 348);
        host.Step();
        Assert.False(left.GameObject.ActiveSelf);
        Assert.True(right.GameObject.ActiveSelf);
        host.Game.Input.Touch(2).End(1392, 300);
        host.Step();
        Assert.False(right.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("no controls")]
    [InlineData("disabled controls")]
    [InlineData("interface map")]
    public void ThumbSticksWithoutEnabledControlsOrInTheInterfaceMapNeverShow(string why)
    {
        Input.SwitchToActionMap(why == "interface map" ? ActionMap.UI : ActionMap.InGame);
        // Each case has a single reason to stay hidden: for "interface map" the controls exist and
        // are enabled, and the other two run in the in-game map.
        if (why != "no controls") new GameObject("Controls").AddComponent<DualStickControls>().Enabled = why != "disabled controls";
        var thumb = NewThumb(NewCanvas(), left: true);
        host.Step(2);
        Assert.False(thumb.GameObject.ActiveSelf);
        // The same spot makes the left thumb stick work in the test above, so a touch there must
        // not bring it up here.
        host.Game.Input.Touch(1).Begin(300, 240);
        host.Step(2);
        Assert.False(thumb.GameObject.ActiveSelf);
        host.Game.Input.Touch(1).End(300, 240);
        host.Step();
    }

    [Fact]
    public void TheTouchAreaLiesOverItsControlsAndItsKnobFollowsTheRawValue()
    {
        Input.SwitchToActionMap(ActionMap.InGame);
        var controls = new GameObject("Controls").AddComponent<TouchAreaControls>();
        controls.RelativeArea = new Rect(0f, 0f, 1f, 0.5f);
        // Padding is a fraction of the area taken off each edge: 1280 × (1 - 0.1 - 0.1) = 1024 and
        // 360 × (1 - 0.2 - 0.2) = 216.
        controls.BottomLeftAreaPadding = new Vector2(0.1f, 0.2f);
        controls.TopRightAreaPadding = new Vector2(0.1f, 0.2f);
        var canvas = NewCanvas();
        // Both rectangles start with no size, since the display is expected to lay them out from
        // the controls' area and padding.
        var rect = NewRect("Area", canvas, Vector2.Zero);
        var area = rect.GameObject.AddComponent<TouchAreaUI>();
        area.StickBounds = NewRect("Bounds", rect, Vector2.Zero);
        var knob = NewRect("Knob", area.StickBounds, new Vector2(40, 40));
        area.StickImage = knob.GameObject.AddComponent<Image>();
        host.Step(2);
        // The controls were never assigned; the display found them in the scene by itself.
        Assert.Same(controls, area.Controls);
        Assert.Equal(new Vector2(1280, 360), area.Bounds);
        Assert.Equal(new Vector2(0.1f, 0.2f), area.StickBounds.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.8f), area.StickBounds.AnchorMax);
        var inner = area.StickBounds.Rect.Size;
        Near(new Vector2(1024, 216), inner, "padded bounds");

        // The padded area is 1536 × 324 px around (960, 270): a finger at its right end and half way up.
        host.Game.Input.Touch(1).Begin(960 + 768, 270 + 81);
        host.Step();
        Assert.Equal(new Vector2(1f, 0.5f), controls.RawValue);
        Near(new Vector2(512, 108), area.KnobPosition, "knob");
        host.Game.Input.Touch(1).End(960, 270);
        host.Step();
        // A release leaves the area shown.
        Assert.True(area.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both conditions are needed, and the last two rows each take one of them away.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void TheRopeButtonShowsInGameOnceTheRopeIsUnlocked(bool unlocked, bool inGame, bool shown)
    {
        // Nothing clears the flag in the locked row, so that row relies on a new host's record
        // starting without the rope.
        if (unlocked) host.Record.Unlocks |= StageUnlock.Rope;
        Input.SwitchToActionMap(inGame ? ActionMap.InGame : ActionMap.UI);
        var button = NewRect("Rope", NewCanvas(), new Vector2(80, 80)).GameObject.AddComponent<HookButtonTouchUI>();
        host.Step(2);
        Assert.Equal(shown, button.GameObject.ActiveSelf);
    }
}
