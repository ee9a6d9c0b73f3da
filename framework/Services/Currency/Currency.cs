namespace Tarnwick;

/// <summary>One configured currency; its id keys wallets, rewards and prices.</summary>
[Serializable]
public class Currency
{
    public string Id = "";
    /// <summary>Localisation key of the display name.</summary>
    public string Name = "";
    /// <summary>Localisation key of the description.</summary>
    public string Description = "";

    public string LocalizedName => LocalizationHelper.GetText(Name);

    public string LocalizedDescription => LocalizationHelper.GetText(Description);
}
