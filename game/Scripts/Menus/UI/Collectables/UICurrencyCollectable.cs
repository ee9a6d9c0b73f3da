using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The copy of a coin: its picture and amount; it flies to the backpack's coin figure.</summary>
public class UICurrencyCollectable : UICollectable
{
    public int Amount;

    public override void SetCollectable(Collectable collectable, Vector3 position, Canvas canvas, Camera? camera)
    {
        if (collectable.GetType() != typeof(CurrencyCollectable)) return;
        var coin = (CurrencyCollectable)collectable;
        base.SetCollectable(collectable, position, canvas, camera);
        SetPicture(mainImage, coin.DefaultSprite, Color.White);
        Amount = coin.Amount;
    }
}
