using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The copy of a fuel refill: its picture and whether it was unlimited fuel; it flies to the fuel gauge.</summary>
public class UIFuelCollectable : UICollectable
{
    bool unlimited;

    public bool Unlimited => unlimited;

    public override void SetCollectable(Collectable collectable, Vector3 position, Canvas canvas, Camera? camera)
    {
        if (collectable is not FuelCollectable fuel) return;
        base.SetCollectable(collectable, position, canvas, camera);
        SetPicture(mainImage, fuel.DefaultSprite, Color.White);
        unlimited = fuel.Unlimited;
    }
}
