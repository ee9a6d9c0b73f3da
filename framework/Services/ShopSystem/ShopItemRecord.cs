namespace Tarnwick;

[Serializable]
public class ShopItemRecord
{
    public bool Unlocked;
    /// <summary>One entry per purchase, oldest first.</summary>
    public List<ShopPurchaseRecord> Purchased = new();
}
