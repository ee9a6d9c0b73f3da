/*
 * Runs a leg from b over the distance c, sending each eased value through updateValue. A subclass
 * calls the base Begin to arm the leg, sets b, then calls setValuesAndBegin.
 */
using Engine;

namespace Tarnwick;

/// <summary>The float engine: eases one value and reports it through <see cref="valueChanged"/>.</summary>
public class TweenFloat : TweenBase
{
    [Serializable]
    public class TweenFloatEvent : SceneEvent<float>;

    public float To;
    protected float b;
    protected float c;
    protected float currentValue;
    protected float startValue;
    public TweenFloatEvent valueChanged = new();

    protected virtual void setValuesAndBegin()
    {
        currentValue = b;
        c = To - b;
        // With b already at To no routine starts: the leg completes at once, without its delay or
        // a valueChanged call.
        if (c != 0f) StartRoutine(runLeg(stepAction ??= step, false));
        else onComplete();
    }

    protected virtual void setValuesAndRewind()
    {
        currentValue = b;
        // The distance is signed: from b = 1 back to startValue 0.2, c is -0.8.
        c = startValue - b;
        if (c != 0f) StartRoutine(runLeg(stepAction ??= step, false));
        else onRewindComplete();
    }

    protected override void doneTweening()
    {
        currentValue = isRewinding ? startValue : To;
        updateValue();
        if (isRewinding) onRewindComplete();
        else onComplete();
    }

    protected override void updateValue() => valueChanged.Invoke(currentValue);

    Action? stepAction;

    void step()
    {
        currentValue = easingDelegateMethod(t, b, c, d);
        updateValue();
    }
}
