using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A needle turned about z by value × <see cref="FullAngle"/> degrees.</summary>
public class GaugeAngular : Gauge
{
    public Transform? NeedleTransform;
    public float FullAngle;

    protected override void updateGauge()
    {
        if (NeedleTransform != null) NeedleTransform.LocalEulerAngles = new Vector3(0f, 0f, currentValue * FullAngle);
    }
}
