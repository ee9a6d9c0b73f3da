using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.PhysicsSystem.Joints;

/// <summary>
/// A constraint between this object's <see cref="Rigidbody2D"/> and <see cref="ConnectedBody"/> (or a fixed point
/// in the world when none). It is made before the next step once both bodies are in the world, and remade when
/// the connected body changes. A reaction above <see cref="BreakForce"/> or <see cref="BreakTorque"/> breaks it:
/// after the step the object's behaviours get <c>OnJointBreak2D</c> and the joint component is destroyed.
/// </summary>
public abstract class Joint2D : Behaviour
{
    [Serialize("ConnectedBody")] Rigidbody2D? connectedBody;
    [Serialize("EnableCollision")] bool enableCollision;
    [Serialize("BreakForce")] float breakForce = float.PositiveInfinity;
    [Serialize("BreakTorque")] float breakTorque = float.PositiveInfinity;

    internal PhysicsWorld2D? World;
    internal Joint? AetherJoint;
    internal Rigidbody2D? OwnBody;
    internal Rigidbody2D? MadeWith;
    internal bool Broken;

    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(connectedBody, value)) return;
            connectedBody = value;
            Recreate();
        }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; if (AetherJoint is not null) AetherJoint.CollideConnected = value; }
    }

    public float BreakForce
    {
        get => breakForce;
        set { breakForce = value; if (AetherJoint is not null) AetherJoint.Breakpoint = Breakpoint(value); }
    }

    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = value;
    }

    public Rigidbody2D? AttachedRigidbody => OwnBody;

    /// <summary>The force the joint applied in the last step (N).</summary>
    public Vector2 ReactionForce => AetherJoint is not null && World is not null ? AetherJoint.GetReactionForce(World.InverseStep).ToNumerics() : Vector2.Zero;

    public float ReactionTorque => AetherJoint is not null && World is not null ? AetherJoint.GetReactionTorque(World.InverseStep) : 0f;

    internal static float Breakpoint(float force) => float.IsPositiveInfinity(force) || force >= float.MaxValue ? float.MaxValue : force;

    /// <summary>Makes the Aether joint between two bodies already in the world.</summary>
    internal abstract Joint Create(Body own, Body other, bool otherIsWorld);

    /// <summary>Drops the Aether joint; it is made again before the next step.</summary>
    protected void Recreate() => World?.RecreateJoint(this);

    internal override void EngineEnable() => PhysicsWorld2D.Current?.AddJoint(this);
    internal override void EngineDisable() => World?.RemoveJoint(this);
}
