namespace Engine.PhysicsSystem.Joints;

/// <summary>A hinge motor: target speed in degrees per second, limited by the torque it may apply.</summary>
[Serializable]
public struct JointMotor2D
{
    public float MotorSpeed;
    public float MaxMotorTorque;
}
