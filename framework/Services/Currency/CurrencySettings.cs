namespace Tarnwick;

/// <summary>The currencies of the settings asset; the first is the primary one.</summary>
[Serializable]
public class CurrencySettings
{
    public List<Currency>? Currencies = new();
}
