using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>A label with the primary balance of a wallet, kept up to date through the wallet's change event.</summary>
public abstract class WalletLabel : Behaviour
{
    public TextLabel? Currency;
    Wallet? followed;

    /// <summary>The wallet of the player of the current progress, or none.</summary>
    protected abstract Wallet? currentWallet();

    protected override void Start()
    {
        var wallet = currentWallet();
        if (wallet == null) return;
        followed = wallet;
        wallet.Changed += onWalletChanged;
        onWalletChanged(wallet);
    }

    protected override void OnDestroy()
    {
        if (followed != null) followed.Changed -= onWalletChanged;
        followed = null;
    }

    void onWalletChanged(Wallet wallet)
    {
        if (Currency != null) Currency.Text = wallet.GetBalance().ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The wallet display over a main controller's types: it follows the wallet of the player of the progress that is
/// current on its first frame, and shows nothing without one.
/// </summary>
public class WalletUI<P, S, AC, GC> : WalletLabel
    where P : GameProgress<S>, new()
    where S : GameSession, new()
    where AC : AchievementController
    where GC : GameController<P, S, AC, GC>
{
    /// <summary>The main controller's progress controller, or none when there is no such main controller.</summary>
    public ProgressController<P, S>? progressController =>
        MainController<P, S, AC, GC>.Instance is { } hub ? hub.ProgressController.OrNull() : null;

    protected override Wallet? currentWallet()
    {
        var progress = progressController;
        var record = progress != null ? progress.CurrentProgress : null;
        return record?.Player?.Wallet;
    }
}
