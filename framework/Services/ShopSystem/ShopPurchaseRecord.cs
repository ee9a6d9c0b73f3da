namespace Tarnwick;

// Fields the save codec reads and writes by reflection.
#pragma warning disable CS0169, CS0649

/// <summary>One purchase: when, how, and what the tier paid.</summary>
[Serializable]
public class ShopPurchaseRecord
{
    /// <summary>The clock purchases are stamped with; tests replace it.</summary>
    internal static TimeProvider Clock = TimeProvider.System;

    /// <summary>Seconds since 1970-01-01 00:00 UTC, with fraction.</summary>
    public double Timestamp;
    public ShopRecord.TransactionType TransactionType;
    int Amount;
    /// <summary>Currency id to amount of the price tier paid; none when the purchase named no tier.</summary>
    public Dictionary<string, int>? Values;

    /// <summary>A purchase stamped now; a value without currency is stored under the primary currency.</summary>
    public static ShopPurchaseRecord Create(ShopRecord.TransactionType transactionType, ShopInventoryItemValues? values)
    {
        var record = new ShopPurchaseRecord
        {
            Timestamp = (Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds,
            TransactionType = transactionType,
        };
        if (values is null) return record;
        record.Values = new Dictionary<string, int>();
        foreach (var value in values.Values)
        {
            string id = string.IsNullOrEmpty(value.CurrencyId) ? CurrencyControllerService.Instance.Primary.Id : value.CurrencyId;
            record.Values[id] = value.Amount;
        }
        return record;
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Clock = TimeProvider.System;
}
