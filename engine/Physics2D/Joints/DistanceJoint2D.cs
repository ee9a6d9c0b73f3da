/*
 * Builds either a rope or a rigid distance joint in Aether from the serialized settings. Create
 * resolves the anchors, measures the length if asked and stores the joint, after which Distance
 * can adjust it live. Changes that need a new measurement or another joint type go through
 * Recreate.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.PhysicsSystem.Joints;

/// <summary>Keeps the anchors at <see cref="Distance"/>; with <see cref="MaxDistanceOnly"/> they may come closer
/// (a rope). <see cref="AutoConfigureDistance"/> takes the distance the anchors have when the joint is made.</summary>
public sealed class DistanceJoint2D : AnchoredJoint2D
{
    public DistanceJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    [Serialize("Distance")] float distance = 1f;
    [Serialize("AutoConfigureDistance")] bool autoConfigureDistance = true;
    [Serialize("MaxDistanceOnly")] bool maxDistanceOnly;

    public float Distance
    {
        get => distance;
        set
        {
            distance = value;
            // Without this the next Create would overwrite the given length with a measured one.
            autoConfigureDistance = false;
            switch (AetherJoint)
            {
                case RopeJoint r: r.MaxLength = value; break;
                case DistanceJoint d: d.Length = value; break;
            }
        }
    }

    public bool AutoConfigureDistance
    {
        get => autoConfigureDistance;
        set { autoConfigureDistance = value; Recreate(); }
    }

    public bool MaxDistanceOnly
    {
        get => maxDistanceOnly;
        // Rope and rod are different Aether classes, so a real change needs a new joint; an equal
        // value leaves the current one alone.
        set { if (maxDistanceOnly != value) { maxDistanceOnly = value; Recreate(); } }
    }

    internal override Joint Create(Body own, Body other, bool otherIsWorld)
    {
        ResolveAnchors(own, other, out var a, out var b);
        if (autoConfigureDistance)
            distance = AnchorDistance(own, other, a, b);
        Joint joint = maxDistanceOnly
            ? new RopeJoint(own, other, a.ToAether(), b.ToAether(), false) { MaxLength = distance }
            : new DistanceJoint(own, other, a.ToAether(), b.ToAether(), false) { Length = distance };
        AetherJoint = joint;
        return joint;
    }
}
