/*
 * Pairs an unlocked flag with a dictionary of item records.
 */
namespace Tarnwick;

[Serializable]
public class ShopCategoryRecordBase
{
    public bool Unlocked;
    public Dictionary<string, ShopItemRecord> Items = new();
}
