/*
 * Drives the main menu through ShowMainMenu and GameController.Quit, then reads back the request
 * they leave on host.Main (StartingTabTag, StartingTabIndex, StartingItem) and the tab bar that
 * takes it. The request is there as soon as the call returns, so it is checked before a step; the
 * scene and its tab bar are checked after stepping. xUnit builds a new instance, and so a new
 * host, for each case.
 */
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The one way into the main menu, from a stage and from inside the menu, and quitting a run to it.</summary>
public sealed class MainMenuTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // EquipmentManager is reached through a static Instance, so it is cleaned up here, while
        // the host still exists, rather than left to the next test.
        EquipmentManager.Instance.Cleanup();
        host.Dispose();
    }

    static string SelectedTag(Tarnwick.Navigation.TabBar bar) => bar.Tabs[bar.Selected].GameObject.Tag;

    static Item NewItem(string id, ItemType type)
    {
        // The kind picks the concrete class, which needs a public parameterless constructor for
        // this call.
        var item = (Item)Activator.CreateInstance(Item.GetType(type))!;
        item.Id = id;
        return item;
    }

    /// <summary>The content's default item of each kind, none of which needs parts.</summary>
    static readonly Dictionary<ItemType, string> DefaultItems = new()
    {
        [ItemType.Jetpack] = "jetpack_basic",
        [ItemType.Skin] = "skin_none",
        [ItemType.Exhaust] = "exhaust_basic",
    };

    [Fact]
    public void FromAStageTheWorkbenchOpensOnTheItemAndTheTabBarTakesTheRequest()
    {
        var item = NewItem("jet", ItemType.Jetpack);
        // Time is stopped first, so the 1 checked below has to come from ShowMainMenu.
        Time.TimeScale = 0f;
        host.Main.ShowMainMenu(item);
        Assert.Equal(Tags.TabWorkbench, host.Main.StartingTabTag);
        Assert.Same(item, host.Main.StartingItem);
        Assert.Equal(1f, Time.TimeScale);

        host.Step(2);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().Name);
        Assert.Equal(Tags.TabWorkbench, SelectedTag(MainTabBarController.MainTabBar!));
        // -1 and null mean that no request is pending.
        Assert.Equal(-1, host.Main.StartingTabIndex);
        Assert.Null(host.Main.StartingTabTag);

        // The request was used once: the menu loaded again without one opens on the campaign.
        host.Scenes.LoadMainMenu(LoadSceneMode.Single);
        host.Step(2);
        Assert.Equal(0, MainTabBarController.MainTabBar!.Selected);
    }

    [Fact]
    public void InsideTheMenuTheCampaignChangesOnlyTheItemAndTheTimeScale()
    {
        host.Main.ShowMainMenu(MainTabsSection.Workbench);
        host.Step(2);
        var bar = MainTabBarController.MainTabBar!;
        host.Main.StartingItem = NewItem("x", ItemType.Armor);
        Time.TimeScale = 0.5f;

        // Campaign is asked for while the Workbench tab is open: the bar must stay the same object
        // on the same tab, and just the item and the 0.5 set above are reset.
        host.Main.ShowMainMenu(MainTabsSection.Campaign);
        host.Step();
        Assert.Same(bar, MainTabBarController.MainTabBar);
        Assert.Equal(Tags.TabWorkbench, SelectedTag(bar));
        Assert.Null(host.Main.StartingItem);
        Assert.Null(host.Main.StartingTabTag);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The number is the index of the item expected to open: of Skin and Jetpack the Jetpack at 1,
    /// although it was added second; of Skin and Exhaust the Skin at 0.
    /// </summary>
    public static TheoryData<ItemType[], int> NewItems => new()
    {
        { [ItemType.Skin, ItemType.Jetpack], 1 },
        { [ItemType.Skin, ItemType.Exhaust], 0 },
    };

    [Theory]
    [MemberData(nameof(NewItems))]
    public void QuittingToTheWorkbenchOpensTheFirstNewEquipment(ItemType[] kinds, int chosen)
    {
        foreach (var kind in kinds)
            host.Record.NewUpgradeParts.Add(new UpgradePartCollectableInfo { ItemType = kind, ItemId = DefaultItems[kind] });
        var items = kinds.Select(k => EquipmentManager.Instance.GetItem(DefaultItems[k], k)!).ToArray();
        var game = new GameObject("GameController").AddComponent<GameController>();
        host.Step();
        game.Quit(MainTabsSection.Workbench);
        // Compared by reference, so Quit must hand over the very object GetItem returned above.
        Assert.Same(items[chosen], host.Main.StartingItem);
        Assert.False(host.Record.VolatileData.InstantStartLevel);
        Assert.True(GameControllerBase.IsGameOver);
    }
}
