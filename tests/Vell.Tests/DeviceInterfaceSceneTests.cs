/*
 * The test drives a demo scene's currency panel and shop button, then checks that the wallet label
 * and the counter follow the balance in the player's record.
 */
using Showcase;
using Xunit;

namespace Vell.Tests;

/// <summary>The device-driven interface's demo scene on the game's hub: the wallet display bound to the game's types, the game's catalogue.</summary>
public sealed class DeviceInterfaceSceneTests : IDisposable
{
    readonly VellHost host = new(startScene: "DeviceInterfaceDemo");

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheGamesWalletLabelFollowsPanelChangesAndPurchasesFromTheShopView()
    {
        host.Step(3);
        var demo = host.Game.Find<DeviceInterfaceDemo>()!;
        Assert.IsType<Tarnwick.WalletUI<VellGameProgress, VellGameSession, AchievementController, GameController>>(demo.WalletDisplay);
        var label = demo.WalletDisplay!.Currency!;
        demo.CurrencyPanel!.AdjustCurrency(300);
        Assert.Equal(host.Record.Player!.Wallet.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        // The balance is read after the 300 were added, so the purchase alone must explain the
        // difference of 100.
        int before = host.Record.Player.Wallet.GetBalance();
        var view = demo.Shop!.itemsContainer!.ItemViews[0];
        view.Button!.button!.Submit();
        Assert.Equal((before - 100).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal("250", view.Button!.CurrencyUIs["coins"].amountLabel!.Text);
        // The label is right at once, while the counter gets 0.6 s to arrive at the same number.
        host.StepSeconds(0.6f);
        Assert.Equal(label.Text, demo.Counter!.textMesh!.Text);
    }
}
