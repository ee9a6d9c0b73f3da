namespace Vell;

/// <summary>A collected upgrade part: which part of which item, in which quality.</summary>
[Serializable]
public class UpgradePartCollectableInfo : CollectableInfo
{
    public ItemType ItemType;
    public Item.Parts ItemPart;
    public string? ItemId;
    public Quality Quality;

    public UpgradePartCollectableInfo() => CollectableType = CollectableType.UpgradePart;
}
