using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// One side's virtual stick: placed under the finger where it lands, the knob following the stick's value, and for
/// the steering stick power and tilt gauges that follow the finger. The stick opposite the steering side aims and
/// shows only once shooting is unlocked.
/// </summary>
public class DualStickUI : TouchStickUI
{
    public DualStickControls? dualStickControls;
    public GameObject? gaugesContainer;
    public UIGaugeFill? powerGaugeUI, tiltLeftGaugeUI, tiltRightGaugeUI;
    public Side side;
    public Sprite? stickSpriteAim, stickSpriteSteer;

    RectTransform? gaugeTransform;
    Vector2 gaugeOffset;
    Vector2 origin;
    DualStickControls? subscribed;
    readonly Action onPress, onRelease;
    readonly Action<Vector2, Vector2> onInput;

    public DualStickUI()
    {
        onPress = Press;
        onRelease = Release;
        onInput = OnStickInput;
    }

    /// <summary>Where the finger went down, in canvas units from the canvas's centre.</summary>
    public Vector2 Origin => origin;

    public Vector2 GaugesPosition => gaugeTransform != null ? gaugeTransform.AnchoredPosition : Vector2.Zero;

    protected override void Start()
    {
        base.Start();
        if (dualStickControls != null)
        {
            subscribed = dualStickControls;
            Listen(dualStickControls, true);
        }
        if (gaugesContainer != null)
        {
            gaugeTransform = gaugesContainer.Transform as RectTransform;
            if (gaugeTransform != null) gaugeOffset = gaugeTransform.AnchoredPosition;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var controls = subscribed.OrNull();
        if (controls != null) Listen(controls, false);
    }

    /// <summary>Adds or removes the listeners on this side's input, down and up events.</summary>
    void Listen(DualStickControls controls, bool on)
    {
        var (input, down, up) = side == Side.Right
            ? (controls.OnRightInput, controls.OnRightDown, controls.OnRightUp)
            : (controls.OnLeftInput, controls.OnLeftDown, controls.OnLeftUp);
        if (on)
        {
            input.AddListener(onInput);
            down.AddListener(onPress);
            up.AddListener(onRelease);
        }
        else
        {
            input.RemoveListener(onInput);
            down.RemoveListener(onPress);
            up.RemoveListener(onRelease);
        }
    }

    /// <summary>The stick opposite the steering side aims: shown only once shooting is unlocked.</summary>
    public override bool isShown
    {
        get
        {
            if (isDisabled) return false;
            var aimSide = SteerLeft ? Side.Right : Side.Left;
            return side != aimSide || MainController.Progress?.CurrentProgress?.ShootingUnlocked == true;
        }
    }

    static bool SteerLeft
    {
        get
        {
            var settings = MainController.Settings;
            return settings == null || settings.SteerLeft;
        }
    }

    /// <summary>A point of the controls (screen pixels from the bottom left) in canvas units from its centre. The
    /// factor is taken every time, so a resized window keeps the stick under the finger.</summary>
    public Vector2 CanvasPosition(Vector2 point)
    {
        var canvasRect = CanvasTransform;
        if (canvasRect == null) return point;
        var size = canvasRect.Rect.Size;
        float pixels = PixelPerfectCameraSize.GamePixelWidth > 0 ? PixelPerfectCameraSize.GamePixelWidth : Screen.Width;
        float factor = size.X > 0f ? pixels / size.X : 1f;
        if (factor <= 0f) factor = 1f;
        return new Vector2(point.X / factor - size.X / 2f, point.Y / factor - size.Y / 2f);
    }

    void Press()
    {
        if (isDisabled || dualStickControls == null) return;
        onDown();
        origin = CanvasPosition(side == Side.Right ? dualStickControls.RightOrigin : dualStickControls.LeftOrigin);
        OwnRectTransform.AnchoredPosition = origin;
    }

    void OnStickInput(Vector2 value, Vector2 rawValue)
    {
        if (!isDown || isDisabled || dualStickControls == null) return;
        float r = side == Side.Right ? dualStickControls.RightStickRelativeRadius : dualStickControls.LeftStickRelativeRadius;
        var canvasRect = CanvasTransform;
        float h = canvasRect != null ? canvasRect.Rect.Height : 0f;
        if (stickTransform != null) stickTransform.AnchoredPosition = new Vector2(r * h * value.X, r * h * value.Y);
        SetGauges(value.Y, Math.Clamp(-value.X, 0f, 1f), Math.Clamp(value.X, 0f, 1f));
        if (gaugeTransform != null)
        {
            var touch = side == Side.Right ? dualStickControls.RightTouchPosition : dualStickControls.LeftTouchPosition;
            gaugeTransform.AnchoredPosition = CanvasPosition(touch) - origin + gaugeOffset;
        }
    }

    void Release()
    {
        if (isDisabled) return;
        onUp();
        SetGauges(0f, 0f, 0f);
        // The knob returns to the centre with the stick's return to rest, and the gauges with it.
        if (stickTransform != null) stickTransform.AnchoredPosition = Vector2.Zero;
        if (gaugeTransform != null) gaugeTransform.AnchoredPosition = stickTransform != null ? stickTransform.AnchoredPosition : Vector2.Zero;
    }

    void SetGauges(float power, float tiltLeft, float tiltRight)
    {
        if (powerGaugeUI != null) powerGaugeUI.SetValue(power);
        if (tiltLeftGaugeUI != null) tiltLeftGaugeUI.SetValue(tiltLeft);
        if (tiltRightGaugeUI != null) tiltRightGaugeUI.SetValue(tiltRight);
    }

    /// <summary>The steering stick carries the gauges and the steering knob; the aiming stick the aiming knob.</summary>
    public void SetSteeringStick(bool steeringStick)
    {
        IsSteeringStick = steeringStick;
        if (gaugesContainer != null) gaugesContainer.SetActive(steeringStick);
        if (StickImage != null) StickImage.Sprite = steeringStick ? stickSpriteSteer : stickSpriteAim;
    }

    public bool IsSteeringStick { get; private set; }
}
