namespace Tarnwick;

/// <summary>One amount of a price tier; an amount of 0 or less is never checked or charged.</summary>
[Serializable]
public class ShopInventoryItemValue
{
    /// <summary>None or empty means the primary currency.</summary>
    public string? CurrencyId;
    public int Amount;
}
