namespace Vell;

/// <summary>The piggy bank: coins put aside from finished runs, up to <see cref="MaxValue"/>.</summary>
[Serializable]
public class PiggyBankData
{
    public const int MaxValue = 750;

    public string? CreatedAt;
    public int Currency;
}
