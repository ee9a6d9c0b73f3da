using Engine;

namespace Tarnwick;

/// <summary>One price tier: each currency at most once.</summary>
[Serializable]
public class ShopInventoryItemValues
{
    public bool __foldout = true;
    [Serialize] List<ShopInventoryItemValue>? values;

    public List<ShopInventoryItemValue> Values => values ??= new List<ShopInventoryItemValue>();

    public ShopInventoryItemValues() { }

    /// <summary>One value of the primary currency per amount.</summary>
    public ShopInventoryItemValues(IEnumerable<int> values) : this(null, values) { }

    public ShopInventoryItemValues(string? currencyId, IEnumerable<int> values)
    {
        foreach (int amount in values) Values.Add(new ShopInventoryItemValue { CurrencyId = currencyId, Amount = amount });
    }
}
