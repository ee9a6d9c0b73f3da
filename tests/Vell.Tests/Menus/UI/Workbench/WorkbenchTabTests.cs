/*
 * Plays the workbench through a VellHost started at the boot scene, on a save folder of its own
 * for each test. OpenWorkbench goes through the menu to a section and waits until its item views
 * are listed; View, Row and Shown then pick out an item, a stat row or a notification. Tests press
 * buttons by calling the views' methods, step frames so the UI can follow, and check both the
 * views and the player's record. The host, equipment and event managers are partly static, so what
 * a test changes there is undone at its end.
 */
using Engine;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The Workbench tab of the main menu from the boot scene: its five kinds, the item views with their stat rows,
/// buying a stat level through the confirmation, equipping, and the next stage flown with the equipped item.
/// </summary>
public sealed class WorkbenchTabTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("vell-workbench");
    readonly VellHost host;
    /// <summary>
    /// Set by the test that closes the host itself to start a second game on the same save, so that
    /// Dispose does not close it twice.
    /// </summary>
    bool hostDisposed;

    public WorkbenchTabTests() => host = new VellHost(Path.Combine(folder, "data"), startScene: "Boot");

    public void Dispose()
    {
        // The host is closed before the folder is removed, since its save data lies inside that
        // folder.
        EquipmentManager.Instance.Cleanup();
        if (!hostDisposed) host.Dispose();
        folder.Dispose();
    }

    bool StepUntil(Func<bool> condition, float seconds = 5f) => host.Game.StepUntil(condition, seconds);

    /// <summary>
    /// A section counts once it has item views, so this stays null while its list is still empty
    /// and can serve as a wait condition.
    /// </summary>
    static WorkbenchSectionScreen? Section(ItemType kind) =>
        EngineObject.FindObjectsOfType<WorkbenchSectionScreen>().FirstOrDefault(s => s.equipmentType == kind && s.itemViews.Count > 0);

    /// <summary>
    /// The workbench may open on the jetpacks or already on the wanted kind, so either one ends the
    /// wait. A tab's index is the kind's number minus one, which puts Skin at index 3. The 30
    /// frames at the end give the new section time to settle before it is used.
    /// </summary>
    WorkbenchSectionScreen OpenWorkbench(ItemType kind = ItemType.Jetpack)
    {
        Assert.True(StepUntil(() => MainTabBarController.MainTabBar != null));
        host.Step(2);
        MainTabBarController.MainTabBar!.SetSelected((int)MainTabsSection.Workbench);
        Assert.True(StepUntil(() => Section(ItemType.Jetpack) != null || Section(kind) != null));
        if (kind != ItemType.Jetpack && Section(kind) == null)
        {
            EngineObject.FindObjectOfType<WorkbenchTabBarController>()!.TabBar!.SetSelected((int)kind - 1);
            Assert.True(StepUntil(() => Section(kind) != null));
        }
        host.Step(30);
        return Section(kind)!;
    }

    /// <summary>
    /// Views are found by object name, which is the item's id. Single throws if the item is missing
    /// or listed twice, so a wrong list fails here.
    /// </summary>
    static WorkbenchItemMainView View(WorkbenchSectionScreen section, string id) =>
        (WorkbenchItemMainView)section.itemViews.Single(v => v.GameObject.Name == id);

    static WorkbenchItemStatView Row(WorkbenchItemView view, JetpackItem.Stats stat) => view.StatViews.Single(r => r.StatIndex == (int)stat);

    /// <summary>
    /// A notification in any state other than Shown is left out, so a test does not press buttons
    /// on one that is still opening or already closing.
    /// </summary>
    static NotificationViewBehaviour? ViewOf(string id) =>
        EngineObject.FindObjectsOfType<NotificationViewBehaviour>().FirstOrDefault(v => v.Notification?.NotificationId == id && v.status == NotificationBaseBehaviour.State.Shown);

    /// <summary>
    /// The outcome of the wait is dropped and the view looked up again, so null means that it did
    /// not show within 2 seconds. That also lets a test prove that a notification stays away, at
    /// the cost of the full wait.
    /// </summary>
    NotificationViewBehaviour? Shown(string id)
    {
        StepUntil(() => ViewOf(id) != null, 2f);
        return ViewOf(id);
    }

    int Coins => host.Record.Player!.Wallet.GetBalance(ShopHelper.CoinsCurrency);

    [Fact]
    public void TheWorkbenchHasATabPerKindAndListsTheKindsItemsWithTheEquippedOneSelected()
    {
        var jetpacks = OpenWorkbench();
        var bar = EngineObject.FindObjectOfType<WorkbenchTabBarController>()!;
        Assert.Equal(["Jetpack", "Armor", "Companion", "Skin", "Exhaust"], bar.TabBar!.Tabs.Select(t => t.GameObject.Name));
        Assert.Equal(0, bar.selectedTabIndex);
        Assert.Equal(["jetpack_basic", "jetpack_falcon"], jetpacks.itemViews.Select(v => v.GameObject.Name));
        // A new save starts with the basic jetpack equipped and selected, and the falcon still
        // locked.
        Assert.Equal(0, jetpacks.selected);
        var basic = View(jetpacks, "jetpack_basic");
        var falcon = View(jetpacks, "jetpack_falcon");
        Assert.Equal(ItemState.Equipped, basic.ItemState);
        Assert.Equal(ItemState.Locked, falcon.ItemState);
        // A locked item shows its hint and the lock, no description and no equip button.
        Assert.True(falcon.lockImage!.GameObject.ActiveInHierarchy);
        Assert.True(falcon.unlockInformation!.GameObject.ActiveSelf);
        Assert.False(falcon.description!.GameObject.ActiveSelf);
        Assert.False(falcon.equipButton!.GameObject.ActiveSelf);
        Assert.Equal("items/jetpack_falcon_unlock", falcon.unlockInformation.Term);
        // Four stat rows with their prices, the picture is the large icon.
        Assert.Equal(4, basic.StatViews.Count);
        Assert.Equal("50", Row(basic, JetpackItem.Stats.Speed).price!.Text);
        Assert.Same(EquipmentManager.Instance.Jetpacks[0].IconLarge, basic.itemImage!.Sprite);
        // With keys, the first row's upgrade button is selected.
        Assert.Same(Row(basic, JetpackItem.Stats.Speed).UpgradeButton!.GameObject, Engine.UI.Events.EventSystem.Current!.CurrentSelected);

        foreach (var kind in new[] { ItemType.Armor, ItemType.Companion, ItemType.Skin, ItemType.Exhaust })
        {
            bar.TabBar.SetSelected((int)kind - 1);
            // The views of a newly selected tab can take some frames to appear, so each kind is
            // awaited before its views are read.
            Assert.True(StepUntil(() => Section(kind) != null));
            Assert.All(Section(kind)!.itemViews, v => Assert.Equal(kind, v.Type));
        }
        Assert.Empty(View(Section(ItemType.Skin)!, "skin_none").StatViews);
    }

    [Fact]
    public void BuyingTheNextLevelAsksFirstTakesTheCoinsAndTheBarSelectsTheHighestBoughtLevel()
    {
        // 120 coins pay for the first level at 50 and leave 70, too few for the second at 100; one
        // balance thus covers both the purchase and the refusal.
        host.Record.Player!.Wallet.SetBalance(120, ShopHelper.CoinsCurrency);
        var basic = View(OpenWorkbench(), "jetpack_basic");
        var speed = Row(basic, JetpackItem.Stats.Speed);

        // HitUnlock only asks. The purchase waits for the answer, so cancelling must leave the
        // coins at 120 and the bought level at 0.
        speed.HitUnlock();
        var ask = Shown("ConfirmStatUpgrade");
        Assert.NotNull(ask);
        Assert.Contains("Upgrade Speed for 50 coins?", ask.GetComponentsInChildren<TextLabel>().Select(l => l.Text));
        ask.OnCancel(ask.CancelButtons[0]);
        host.Step(30);
        Assert.Equal(120, Coins);
        Assert.Equal(0, speed.statsBar!.UnlockedIndex);

        speed.HitUnlock();
        ask = Shown("ConfirmStatUpgrade")!;
        var prefs = Path.Combine(folder, "data", "prefs.json");
        byte[] Stored() => File.Exists(prefs) ? File.ReadAllBytes(prefs) : [];
        // Read just before the confirmation and compared straight after it with no step in
        // between, so a save made in a later frame would not pass. A missing file counts as empty.
        var written = Stored();
        ask.OnOther(ask.OtherButtons[0]);
        // The purchase is on disk at once, before any later frame.
        Assert.NotEqual(written, Stored());
        host.Step(30);
        Assert.Equal(70, Coins);
        // The bar's bought level and the row's selected value move to 1 together, and the price
        // goes on to the second level's 100.
        Assert.Equal((1, 1), (speed.statsBar.UnlockedIndex, speed.Value));
        Assert.Equal("100", speed.price!.Text);
        Assert.Equal(1, host.Record.GetItemProgress(ItemType.Jetpack, "jetpack_basic").Progress!.SelectedStats[(int)JetpackItem.Stats.Speed]);

        // 100 coins for the second level are not there: the player is told, and nothing is bought.
        speed.HitUnlock();
        var failed = Shown("UpgradeFailedNoOptions");
        Assert.NotNull(failed);
        // Shown waits its full 2 seconds here, so a confirmation that opened late beside the
        // refusal would be noticed too.
        Assert.Null(Shown("ConfirmStatUpgrade"));
        failed.OnCancel(failed.CancelButtons[0]);
        host.Step(30);
        Assert.Equal(70, Coins);
        Assert.Equal(1, speed.statsBar.UnlockedIndex);
    }

    [Fact]
    public void EquippingLeavesOneViewEquippedAndTheNextStageFliesWithTheItemsStats()
    {
        host.Step(2);
        ShopHelper.UnlockItem("jetpack_falcon", ItemType.Jetpack);
        host.Record.Player!.Wallet.SetBalance(1000, ShopHelper.CoinsCurrency);
        var section = OpenWorkbench();
        var basic = View(section, "jetpack_basic");
        var falcon = View(section, "jetpack_falcon");
        Assert.Equal(ItemState.Equippable, falcon.ItemState);

        Row(falcon, JetpackItem.Stats.Speed).HitUnlock();
        var ask = Shown("ConfirmStatUpgrade")!;
        ask.OnOther(ask.OtherButtons[0]);
        host.Step(30);
        // The falcon's first speed level costs 150; equipping it afterwards is free.
        Assert.Equal(1000 - 150, Coins);
        falcon.OnEquip(falcon.equipButton);
        Assert.Equal([ItemState.Equippable, ItemState.Equipped], section.itemViews.Select(v => v.ItemState));
        Assert.Equal("jetpack_falcon", host.Record.EquippedJetpackId);
        Assert.False(basic.equipBarHighlightImage!.GameObject.ActiveSelf);
        Assert.True(falcon.equipBarHighlightImage!.GameObject.ActiveSelf);

        // Quitting saves; the next stage's pilot flies the falcon with its bought speed level.
        host.Dispose();
        hostDisposed = true;
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"));
        // The jetpack can exist before its adjusted stats are worked out, so the wait asks for
        // both.
        Assert.True(game.StepUntil(() => EngineObject.FindObjectOfType<JetPack>() is { AdjustedStats: not null }, 5f));
        var jetpack = EngineObject.FindObjectOfType<JetPack>()!;
        var item = (JetpackItem)EquipmentManager.Instance.GetItem("jetpack_falcon")!;
        // One speed level was bought, so the item's factor is its base plus a single upgrade step,
        // applied to the jetpack's own maximum velocity.
        Assert.Equal(jetpack.BaseStats.MaxVelocity * (item.MaxSpeedBase + item.MaxSpeedUpgradeStep), jetpack.AdjustedStats!.MaxVelocity, 4);
    }

    [Fact]
    public void WithAGamepadOnlyTheSelectedViewEquipsAndTheSelectionGoesToTheFirstRowStillForSale()
    {
        host.Step(2);
        ShopHelper.UnlockItem("jetpack_falcon", ItemType.Jetpack);
        // Every speed level of the falcon is bought: its first row is at its maximum.
        var speedItem = ShopHelper.GetStatUpgradeShopInventoryItem("jetpack_falcon", "Speed")!;
        ShopSystem.Instance.Record!.UnlockItem(speedItem.ID);
        // One free purchase per tier brings the stat to its maximum without touching the wallet.
        for (int i = 0; i < speedItem.PurchaseValues.Count; i++) ShopSystem.Instance.PurchaseItem(speedItem.ID, null, freePurchase: true);
        var section = OpenWorkbench();
        var pad = host.Game.Input.Gamepad(0);
        pad.Connect();
        host.Step(2);
        // The equip button of a gamepad: the selected view is equipped already.
        pad.Press(GamepadButton.North);
        host.Step(3);
        pad.Release(GamepadButton.North);
        host.Step(3);
        Assert.Equal(ItemState.Equipped, View(section, "jetpack_basic").ItemState);
        Assert.Equal(ControlScheme.GamePad, InputDeviceHelper.Instance!.CurrentScheme);
        var falcon = View(section, "jetpack_falcon");
        Assert.True(Row(falcon, JetpackItem.Stats.Speed).Max);

        // The basic jetpack is still the selected view, so with a gamepad this call on the falcon
        // must change neither its state nor the record.
        falcon.OnEquip(falcon.equipButton);
        Assert.Equal(ItemState.Equippable, falcon.ItemState);
        Assert.Equal("jetpack_basic", host.Record.EquippedJetpackId);

        // Moving right selects view 1. Its speed row has nothing left to sell, so the focus falls
        // on the fuel row instead.
        section.NavigateItems(new System.Numerics.Vector2(1, 0));
        Assert.Equal(1, section.selected);
        Assert.Same(Row(falcon, JetpackItem.Stats.Fuel).UpgradeButton!.GameObject, Engine.UI.Events.EventSystem.Current!.CurrentSelected);
        // At the end of the row the selection stays.
        section.NavigateItems(new System.Numerics.Vector2(1, 0));
        Assert.Equal(1, section.selected);
        // Now that the falcon is selected, Submit equips it, where the direct call above had no
        // effect.
        section.Submit();
        Assert.Equal(ItemState.Equipped, falcon.ItemState);
        Assert.Equal("jetpack_falcon", host.Record.EquippedJetpackId);
    }

    /// <summary>
    /// Counts the events of a single key and ignores others, so unrelated events cannot change the
    /// number.
    /// </summary>
    sealed class PostCounter(string key) : IEventListener
    {
        public int Count;

        public void onEventReceived<T>(T sender, string received)
        {
            if (received == key) Count++;
        }
    }

    [Fact]
    public void ViewingANewItemClearsItsNewPartsAndAsksForTheBadgesOnce()
    {
        host.Step(2);
        // Two new parts of the same item show that the request goes out once for the item, not
        // once for each part.
        host.Record.NewUpgradeParts.Add(new UpgradePartCollectableInfo { ItemType = ItemType.Jetpack, ItemId = "jetpack_basic" });
        host.Record.NewUpgradeParts.Add(new UpgradePartCollectableInfo { ItemType = ItemType.Jetpack, ItemId = "jetpack_basic" });
        var posts = new PostCounter(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey);
        EventManager.AddListener(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey, posts);
        var section = OpenWorkbench();
        Assert.True(View(section, "jetpack_basic").newBanner!.ActiveSelf);
        Assert.Empty(host.Record.NewUpgradeParts);
        Assert.Equal(1, posts.Count);

        // Shown again, the same views are filled again: no banner, no clones of the first listing.
        var content = section.itemView!.Transform.Parent!;
        // The template's parent also holds the clones, so an unchanged child count after a second
        // setup shows that the list was not added on top of the first.
        int children = content.ChildCount;
        section.setup();
        Assert.False(View(section, "jetpack_basic").newBanner!.ActiveSelf);
        Assert.Equal(1, posts.Count);
        Assert.Equal(children, content.ChildCount);
        Assert.Equal(["jetpack_basic", "jetpack_falcon"], section.itemViews.Select(v => v.GameObject.Name));
        // EventManager is static, so a listener left in place would go on receiving events from
        // later tests.
        EventManager.RemoveListener(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey, posts);
    }

    [Fact]
    public void AnItemHiddenBeforeTheListedOnesDoesNotShiftWhatEquipping()
    {
        var hidden = EquipmentManager.Instance.Jetpacks[0];
        hidden.IsHiddenInWorkshop = true;
        try
        {
            host.Step(2);
            ShopHelper.UnlockItem("jetpack_falcon", ItemType.Jetpack);
            var section = OpenWorkbench();
            var falcon = View(section, "jetpack_falcon");
            // With the basic jetpack hidden, the falcon is view 0 but still item 1 in the
            // manager's list. Equipping has to translate the index through ItemIndexOf, or it
            // would pick the hidden item.
            Assert.Single(section.itemViews);
            falcon.OnEquip(falcon.equipButton);
            Assert.Equal("jetpack_falcon", host.Record.EquippedJetpackId);
            Assert.Equal(1, section.ItemIndexOf(0));
        }
        finally
        {
            // The flag sits on an item held by the shared manager, so it is reset even when a
            // check fails.
            hidden.IsHiddenInWorkshop = false;
        }
    }

    [Fact]
    public void APartsBulletSetsThePartOnlyInDevelopmentBuilds()
    {
        host.Step(2);
        var tank = host.Record.GetItemProgress(ItemType.Jetpack, "jetpack_falcon").Progress!;
        // The tank starts at Rare because the first bullet sets Common; a press that takes effect
        // is then visible. The same progress object is read after each press.
        tank.UnlockedPartsQuality[(int)Item.Parts.Tank] = Quality.Rare;
        var falcon = View(OpenWorkbench(), "jetpack_falcon");
        var bullet = falcon.qualityBulletsContainer!.GetChild(0).GetComponent<UIButton>()!;

        falcon.DevelopmentBuild = false;
        bullet.OnClick.Invoke(bullet);
        Assert.Equal(Quality.Rare, tank.UnlockedPartsQuality[(int)Item.Parts.Tank]);

        falcon.DevelopmentBuild = true;
        bullet.OnClick.Invoke(bullet);
        Assert.Equal(Quality.Common, tank.UnlockedPartsQuality[(int)Item.Parts.Tank]);
    }

    [Fact]
    public void TheWorkbenchOpensOnTheStartingItemsKindOnce()
    {
        host.Step(2);
        var skin = EquipmentManager.Instance.Skins[0];
        host.Main.ShowMainMenu(skin);
        // The tab is chosen during start-up, so its index is read once the controller reports that
        // it has started.
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<WorkbenchTabBarController>() is { Started: true }));
        var bar = EngineObject.FindObjectOfType<WorkbenchTabBarController>()!;
        Assert.Equal(3, bar.selectedTabIndex);
        // The starting item is used up by the first opening, so a later one is not sent to the
        // skins again.
        Assert.Null(host.Main.StartingItem);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(ItemType.Jetpack, 0)]
    [InlineData(ItemType.Armor, 1)]
    [InlineData(ItemType.Companion, 2)]
    [InlineData(ItemType.Skin, 3)]
    [InlineData(ItemType.Exhaust, 4)]
    public void TheStartingTabIsTheKindOfTheStartingItem(ItemType? kind, int tab)
    {
        // A blank item of the kind is enough, since the tab depends on the item's type alone.
        // Without an item the first tab is used, the same as for a jetpack.
        Item? item = kind is { } k ? (Item)Activator.CreateInstance(Item.GetType(k))! : null;
        Assert.Equal(tab, WorkbenchTabBarController.StartingIndexFor(item));
    }
}
