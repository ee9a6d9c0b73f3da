namespace Tarnwick;

// Fields the save codec reads and writes by reflection; their behaviour is added with the classes that use them.
#pragma warning disable CS0067, CS0169

/// <summary>
/// The player's balance per currency id, saved with the progress. The field order is part of the save format;
/// the subscriber list of <see cref="Changed"/> is recorded empty.
/// </summary>
[Serializable]
public class Wallet
{
    static Wallet? _instance;

    // The single balance of saves from before multi-currency wallets.
    int Currency;
    Dictionary<string, int> currencies = new();

    public event Action<Wallet>? Changed;

    /// <summary>The wallet of the progress record created or loaded last.</summary>
    public static Wallet? Current => _instance;

    public void Initialize() => _instance = this;
}
