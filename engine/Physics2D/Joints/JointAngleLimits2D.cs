namespace Engine.PhysicsSystem.Joints;

/// <summary>Hinge limits in degrees, relative to the angle the bodies had when the joint was made.</summary>
[Serializable]
public struct JointAngleLimits2D
{
    public float Min;
    public float Max;
}
