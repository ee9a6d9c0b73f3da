using Engine;

namespace Vell;

/// <summary>
/// A body template of the pilot: plugs its legs and feet into the character, its parts into the pose and its
/// materials into the damage flashes.
/// </summary>
public class CharacterSkin : Behaviour
{
    public CharacterFeetCollider? CharacterFeetCollider;
    public Rigidbody2D? RigidbodyLegs;
    public Collider2D? FeetCollider;
    public FixedJoint2D? FixedJoint;
    public RuntimeMaterial? RuntimeMaterial;
    public RuntimeMaterial? RuntimeMaterialSkeleton;

    public void SetCharacter(CharacterBase character)
    {
        if (RigidbodyLegs != null) RigidbodyLegs.Simulated = false;
        if (FixedJoint != null) FixedJoint.ConnectedBody = character.Rigidbody;
        character.RigidbodyLegs = RigidbodyLegs;
        character.FeetCollider = FeetCollider;
        if (character is Character pilot && pilot.CharacterOrientation != null)
        {
            pilot.CharacterOrientation.UpdateDirectionSprites();
            pilot.CharacterOrientation.FeetCollider = CharacterFeetCollider;
        }
        var damage = character.GetComponent<DamageController>();
        if (damage != null) damage.SetupMaterials(this);
    }
}
