/*
 * Maps a value in a configurable range to a 0..1 place on a track and back. Pointer input goes
 * through UpdateDrag to NormalizedValue, which scales it to the range and assigns Value;
 * navigation moves assign Value directly. Both end in Set, which clamps, stores, redraws the fill
 * and handle anchors, and only then notifies. No grab offset is kept, so the place under the
 * pointer is what counts, even when the press lands on the handle.
 */
using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect (anchored from the start to the value) and a handle
/// rect (anchored at the value). Pressing or dragging sets the value from the pointer's place along the handle's
/// (else the fill's) parent rect; moving along the slider's axis steps it (1 for whole numbers, a tenth of the range
/// otherwise); moving across navigates.
/// </summary>
public class Slider : Selectable, IDragHandler, IPotentialDragHandler
{
    [Serialize("FillRect")] RectTransform? fillRect;
    [Serialize("HandleRect")] RectTransform? handleRect;
    [Serialize("Direction")] SliderDirection direction;
    [Serialize("MinValue")] float minValue;
    [Serialize("MaxValue")] float maxValue = 1f;
    [Serialize("WholeNumbers")] bool wholeNumbers;
    [Serialize("Value")] float value;
    [Serialize("OnValueChanged")] SceneEvent<float> onValueChanged = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Changing a limit or the rounding runs the stored value through Set again, which redraws and
    /// raises OnValueChanged if the value had to change.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public SceneEvent<float> OnValueChanged => onValueChanged;

    public float Value { get => Clamp(value); set => Set(value, true); }

    public float NormalizedValue
    {
        // A range with nearly equal ends has no meaningful place for the value, so it reads as 0
        // instead of dividing by the tiny difference.
        get => GameMath.Approximately(minValue, maxValue) ? 0 : GameMath.InverseLerp(minValue, maxValue, Value);
        set => Value = GameMath.Lerp(minValue, maxValue, value);
    }

    public void SetValueSilently(float v) => Set(v, false);

    int Axis => SliderAxis.Of(direction);
    bool Reversed => SliderAxis.Reversed(direction);

    float Clamp(float v)
    {
        // Math.Clamp would let NaN through, so non-finite input falls back to minValue first.
        if (!float.IsFinite(v)) v = minValue;
        // Math.Clamp throws when its lower bound exceeds its upper one, so the limits are sorted;
        // minValue may be above maxValue.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Compared after clamping and rounding: on a whole-number slider at 4, a drag to 4.3
        // raises no event.
        bool changed = v != value;
        value = v;
        // Drawn before the event, so listeners find the visuals and Value already up to date.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the start edge: at n = 0.3 it spans 0 to 0.3, or 0.7 to 1 when
            // reversed. The other axis keeps its full 0 to 1 stretch.
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fillRect!.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect)
        {
            float at = Reversed ? 1 - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at one point along the axis, so they place the handle without
            // giving it a length there; across the axis they stretch over the parent.
            if (axis == 0) { min.X = max.X = at; } else { min.Y = max.Y = at; }
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // Brings a loaded value into range and places the visuals without raising the event.
        Set(value, false);
    }

    /// <summary>
    /// The fill's parent serves only when no handle is set; a handle whose parent isn't a
    /// RectTransform gives null, not the fill's parent.
    /// </summary>
    RectTransform? Track => handleRect ? handleRect!.Parent as RectTransform : fillRect ? fillRect!.Parent as RectTransform : null;

    void UpdateDrag(PointerEvent e)
    {
        var track = Track;
        if (track == null) return;
        var cam = e.PressHit.Raycaster != null ? e.PressHit.Raycaster!.EventCamera : null;
        if (!RectUtil.ScreenToLocal(track, e.Position, cam, out var local)) return;
        var r = track.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        // Stops on a collapsed track, and on NaN, before the division below.
        if (!(length > 0)) return;
        // On a track 200 long, a pointer 74 from the edge gives 0.37. In a whole-number range of 0
        // to 10 that becomes 3.7, is stored as 4, and the handle is drawn at 0.4.
        float n = GameMath.Clamp01(((Axis == 0 ? local.X - r.X : local.Y - r.Y)) / length);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        // Runs first, so an accepted press is marked as pressed before listeners hear of a new
        // value.
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    /// <summary>A slider follows the pointer at once, without a drag threshold.</summary>
    public void OnPotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    /// <summary>
    /// A range of 0 to 50 moves by 5, or by 1 with whole numbers.
    /// </summary>
    float Step => wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    public override void OnMove(MoveEvent e)
    {
        // A step of 0 hands the move to the base class to look for a neighbour; explicit
        // navigation does so even along the slider's own axis.
        int step = IsActiveAndEnabled && IsInteractable() && Navigation.Mode != NavigationMode.Explicit ? SliderAxis.Step(e.MoveDir, direction) : 0;
        if (step == 0)
        {
            base.OnMove(e);
            return;
        }
        // At a limit, Clamp holds the value and the event is still used, so selection stays here.
        Value += step * Step;
        e.Use();
    }
}
