namespace Tarnwick;

/// <summary>The player's side of the shop: unlocked categories and items, and every purchase made.</summary>
[Serializable]
public class ShopRecord
{
    public enum TransactionType
    {
        Currency = 0,
    }

    public Dictionary<string, ShopCategoryRecord> Categories = new();
    public Dictionary<string, ShopItemRecord> Items = new();
}
