using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A part of the pilot's rig that moves with the pose: x follows the orientation (with a horizontal offset), y the
/// face, arms or legs offset (a later influence replaces an earlier one), each scaled and clamped.
/// </summary>
public class CharacterDirectionDependent : Behaviour
{
    public Transform? ownTransform;
    public bool InfluencedByOrientation;
    public float OrientationFactor = 1f;
    public float NegativeOrientationFactor = 1f;
    public float OrientationClampMin = -1f;
    public float OrientationClampMax = 1f;
    public bool InfluencedByFacePosition;
    public float FacePositionFactor = 1f;
    public float FacePositionClampMin = -1f;
    public float FacePositionClampMax = 1f;
    public bool InfluencedByArmsPosition;
    public float ArmsPositionFactor = 1f;
    public float ArmsPositionClampMin = -1f;
    public float ArmsPositionClampMax = 1f;
    public bool InfluencedByLegsPosition;
    public float LegsPositionFactor = 1f;
    public float LegsPositionClampMin = -1f;
    public float LegsPositionClampMax = 1f;
    public float offset;

    Transform Own => ownTransform != null ? ownTransform : Transform;

    public void Set(float orientation, float faceUp, float armsUp, float legsUp)
    {
        var own = Own;
        var p = own.LocalPosition;
        float x = p.X, y = p.Y;
        if (InfluencedByOrientation)
        {
            float f = orientation < 0f ? NegativeOrientationFactor : OrientationFactor;
            x = offset + Math.Clamp(f * orientation, OrientationClampMin, OrientationClampMax);
        }
        if (InfluencedByFacePosition) y = Math.Clamp(FacePositionFactor * faceUp, FacePositionClampMin, FacePositionClampMax);
        if (InfluencedByArmsPosition) y = Math.Clamp(ArmsPositionFactor * armsUp, ArmsPositionClampMin, ArmsPositionClampMax);
        if (InfluencedByLegsPosition) y = Math.Clamp(LegsPositionFactor * legsUp, LegsPositionClampMin, LegsPositionClampMax);
        own.LocalPosition = new Vector3(x, y, 0f);
    }
}
