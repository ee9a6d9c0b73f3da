/*
 * Turns one finger or mouse press into a stick value with press, release and swipe events. Update
 * polls the input: touches go to HandleTouches, otherwise the left mouse button is followed. A
 * press must begin inside Area, padding included, but may then leave it. UpdateWith computes
 * RawValue and Value and raises OnInput; a release runs CheckSwipe and then Reset, which zeroes
 * the values and raises OnUp. The fields fingerId and mouseTouchBeganInActiveArea say who holds
 * the stick, and touchUpCalled keeps OnUp from firing without a recorded press.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;

namespace Tarnwick.Controls;

/// <summary>
/// One stick inside a screen rectangle, driven by a finger or the mouse that pressed inside it, centred on the
/// pivot of the padded area; a quick enough upward lift is a swipe. Positions are screen pixels from the bottom left.
/// </summary>
public class TouchAreaControls : Behaviour
{
    public Vector2 Value, RawValue;
    public bool SwipedUp;
    /// <summary>
    /// Fractions of the screen: the default spans the full width and the lower half.
    /// </summary>
    public Rect RelativeArea = new(0f, 0f, 1f, 0.5f);
    public Vector2 BottomLeftAreaPadding, TopRightAreaPadding;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 ClampNegative = new(-1f, -1f), ClampPositive = new(1f, 1f);
    public ControlBias BiasX, BiasY;
    public SceneEvent OnUp = new(), OnDown = new();
    public InputEvent OnInput = new();
    public float SwipeDurationThreshold = 0.1f;
    public float SwipeDistanceThreshold = 0.1f;
    public InputEvent OnSwipe = new();

    public float touchStartTimestamp;
    public Vector2 touchStartPosition;
    public bool mouseTouchBeganInActiveArea;
    // No up event before the first press.
    public bool touchUpCalled = true;
    public int fingerId = -1;

    /// <summary>While a finger is held (mouse presses do not count).</summary>
    public bool HasInput => fingerId != -1;

    public Rect Area
    {
        get
        {
            var size = TouchScreen.Size;
            return new Rect(RelativeArea.X * size.X, RelativeArea.Y * Screen.Height, RelativeArea.Width * size.X, RelativeArea.Height * Screen.Height);
        }
    }

    /// <summary>The area less its padding, placed at the area's corner offset by the bottom-left padding.</summary>
    public Rect PaddedArea
    {
        get
        {
            var a = Area;
            return new Rect(a.X + BottomLeftAreaPadding.X * a.Width, a.Y + BottomLeftAreaPadding.Y * a.Height,
                a.Width * (1f - BottomLeftAreaPadding.X - TopRightAreaPadding.X), a.Height * (1f - BottomLeftAreaPadding.Y - TopRightAreaPadding.Y));
        }
    }

    public Vector2 GetPivot(Rect area) => area.Center;

    protected override void Update()
    {
        var area = Area;
        var mouse = Input.Mouse;
        var touches = Input.Touches;
        if (touches.Count > 0) HandleTouches(touches, area);
        else if (mouse.IsPressed(MouseButton.Left))
        {
            if (mouseTouchBeganInActiveArea) UpdateWith(Input.MousePosition, area);
        }
        else if (mouse.WasReleasedThisFrame(MouseButton.Left))
        {
            if (mouseTouchBeganInActiveArea)
            {
                // Runs before Reset, so OnSwipe listeners still see the last held Value.
                CheckSwipe(Input.MousePosition, area);
                Reset();
            }
        }
        else Reset();

        // A finger the window makes of the mouse is handled as a touch already.
        if (touches.Count == 0 && mouse.WasPressedThisFrame(MouseButton.Left) && area.Contains(Input.MousePosition))
        {
            // The branches above ran before this flag was set, so the press frame updates the
            // stick just once.
            mouseTouchBeganInActiveArea = true;
            UpdateWith(Input.MousePosition, area);
            RecordPress(Input.MousePosition);
        }
    }

    void HandleTouches(IReadOnlyList<Touch> touches, Rect area)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Ended)
            {
                if (touch.FingerId != fingerId) continue;
                CheckSwipe(touch.Position, area);
                Reset();
            }
            else if (touch.Phase == TouchPhase.Began)
            {
                // The first finger keeps the stick until Reset frees it; further ones are ignored,
                // even inside the area.
                if (fingerId != -1 || !area.Contains(touch.Position)) continue;
                fingerId = touch.FingerId;
                UpdateWith(touch.Position, area);
                RecordPress(touch.Position);
            }
            else if (touch.FingerId == fingerId) UpdateWith(touch.Position, area);
        }
    }

    void RecordPress(Vector2 position)
    {
        touchUpCalled = false;
        touchStartTimestamp = TouchScreen.RealTime;
        touchStartPosition = position;
        OnDown.Invoke();
    }

    void UpdateWith(Vector2 p, Rect a)
    {
        // Example: with a.X 0, width 1000, both X paddings 0.1 and Pivot.X 0.5, pw is 200, iw is
        // 800 and the centre is 500. A press at 700 lies 200 right of it, out of 400 available, so
        // the raw X is 0.5.
        float pw = (BottomLeftAreaPadding.X + TopRightAreaPadding.X) * a.Width;
        float ph = (BottomLeftAreaPadding.Y + TopRightAreaPadding.Y) * a.Height;
        float iw = a.Width - pw, ih = a.Height - ph;
        var c = new Vector2(a.X + pw / 2f + iw * Pivot.X, a.Y + ph / 2f + ih * Pivot.Y);
        float left = iw * Pivot.X, right = iw * (1f - Pivot.X), bottom = ih * Pivot.Y, top = ih * (1f - Pivot.Y);
        var d = p - c;
        var ratio = new Vector2(Ratio(d.X, left, right), Ratio(d.Y, bottom, top));
        RawValue = new Vector2(Math.Clamp(ratio.X, ClampNegative.X, ClampPositive.X), Math.Clamp(ratio.Y, ClampNegative.Y, ClampPositive.Y));
        Value = new Vector2(Shape(RawValue.X, BiasX), Shape(RawValue.Y, BiasY));
        OnInput.Invoke(Value, RawValue);
    }

    static float Ratio(float d, float below, float above)
    {
        // Each side is divided by its own extent, so an off-centre pivot still allows full
        // deflection both ways; a side with no extent gives 0 instead of dividing by zero. An
        // offset of 600 over 400 gives 1.5 here, which the default clamp in UpdateWith cuts to 1.
        if (d < 0f) return below > 0f ? Math.Clamp(d / below, -below, 0f) : 0f;
        if (d > 0f) return above > 0f ? Math.Clamp(d / above, 0f, above) : 0f;
        return 0f;
    }

    // Only the square shapes a touch area's axis; the other curves leave it linear.
    static float Shape(float value, ControlBias bias) =>
        bias == ControlBias.Exponential ? ControlBiasFunctions.ControlBiasFunctionExponential(value) : value;

    void CheckSwipe(Vector2 p, Rect a)
    {
        // Cleared at each checked release, so SwipedUp holds its result until the next one.
        SwipedUp = false;
        if (TouchScreen.RealTime - touchStartTimestamp > SwipeDurationThreshold) return;
        float dy = p.Y - touchStartPosition.Y;
        float diagonal = MathF.Sqrt(a.Width * a.Width + a.Height * a.Height);
        // The rise is measured against the area's diagonal: for 800 by 600 pixels that is 1000, so
        // the default threshold needs 100 pixels. Sideways drift does not disqualify the swipe.
        if (dy > 0f && diagonal > 0f && dy / diagonal >= SwipeDistanceThreshold)
        {
            SwipedUp = true;
            var offset = p - touchStartPosition;
            OnSwipe.Invoke(TouchScreen.Direction(offset), offset);
        }
    }

    void Reset()
    {
        Value = Vector2.Zero;
        RawValue = Vector2.Zero;
        fingerId = -1;
        mouseTouchBeganInActiveArea = false;
        // Idle frames come through here too; the flag stops them from raising the zero input and
        // OnUp again.
        if (touchUpCalled) return;
        OnInput.Invoke(Vector2.Zero, Vector2.Zero);
        OnUp.Invoke();
        touchUpCalled = true;
    }
}
