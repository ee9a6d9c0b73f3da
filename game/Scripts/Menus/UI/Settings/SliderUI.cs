using Engine;
using Engine.UI.Events;
using Tarnwick;

namespace Vell;

/// <summary>
/// A slider bound to a value of 0 to 1: it shows the value when it starts and writes every change back; left and
/// right on its framework button step the value by <see cref="adjustmentStep"/>, never leaving 0 to 1.
/// </summary>
public abstract class SliderUI : Behaviour
{
    public float adjustmentStep = 0.1f;
    public Slider? slider;

    protected abstract void setValue(float value);

    protected abstract float getValue();

    protected override void Start()
    {
        if (slider != null) slider.SetValueSilently(getValue());
    }

    /// <summary>The slider's value-changed event.</summary>
    public void OnSliderChanged(float value) => setValue(slider != null ? slider.Value : value);

    /// <summary>The horizontal navigation of the slider's button: one step right or left; other moves store the value as it is.</summary>
    public void OnLeftRightAdjust(UIButton button, MoveEvent axisEvent)
    {
        if (slider == null) return;
        float value = adjust(slider.Value, axisEvent.MoveDir);
        setValue(value);
        slider.SetValueSilently(value);
    }

    /// <summary>The value a move leads to from <paramref name="value"/>, clamped to 0..1.</summary>
    public float adjust(float value, MoveDirection direction)
    {
        float step = direction switch
        {
            MoveDirection.Right => adjustmentStep,
            MoveDirection.Left => -adjustmentStep,
            _ => 0f,
        };
        return GameMath.Clamp01(value + step);
    }
}
