namespace Vell;

/// <summary>One part of an item as won from a chest.</summary>
[Serializable]
public class ItemPart
{
    public QualiTier QualiTier;
    public ItemType Type;
    /// <summary>Index into the kind's slot descriptions, 0 to 2.</summary>
    public int Slot;

    public ItemPart() { }

    public ItemPart(int tier, Quality quality, ItemType type, int slot)
    {
        QualiTier = new QualiTier(tier, quality);
        Type = type;
        Slot = slot;
    }
}
