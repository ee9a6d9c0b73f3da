/*
 * Builds a soft Aether distance joint, whose frequency and damping make it act as a spring. Create
 * resolves the anchors, settles the rest length and stores the joint. From then on the length,
 * frequency and damping setters write to both the field and the live joint, while switching the
 * automatic length remakes it.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.PhysicsSystem.Joints;

/// <summary>A spring between the anchors: it pulls towards <see cref="Distance"/> with <see cref="Frequency"/> (Hz)
/// and <see cref="DampingRatio"/> (0 bounces for ever, 1 settles without overshoot).</summary>
public sealed class SpringJoint2D : AnchoredJoint2D
{
    /// <summary>
    /// The connected anchor stays as stored, by default the connected body's origin, so the spring
    /// starts with a real length between its ends.
    /// </summary>
    public SpringJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    [Serialize("Distance")] float distance = 1f;
    [Serialize("AutoConfigureDistance")] bool autoConfigureDistance = true;
    [Serialize("Frequency")] float frequency = 1f;
    [Serialize("DampingRatio")] float dampingRatio;

    DistanceJoint? Spring => AetherJoint as DistanceJoint;

    public float Distance
    {
        get => distance;
        // Turning the automatic length off keeps this value when the joint is remade.
        set { distance = value; autoConfigureDistance = false; if (Spring is { } s) s.Length = value; }
    }

    public bool AutoConfigureDistance
    {
        get => autoConfigureDistance;
        set { autoConfigureDistance = value; Recreate(); }
    }

    public float Frequency
    {
        get => frequency;
        set { frequency = value; if (Spring is { } s) s.Frequency = value; }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { dampingRatio = value; if (Spring is { } s) s.DampingRatio = value; }
    }

    internal override Joint Create(Body own, Body other, bool otherIsWorld)
    {
        ResolveAnchors(own, other, out var a, out var b);
        // The anchors must be resolved first, as the length is measured between them; the spring
        // therefore starts at rest, and the serialized distance is replaced.
        if (autoConfigureDistance)
            distance = AnchorDistance(own, other, a, b);
        var joint = new DistanceJoint(own, other, a.ToAether(), b.ToAether(), false)
        {
            Length = distance, Frequency = frequency, DampingRatio = dampingRatio,
        };
        AetherJoint = joint;
        return joint;
    }
}
