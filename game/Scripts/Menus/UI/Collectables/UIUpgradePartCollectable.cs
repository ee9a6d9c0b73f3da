using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>The copy of an upgrade part: the part's picture with its outline in the quality's colour and the part's
/// record; it flies into the backpack and stays there.</summary>
public class UIUpgradePartCollectable : UICollectable
{
    UpgradePartCollectableInfo? info;

    public UpgradePartCollectableInfo? Info => info;

    public override void SetCollectable(Collectable collectable, Vector3 position, Canvas canvas, Camera? camera)
    {
        if (collectable.GetType() != typeof(UpgradePartCollectable)) return;
        var part = (UpgradePartCollectable)collectable;
        base.SetCollectable(collectable, position, canvas, camera);
        // The record the session keeps (made on the part's first frame), not a fresh copy of it.
        info = part.Record as UpgradePartCollectableInfo ?? part.Info;
        var outline = part.Outline;
        SetPicture(outlineImage, outline != null ? outline.LightCookieSprite : null, outline != null ? outline.Color : Color.White);
        SetPicture(mainImage, part.Sprite != null ? part.Sprite.Sprite : null, Color.White);
    }
}
