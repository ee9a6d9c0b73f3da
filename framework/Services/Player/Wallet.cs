namespace Tarnwick;

/// <summary>
/// The player's balance per currency id, saved with the progress. The field order is part of the save format;
/// the subscriber list of <see cref="Changed"/> is recorded empty. An empty id means the primary currency.
/// A change is announced (the event, then "twk_wallet_changed" on the bus) only when the caller asks and a stored
/// value changed; a new entry counts as a change, but one created by a read is never announced.
/// </summary>
[Serializable]
public class Wallet
{
    static Wallet? _instance;

    // The single balance of saves from before multi-currency wallets.
    int Currency;
    Dictionary<string, int>? currencies = new();

    public event Action<Wallet>? Changed;

    /// <summary>The wallet of the progress record created or loaded last.</summary>
    public static Wallet? Current => _instance;

    public static string EventKeyWalletChanged => "twk_wallet_changed";

    Dictionary<string, int> Balances => currencies ??= new Dictionary<string, int>();

    public void Initialize() => _instance = this;

    /// <summary>After a load: becomes current and moves legacy and placeholder balances to the primary currency.</summary>
    public void Deserialized()
    {
        _instance = this;
        var service = CurrencyControllerService.Instance;
        string primary = service.Primary.Id;
        if (Currency != 0)
        {
            AddBalance(Currency, primary, callChanged: true);
            Currency = 0;
        }
        if (Balances.TryGetValue(service.TempId, out int held) && !service.HasTempCurrency)
        {
            AddBalance(held, primary, callChanged: true);
            Balances.Remove(service.TempId);
        }
    }

    static string Resolve(string? currencyId) =>
        string.IsNullOrEmpty(currencyId) ? CurrencyControllerService.Instance.Primary.Id : currencyId;

    public int GetBalance(string? currencyId = null)
    {
        string id = Resolve(currencyId);
        if (!Balances.ContainsKey(id)) SetBalance(0, id, callChanged: false);
        return Balances[id];
    }

    public void SetBalance(int value, string? currencyId = null, bool callChanged = true)
    {
        string id = Resolve(currencyId);
        if (Balances.TryGetValue(id, out int old))
        {
            Balances[id] = value;
            if (value == old) return;
        }
        else
        {
            Balances.Add(id, value);
        }
        handleChanged(callChanged);
    }

    /// <summary>Adds, or deducts a negative amount; true when the balance changed. A sum beyond the int range saturates.</summary>
    public bool AddBalance(int amount, string? currencyId = null, float percentage = 1f, bool callChanged = true)
    {
        if (amount == 0) return false;
        if (amount < 0) return DeductBalance(-(long)amount > int.MaxValue ? int.MaxValue : -amount, currencyId, callChanged);
        string id = Resolve(currencyId);
        long sum = (long)GetBalance(id) + amount;
        SetBalance(sum > int.MaxValue ? int.MaxValue : (int)sum, id, callChanged);
        return true;
    }

    public bool AddCurrency(int amount, string? currencyId = null, float percentage = 1f, bool callChanged = true) =>
        AddBalance(amount, currencyId, percentage, callChanged);

    /// <summary>Deducts when the balance covers the amount; 0 is never deducted.</summary>
    public bool DeductBalance(int amount, string? currencyId = null, bool callChanged = true)
    {
        string id = Resolve(currencyId);
        int balance = GetBalance(id);
        if (amount == 0 || balance < amount) return false;
        SetBalance(balance - amount, id, callChanged);
        return true;
    }

    public bool DeductCurrency(int amount, string? currencyId = null, bool callChanged = true) =>
        DeductBalance(amount, currencyId, callChanged);

    public void ResetBalance(string? currencyId = null)
    {
        string id = Resolve(currencyId);
        GetBalance(id);
        SetBalance(0, id, callChanged: true);
    }

    /// <summary>Whether the balances cover every positive amount of the item's price tier.</summary>
    public bool CanAfford(ShopInventoryItem shopInventoryItem, int tier = 0, bool log = false)
    {
        var tiers = shopInventoryItem.PurchaseValues;
        if (tier < 0 || tier >= tiers.Count) return false;
        foreach (var value in tiers[tier].Values)
        {
            if (value.Amount <= 0) continue;
            if (GetBalance(value.CurrencyId) < value.Amount) return false;
        }
        return true;
    }

    public void AddReward(Reward reward) => AddReward(reward, 1f);

    /// <summary>Adds every currency of the reward scaled (halves to even) and announces once.</summary>
    public void AddReward(Reward reward, float percentage)
    {
        bool changed = false;
        foreach (var (id, amount) in reward.Currencies)
        {
            int scaled = (int)MathF.Round(amount * percentage, MidpointRounding.ToEven);
            if (AddBalance(scaled, id, callChanged: false)) changed = true;
        }
        if (changed) handleChanged(callChanged: true);
    }

    public void AddReward(RewardComponent rewardComponent, float percentage) =>
        AddBalance(rewardComponent.Balance, rewardComponent.CurrencyId, callChanged: true);

    void handleChanged(bool callChanged)
    {
        if (!callChanged) return;
        Changed?.Invoke(this);
        // A load outside a set-up cycle may migrate balances before the bus runs; the listeners come with it.
        if (EventManager.IsRunning) EventManager.Post(EventKeyWalletChanged, this);
    }

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
