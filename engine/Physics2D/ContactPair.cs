using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.PhysicsSystem;

internal enum PairPhase { Enter, Stay, Exit }

/// <summary>Two colliders that touch (or overlap, for triggers); A has the lower instance id.</summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider2D A = null!, B = null!;
    public Rigidbody2D? BodyA, BodyB;
    public PairPhase Phase;
    public int SeenStep;
    public bool IsNew;
    // Solid contacts only: each side's own view, and the Aether contacts of this step. The points are worked out
    // from those on first use, since most pairs of a busy scene are never asked for them.
    public readonly Collision2D ViewA, ViewB;
    public readonly List<Contact> AetherContacts = new(1);
    public bool PointsReady;

    public ContactPair()
    {
        ViewA = new Collision2D(this);
        ViewB = new Collision2D(this);
    }

    public void EnsurePoints()
    {
        if (PointsReady) return;
        PointsReady = true;
        ViewA.ClearPoints();
        ViewB.ClearPoints();
        foreach (var c in AetherContacts) PhysicsWorld2D.AddPoints(c, this);
    }
}
