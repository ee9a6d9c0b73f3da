using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A needle in the world moved between two points by the value: along y when vertical, along x otherwise,
/// its other coordinates kept.</summary>
public class GaugeLinear : Gauge
{
    public Transform? NeedleTransform;
    public Transform? BasePoint;
    public Transform? TopPoint;
    public bool Vertical = true;

    protected override void updateGauge()
    {
        if (NeedleTransform == null || BasePoint == null || TopPoint == null) return;
        var from = BasePoint.Position;
        var to = TopPoint.Position;
        var at = NeedleTransform.Position;
        NeedleTransform.Position = Vertical
            ? new Vector3(at.X, from.Y + (to.Y - from.Y) * currentValue, at.Z)
            : new Vector3(from.X + (to.X - from.X) * currentValue, at.Y, at.Z);
    }
}
