using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.PhysicsSystem.Joints;

/// <summary>
/// A joint with an anchor on each body: <see cref="Anchor"/> in this body's space, <see cref="ConnectedAnchor"/> in
/// the connected body's (world space without one). With <see cref="AutoConfigureConnectedAnchor"/> the connected
/// anchor is placed where this anchor is when the joint is made (the default for hinges and fixed joints; distance
/// and spring joints default to the connected body's origin).
/// </summary>
public abstract class AnchoredJoint2D : Joint2D
{
    [Serialize("Anchor")] Vector2 anchor;
    [Serialize("ConnectedAnchor")] Vector2 connectedAnchor;
    [Serialize("AutoConfigureConnectedAnchor")] bool autoConfigureConnectedAnchor = true;

    protected AnchoredJoint2D(bool autoConfigureConnectedAnchor) => this.autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;

    public Vector2 Anchor
    {
        get => anchor;
        set { anchor = value; Recreate(); }
    }

    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; autoConfigureConnectedAnchor = false; Recreate(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Recreate(); }
    }

    /// <summary>The anchors in the two bodies' spaces, configuring the connected one when asked.</summary>
    internal void ResolveAnchors(Body own, Body other, out Vector2 localA, out Vector2 localB)
    {
        localA = anchor;
        if (autoConfigureConnectedAnchor)
        {
            var world = own.GetWorldPoint(anchor.ToAether());
            connectedAnchor = other.GetLocalPoint(world).ToNumerics();
        }
        localB = connectedAnchor;
    }

    /// <summary>How far apart the two anchors are in the world now.</summary>
    internal static float AnchorDistance(Body own, Body other, Vector2 localA, Vector2 localB) =>
        (own.GetWorldPoint(localA.ToAether()).ToNumerics() - other.GetWorldPoint(localB.ToAether()).ToNumerics()).Length();
}
