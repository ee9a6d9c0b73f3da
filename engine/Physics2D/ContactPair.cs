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
    // Solid contacts only: each side's own view.
    public readonly Collision2D ViewA = new(), ViewB = new();
}
