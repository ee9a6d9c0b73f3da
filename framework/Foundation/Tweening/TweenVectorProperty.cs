using System.Numerics;

namespace Tarnwick;

/// <summary>A vector tween of one property of the object; the start logic sits in <see cref="Begin(float)"/>, so an offset is honoured.</summary>
public abstract class TweenVectorProperty : TweenVector3
{
    protected abstract Vector3 value { get; set; }

    protected override void SetupOnStart() => startValue = value;

    public override void Begin(float offset)
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Begin(offset);
        b = value;
        setValuesAndBegin();
    }

    public override void Rewind()
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Rewind();
        b = value;
        setValuesAndRewind();
    }

    protected override void updateValue() => value = currentValue;

    public override void Reset()
    {
        StopAllRoutines();
        value = startValue;
    }
}
