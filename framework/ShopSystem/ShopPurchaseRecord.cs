namespace Tarnwick;

// Fields the save codec reads and writes by reflection; their behaviour is added with the classes that use them.
#pragma warning disable CS0169

[Serializable]
public class ShopPurchaseRecord
{
    /// <summary>Seconds since 1970-01-01 00:00 UTC, with fraction.</summary>
    public double Timestamp;
    public ShopRecord.TransactionType TransactionType;
    int Amount;
    /// <summary>Currency id to amount of the price tier paid; none when the purchase named no tier.</summary>
    public Dictionary<string, int>? Values;
}
