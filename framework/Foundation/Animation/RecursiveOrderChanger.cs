using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Gives every sprite renderer below its object, inactive ones included, one sorting order.</summary>
public class RecursiveOrderChanger : Behaviour
{
    public int spritesOrderInLayer;

    public void adjustAllSpriteRenderers()
    {
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.SortingOrder = spritesOrderInLayer;
    }
}
