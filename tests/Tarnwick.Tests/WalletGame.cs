using Engine.ContentSystem;
using Engine.Testing;

namespace Tarnwick.Tests;

/// <summary>
/// A test engine with framework settings that configure the given currencies (none: the placeholder stands in),
/// the event bus running, and optionally a shop catalogue built in code in place of the content file.
/// </summary>
public sealed class WalletGame : IDisposable
{
    public static readonly string ShopContent = Path.Combine(AppContext.BaseDirectory, "shop-content");

    public readonly TestGame Game;
    public readonly List<string> Posts = new();
    readonly Listener listener;

    public WalletGame(string[]? currencies = null, ShopInventory? catalogue = null, string? dataFolder = null, string? contentRoot = null)
    {
        Game = TestGame.Create(new TestGameOptions { ContentRoot = contentRoot ?? ShopContent, PersistentDataPath = dataFolder });
        var settings = new CoreSettings();
        settings.Currency.Currencies = (currencies ?? ["coins", "gems"]).Select(id => new Currency { Id = id, Name = id + "_name", Description = id + "_text" }).ToList();
        settings.Loaded();
        Content.RegisterLoader<CoreSettings>(name => name == CoreSettingsService.SettingsAssetName ? settings : null);
        if (catalogue != null)
            Content.RegisterLoader<ShopInventory>(name => name == ShopInventory.AssetName ? catalogue : null, name => name == ShopInventory.AssetName);
        EventManager.Start();
        listener = new Listener(Posts);
        EventManager.AddListener(Wallet.EventKeyWalletChanged, listener);
    }

    public void Dispose() => Game.Dispose();

    sealed class Listener(List<string> posts) : IEventListener
    {
        public void onEventReceived<T>(T sender, string key) => posts.Add(key);
    }
}
