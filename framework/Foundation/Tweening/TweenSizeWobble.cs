using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>Scales between the rest size and a size drawn anew, per axis, from the range at setup and at every rewind.</summary>
public class TweenSizeWobble : TweenScale
{
    public Vector3 RangeFrom = Vector3.One;
    public Vector3 RangeTo = Vector3.One;
    protected Vector3 baseValue;

    protected override void SetupOnStart()
    {
        baseValue = myTransform.LocalScale;
        setRandomTo();
        base.SetupOnStart();
    }

    public override void Rewind()
    {
        if (!GameObject.ActiveInHierarchy) return;
        setRandomTo();
        base.Rewind();
    }

    protected void setRandomTo() => To = new Vector3(
        Rng.Range(RangeFrom.X, RangeTo.X) * baseValue.X,
        Rng.Range(RangeFrom.Y, RangeTo.Y) * baseValue.Y,
        Rng.Range(RangeFrom.Z, RangeTo.Z) * baseValue.Z);
}
