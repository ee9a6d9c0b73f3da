using Engine;

namespace Tarnwick.Menus;

/// <summary>Development panel: adds to or takes from the player's primary balance, or resets it (an amount of 0).</summary>
public class PlayerCurrencyPanel : Behaviour
{
    public TextLabel? labelTextMehs;
    public TextLabel? currencyTextMesh;

    public void AdjustCurrency(int amount)
    {
        var wallet = PlayerPanels.CurrentPlayer?.Wallet;
        if (wallet == null) return;
        if (amount < 0) wallet.DeductBalance(-amount, null, callChanged: true);
        else if (amount > 0) wallet.AddBalance(amount, null, 1f, callChanged: true);
        else wallet.SetBalance(0, null, callChanged: true);
    }
}
