namespace Vell;

/// <summary>One part of an item as won from a chest.</summary>
[Serializable]
public class ItemPart
{
    public QualiTier QualiTier;
    public ItemType Type;
    public int Slot;
}
