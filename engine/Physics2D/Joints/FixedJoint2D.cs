/*
 * Welds two bodies through an Aether WeldJoint. Create resolves the anchors and copies the spring
 * settings in; later changes to those settings reach the live joint through Weld, without a
 * remake.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.PhysicsSystem.Joints;

/// <summary>Holds the bodies in the pose they had when the joint was made; a non-zero <see cref="Frequency"/> makes it springy.</summary>
public sealed class FixedJoint2D : AnchoredJoint2D
{
    /// <summary>
    /// Placing the connected anchor on this one makes the two coincide at creation, so the weld
    /// does not pull the bodies together.
    /// </summary>
    public FixedJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    [Serialize("Frequency")] float frequency;
    [Serialize("DampingRatio")] float dampingRatio;

    WeldJoint? Weld => AetherJoint as WeldJoint;

    public float Frequency
    {
        get => frequency;
        // Before Create has run Weld is null, and the stored value waits for it.
        set { frequency = value; if (Weld is { } w) w.FrequencyHz = value; }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { dampingRatio = value; if (Weld is { } w) w.DampingRatio = value; }
    }

    internal override Joint Create(Body own, Body other, bool otherIsWorld)
    {
        ResolveAnchors(own, other, out var a, out var b);
        var joint = new WeldJoint(own, other, a.ToAether(), b.ToAether(), false)
        {
            FrequencyHz = frequency, DampingRatio = dampingRatio,
        };
        AetherJoint = joint;
        return joint;
    }
}
