namespace Tarnwick;

/// <summary>Experience, points and currency amounts paid into a player, scaled by a percentage.</summary>
[Serializable]
public class Reward
{
    public int Experience;
    public int Points;
    public Dictionary<string, int> Currencies = new();

    /// <summary>Adds to the currency's amount; an empty id is the primary currency.</summary>
    public void AddBalance(int balance, string? currencyId = null)
    {
        string id = string.IsNullOrEmpty(currencyId) ? CurrencyControllerService.Instance.Primary.Id : currencyId;
        Currencies[id] = Currencies.GetValueOrDefault(id) + balance;
    }
}
