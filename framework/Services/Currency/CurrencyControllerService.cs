using Engine;

namespace Tarnwick;

/// <summary>
/// The configured currencies, in settings order. With none configured, a placeholder stands in as the primary
/// currency from the first read on; a wallet moves its balance to the real primary once one is configured.
/// </summary>
public class CurrencyControllerService : CoreSettingsService
{
    const string placeHolderCurrencyId = "temp_primary";
    const string placeHolderCurrencyName = "Placeholder Currency";
    const string placeHolderCurrencyDescription = "A placeholder currency";

    static CurrencyControllerService? instance;
    List<Currency> currencies = new();

    /// <summary>The process-wide service, created and initialised on first use.</summary>
    public static CurrencyControllerService Instance
    {
        get
        {
            if (instance is not null) return instance;
            var created = new CurrencyControllerService();
            instance = created;
            created.Init();
            return created;
        }
    }

    /// <summary>Never empty once read: a placeholder is appended when nothing is configured.</summary>
    public List<Currency> Currencies
    {
        get
        {
            if (currencies.Count == 0)
                currencies.Add(new Currency { Id = placeHolderCurrencyId, Name = placeHolderCurrencyName, Description = placeHolderCurrencyDescription });
            return currencies;
        }
    }

    public Currency Primary => Currencies[0];

    public bool HasTempCurrency => string.Equals(Primary.Id, placeHolderCurrencyId, StringComparison.Ordinal);

    public string TempId => placeHolderCurrencyId;

    /// <summary>Reads the configured currencies; the service initialised last becomes the process-wide one.</summary>
    public override void Init()
    {
        instance = this;
        var configured = settings.Currency?.Currencies;
        currencies = configured is null ? new List<Currency>() : new List<Currency>(configured);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetInstance() => instance = null;
}
