using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The copy of an armour repair; it flies to the armour gauge.</summary>
public class UIRepairCollectable : UICollectable
{
    public override void SetCollectable(Collectable collectable, Vector3 position, Canvas canvas, Camera? camera)
    {
        if (collectable.GetType() != typeof(RepairCollectable)) return;
        base.SetCollectable(collectable, position, canvas, camera);
        SetPicture(mainImage, ((RepairCollectable)collectable).DefaultSprite, Color.White);
    }
}
