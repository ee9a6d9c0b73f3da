using Engine;

namespace Vell;

/// <summary>The pilot's body: its rigid bodies, colliders and jetpack.</summary>
public class CharacterBase : Behaviour
{
    [Serialize] protected JetPack? jetpack;
    public Rigidbody2D? Rigidbody;
    public Rigidbody2D? RigidbodyLegs;
    public Collider2D? HeadCollider;
    public Collider2D? BodyCollider;
    public Collider2D? FeetCollider;

    public JetPack? Jetpack => jetpack.OrNull();
}
