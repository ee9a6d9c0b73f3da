using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>Shakes the object around its base position by an amount eased between <see cref="ByMin"/> and <see cref="ByMax"/>, in a new random direction every step; each leg ends at the base.</summary>
public class TweenPositionWobble : TweenVector3
{
    public Vector3 ByMin;
    public Vector3 ByMax;
    protected Vector3 baseValue;

    protected override void SetupOnStart()
    {
        baseValue = myTransform.LocalPosition;
        startValue = ByMin;
        To = ByMax;
    }

    public override void Begin(float offset)
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Begin(offset);
        baseValue = myTransform.LocalPosition;
        b = Vector3.Zero;
        setValuesAndBegin();
    }

    public override void Rewind()
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Rewind();
        b = Vector3.Zero;
        setValuesAndRewind();
    }

    protected override void updateValue() => myTransform.LocalPosition = baseValue + onUnitSphere() * currentValue;

    protected override void doneTweening()
    {
        base.doneTweening();
        myTransform.LocalPosition = baseValue;
    }

    static Vector3 onUnitSphere()
    {
        var v = Rng.InsideUnitSphere;
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.UnitY;
    }

    public override void Reset()
    {
        StopAllRoutines();
        myTransform.LocalPosition = baseValue;
        startValue = ByMin;
        To = ByMax;
    }
}
