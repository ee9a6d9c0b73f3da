using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>Loads the catalogue "ShopInventory"; every handler shares the one loaded asset. Without it nothing is indexed.</summary>
public abstract class ShopInventoryHandler
{
    protected ShopInventory? inventory;

    protected ShopInventoryHandler()
    {
        if (!Content.Exists(ShopInventory.AssetName)) return;
        inventory = Content.Load<ShopInventory>(ShopInventory.AssetName);
        initialize();
    }

    protected virtual void initialize() { }

    /// <summary>Marks the catalogue changed for editing tools; nothing in a running game.</summary>
    public void SetDirty() { }
}
