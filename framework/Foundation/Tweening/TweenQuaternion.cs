/*
 * Blends between two rotations by an eased fraction from 0 to 1, with one step method serving both
 * directions because Rewind swaps the ends.
 */
using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>Turns the object's local rotation to <see cref="To"/> (Euler degrees) and back, the overshoot clamped.</summary>
public class TweenQuaternion : TweenBase
{
    public Vector3 To;
    protected Quaternion to;
    protected Quaternion from;
    protected Quaternion currentValue;

    public override void Begin(float offset)
    {
        if (!GameObject.ActiveInHierarchy) return;
        from = myTransform.LocalRotation;
        to = Quat.Euler(To);
        currentValue = from;
        base.Begin(offset);
        StartRoutine(runLeg(stepAction ??= step, false));
    }

    public override void Rewind()
    {
        // Returning before the swap keeps from and to in order when an inactive object is asked to
        // rewind.
        if (!GameObject.ActiveInHierarchy) return;
        (from, to) = (to, from);
        base.Rewind();
        StartRoutine(runLeg(stepAction ??= step, false));
    }

    protected override void doneTweening()
    {
        currentValue = to;
        updateValue();
        if (isRewinding) onRewindComplete();
        else onComplete();
    }

    protected override void updateValue() => myTransform.LocalRotation = currentValue;

    Action? stepAction;

    void step()
    {
        // easeOutBack gives about 1.09 halfway through, which is held at 1.
        float u = Math.Clamp(easingDelegateMethod(t, 0f, 1f, d), 0f, 1f);
        // Lerp takes the shorter arc, so a 270 degree turn about one axis runs as 90 degrees the
        // other way.
        currentValue = Quaternion.Normalize(Quaternion.Lerp(from, to, u));
        updateValue();
    }
}
