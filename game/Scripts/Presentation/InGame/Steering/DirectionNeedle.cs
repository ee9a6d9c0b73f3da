using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A needle moving along x between two anchors: -1 at the left anchor's x, 0 at 0, 1 at the right anchor's x.</summary>
public class DirectionNeedle : DirectionNeedleBase
{
    public Transform? AnchorLeft, AnchorRight;

    public override void SetValue(float value)
    {
        float x = value < 0f
            ? (AnchorLeft != null ? -AnchorLeft.LocalPosition.X * value : 0f)
            : (AnchorRight != null ? AnchorRight.LocalPosition.X * value : 0f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
