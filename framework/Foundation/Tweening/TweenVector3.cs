using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>The 3D-vector engine: eases each moving axis from the leg's start to its target, frame by frame.</summary>
public abstract class TweenVector3 : TweenBase
{
    public Vector3 To;
    protected Vector3 b;
    protected Vector3 c;
    protected Vector3 currentValue;
    protected Vector3 startValue;
    protected readonly object yielder = Wait.EndOfFrame;

    public virtual void Reset() { }

    /// <summary>A leg whose target equals its start completes at once, event and task included.</summary>
    protected virtual void setValuesAndBegin()
    {
        currentValue = b;
        c = To - b;
        if (c != Vector3.Zero) StartRoutine(runLeg(stepAction ??= step, true));
        else onComplete(mayLoop: false);
    }

    protected virtual void setValuesAndRewind()
    {
        currentValue = b;
        c = startValue - b;
        if (c != Vector3.Zero) StartRoutine(runLeg(stepAction ??= step, true));
        else onRewindComplete(mayLoop: false);
    }

    protected override void doneTweening()
    {
        currentValue = isRewinding ? startValue : To;
        updateValue();
        if (isRewinding) onRewindComplete();
        else onComplete();
    }

    Action? stepAction;

    void step()
    {
        var ease = easingDelegateMethod;
        currentValue = new Vector3(
            c.X != 0f ? ease(t, b.X, c.X, d) : b.X,
            c.Y != 0f ? ease(t, b.Y, c.Y, d) : b.Y,
            c.Z != 0f ? ease(t, b.Z, c.Z, d) : b.Z);
        updateValue();
    }
}
