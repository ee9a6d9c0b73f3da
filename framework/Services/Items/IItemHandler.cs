namespace Tarnwick;

/// <summary>A component of an item's scene object that takes the item it shows.</summary>
public interface IItemHandler
{
    void SetItem(Item item);
}
