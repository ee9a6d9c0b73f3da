namespace Tarnwick;

/// <summary>A counter of one wallet currency: it follows every "twk_wallet_changed" post of a wallet, counting to the new balance.</summary>
public class UICurrency : UIAnimatedTMProCounter, IEventListener
{
    public string currencyId = "";

    string? currency => string.IsNullOrEmpty(currencyId) ? null : currencyId;

    protected override void Start()
    {
        EventManager.AddListener(Wallet.EventKeyWalletChanged, this);
        CoroutineTween.CoroutineDelayedByFrameExecute(this, () =>
        {
            var wallet = Wallet.Current;
            if (wallet != null) apply(wallet.GetBalance(currency));
        });
    }

    protected override void OnDestroy() => EventManager.RemoveListener(Wallet.EventKeyWalletChanged, this);

    public void onEventReceived<T>(T sender, string key)
    {
        if (sender is Wallet wallet) SetValue(wallet.GetBalance(currency), true, null);
    }
}
