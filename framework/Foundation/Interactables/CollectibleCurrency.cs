using Engine;

namespace Tarnwick;

/// <summary>A pickup that credits its amount of a currency to the wallet once, then removes itself.</summary>
public class CollectibleCurrency : Behaviour
{
    [Serialize] string currencyId = "";
    [Serialize] int amount = 0;
    bool collected;

    public string CurrencyId => currencyId;
    public int Amount => amount;
    public bool Collected => collected;

    /// <summary>Credits once: two collectors touching it in one step count once.</summary>
    public void Collect()
    {
        if (collected) return;
        collected = true;
        var wallet = Wallet.Current ?? throw new InvalidOperationException("No wallet is current: the progress sets it when it is loaded.");
        wallet.AddBalance(amount, string.IsNullOrEmpty(currencyId) ? null : currencyId, 1f, true);
        Destroy(GameObject);
    }
}
