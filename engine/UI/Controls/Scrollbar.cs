/*
 * Turns presses, drags and navigation moves into a value between 0 and 1 and shows it by writing
 * the handle's anchors. Pointer input goes through MoveTo and moves through OnMove; both assign
 * Value, which leads to Set, where the value is snapped, stored, drawn and then announced. The
 * handle travels only over the part of the track it doesn't fill, 1 - size, so drawing and pointer
 * reading must use the same formula in opposite directions. A press has to come before a drag,
 * because it records the grab offset that the drag subtracts.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A handle of <see cref="Size"/> (a fraction of the track) at <see cref="Value"/> (0..1) along its parent rect.
/// Dragging the handle moves it by the pointer, keeping where it was grabbed; pressing the track jumps there; moves
/// along its axis step it (by one step, or a tenth). With <see cref="NumberOfSteps"/> above 1 the value snaps.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IPotentialDragHandler
{
    [Serialize("HandleRect")] RectTransform? handleRect;
    [Serialize("Direction")] SliderDirection direction;
    [Serialize("Value")] float value;
    [Serialize("Size")] float size = 0.2f;
    [Serialize("NumberOfSteps")] int numberOfSteps;
    [Serialize("OnValueChanged")] SceneEvent<float> onValueChanged = new();

    /// <summary>
    /// Pointer position minus handle centre, taken at the press and kept for the whole drag; zero
    /// after a press on the bare track.
    /// </summary>
    Vector2 grabOffset;

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public float Size { get => size; set { size = GameMath.Clamp01(float.IsFinite(value) ? value : 0); UpdateVisuals(); } }
    /// <summary>
    /// Snaps the stored value again, so changing the count can raise OnValueChanged. Counts of 0
    /// and 1 both mean no snapping.
    /// </summary>
    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = Math.Max(0, value); Set(this.value, true); } }
    public SceneEvent<float> OnValueChanged => onValueChanged;

    /// <summary>
    /// The getter snaps too, since a loaded field may hold a raw value until Set has run.
    /// </summary>
    public float Value { get => Snap(value); set => Set(value, true); }

    public void SetValueSilently(float v) => Set(v, false);

    int Axis => SliderAxis.Of(direction);
    bool Reversed => SliderAxis.Reversed(direction);

    float Snap(float v)
    {
        v = GameMath.Clamp01(float.IsFinite(v) ? v : 0);
        // With 5 steps the stops lie 0.25 apart: 0.3 * 4 = 1.2 rounds to 1 and gives 0.25.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Snap(v);
        // Compared after snapping, so dragging within one step raises no event.
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        if (!handleRect) return;
        float v = Reversed ? 1 - Value : Value;
        // Value 0.5 with size 0.2 starts at 0.4 and ends at 0.6; value 1 starts at 0.8, so the
        // handle stays inside the track.
        float start = v * (1 - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + size; }
        else { min.Y = start; max.Y = start + size; }
        handleRect!.AnchorMin = min;
        handleRect.AnchorMax = max;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Set(value, false);
    }

    RectTransform? Track => handleRect ? handleRect!.Parent as RectTransform : null;

    static Camera? CameraOf(PointerEvent e) => e.PressHit.Raycaster != null ? e.PressHit.Raycaster!.EventCamera : null;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        var track = Track;
        // Track is null when there is no handle, so handleRect is set past this check.
        if (e.Button != PointerButton.Left || !IsInteractable() || track == null) return;
        // On the handle, remember where it was grabbed; on the track, jump so the handle centres there.
        grabOffset = Vector2.Zero;
        if (RectUtil.Contains(handleRect!, e.Position, CameraOf(e)) && RectUtil.ScreenToLocal(handleRect!, e.Position, CameraOf(e), out var onHandle))
            grabOffset = onHandle - handleRect!.Rect.Center;
        else MoveTo(e);
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) MoveTo(e);
    }

    public void OnPotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    void MoveTo(PointerEvent e)
    {
        var track = Track;
        if (track == null || !RectUtil.ScreenToLocal(track, e.Position, CameraOf(e), out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        float length = (axis == 0 ? r.Width : r.Height) * (1 - size);
        // A handle of size 1 has no room to travel; the negated test also stops on NaN.
        if (!(length > 0)) return;
        // Half the handle's length turns the wanted centre into a start. On a track 200 long with
        // size 0.2, a pointer 120 from the edge gives 120 - 20 = 100, and 100 / 160 = 0.625.
        float handleStart = (axis == 0 ? local.X - grabOffset.X - r.X : local.Y - grabOffset.Y - r.Y) - (axis == 0 ? r.Width : r.Height) * size * 0.5f;
        float v = GameMath.Clamp01(handleStart / length);
        Value = Reversed ? 1 - v : v;
    }

    /// <summary>
    /// Matches the snapping distance: with 5 steps, adding 0.1 to 0 would round back to 0, while
    /// 0.25 reaches the next stop.
    /// </summary>
    float Step => numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;

    public override void OnMove(MoveEvent e)
    {
        // Explicit navigation, a disabled control or a move across the axis gives 0, which leaves
        // the move to the base class.
        int step = IsActiveAndEnabled && IsInteractable() && Navigation.Mode != NavigationMode.Explicit ? SliderAxis.Step(e.MoveDir, direction) : 0;
        if (step == 0)
        {
            base.OnMove(e);
            return;
        }
        // At either end the value is clamped and the event is still used, so the move doesn't
        // leave the scrollbar.
        Value += step * Step;
        e.Use();
    }
}
