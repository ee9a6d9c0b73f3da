/*
 * Keeps one category's unlocked flag and its item records by string key.
 */
namespace Tarnwick;

[Serializable]
public class ShopCategoryRecord
{
    public bool Unlocked;
    public Dictionary<string, ShopItemRecord> Items = new();
}
