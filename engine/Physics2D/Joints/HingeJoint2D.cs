using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.PhysicsSystem.Joints;

/// <summary>Lets the bodies turn about the anchor, optionally within limits (degrees) and driven by a motor.
/// The solver's limits are soft: a hard kick may pass them by a few degrees for a few steps.</summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    public HingeJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    [Serialize("UseLimits")] bool useLimits;
    [Serialize("Limits")] JointAngleLimits2D limits;
    [Serialize("UseMotor")] bool useMotor;
    [Serialize("Motor")] JointMotor2D motor;

    RevoluteJoint? Revolute => AetherJoint as RevoluteJoint;

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Apply(); }
    }

    public JointAngleLimits2D Limits
    {
        get => limits;
        set { limits = value; Apply(); }
    }

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; Apply(); }
    }

    public JointMotor2D Motor
    {
        get => motor;
        set { motor = value; Apply(); }
    }

    /// <summary>This body's angle relative to the connected body, less the angle it had when the joint was made (degrees).</summary>
    public float JointAngle => Revolute is { } r ? r.JointAngle * GameMath.Rad2Deg : 0f;

    public float JointSpeed => Revolute is { } r ? r.JointSpeed * GameMath.Rad2Deg : 0f;

    /// <summary>Degrees within which the hinge counts as standing at a limit.</summary>
    public const float LimitTolerance = 0.5f;

    /// <summary>Whether the hinge stands at a limit: inactive without limits or between them, equal when both are one angle.</summary>
    public JointLimitState2D LimitState
    {
        get
        {
            if (!useLimits || Revolute == null) return JointLimitState2D.Inactive;
            if (limits.Max - limits.Min < 2f * LimitTolerance) return JointLimitState2D.EqualLimits;
            float angle = JointAngle;
            if (angle <= limits.Min + LimitTolerance) return JointLimitState2D.LowerLimit;
            if (angle >= limits.Max - LimitTolerance) return JointLimitState2D.UpperLimit;
            return JointLimitState2D.Inactive;
        }
    }

    void Apply()
    {
        if (Revolute is not { } r) return;
        r.LimitEnabled = useLimits;
        r.SetLimits(limits.Min * GameMath.Deg2Rad, limits.Max * GameMath.Deg2Rad);
        r.MotorEnabled = useMotor;
        r.MotorSpeed = motor.MotorSpeed * GameMath.Deg2Rad;
        r.MaxMotorTorque = motor.MaxMotorTorque;
    }

    internal override Joint Create(Body own, Body other, bool otherIsWorld)
    {
        ResolveAnchors(own, other, out var a, out var b);
        // Body A is the connected one, so Aether's joint angle is this body's angle against it.
        var joint = new RevoluteJoint(other, own, b.ToAether(), a.ToAether(), false);
        AetherJoint = joint;
        Apply();
        return joint;
    }
}
