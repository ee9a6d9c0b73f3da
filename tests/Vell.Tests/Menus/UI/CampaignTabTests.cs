/*
 * Plays the main menu's campaign and workbench tabs end to end, from the boot scene to a running
 * stage. Most tests first call MenuShown, which waits for the menu to come up, then act through
 * static entry points, events or the saved record, step the host's frames and read the result from
 * the camera, the scenes or the badges. The record, the stage-selection guard and the event bus
 * are shared state, so the order of writing, posting and stepping matters within a test. What a
 * test subscribes for itself it also takes off again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Navigation;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The Campaign tab of the main menu from the boot scene: starting a stage (the guard, the camera's flight to the
/// exit, the capture and the loading scene on top), the camera following the map's scroll, and the tab badges.
/// </summary>
public sealed class CampaignTabTests() : MenuPlayFixture("Boot")
{
    /// <summary>Counts the posts of one event-bus key.</summary>
    sealed class PostCounter(string key) : IEventListener
    {
        public int Count;

        /// <summary>
        /// The sender is ignored and the key is compared again here, so posts of other keys leave
        /// Count unchanged even if the listener hears them.
        /// </summary>
        public void onEventReceived<T>(T sender, string received)
        {
            if (received == key) Count++;
        }
    }

    /// <summary>
    /// Waits up to five seconds until a stage selection has its current world and something is
    /// selected, then runs two more frames before handing the selection back. It fails the test if
    /// the menu doesn't come up. Call it before touching the tab bar, the camera rig or the badges.
    /// </summary>
    MenuStageSelection MenuShown()
    {
        Assert.True(StepUntil(() => MenuStageSelection.Current is { CurrentWorld: not null } && Selected != null, 5f));
        host.Step(2);
        return MenuStageSelection.Current!;
    }

    /// <summary>
    /// The first world in the list, which is why the stage test expects 0 as the recorded world
    /// index.
    /// </summary>
    static WorldInfo Mine => StageManager.Instance.Worlds[0];

    /// <summary>
    /// The parent of the main camera is what scrolling and the exit flight move. It is looked up on
    /// each use, and it needs a main camera that has a parent.
    /// </summary>
    static Transform Rig => Camera.Main!.Transform.Parent!;

    [Fact]
    public void AChosenStageFliesTheCameraToTheExitCapturesTheScreenAndLoadsTheLoadingSceneOverTheMenu()
    {
        var campaign = MenuShown();
        var bar = EngineObject.FindObjectOfType<MainTabBarController>()!;
        var posts = new PostCounter(MenuStageSelection.EventKeyStageSelected);
        // Registered before the choice, because the post is already counted right after
        // StageSelected returns, with no frame in between.
        EventManager.AddListener(MenuStageSelection.EventKeyStageSelected, posts);
        // The exit and the starting place are read before the flight begins, since the rig has
        // moved by the time they are compared.
        var exit = GameObject.FindWithTag(Tags.CameraExit)!.Transform.Position;
        var start = Rig.Position;
        bool menuUnderLoading = false;
        Vector3 rigAtLoading = default;
        // Takes its readings at the moment the loading scene arrives. Later the rig and the set of
        // loaded scenes may have changed, so the test body could not read them reliably after its
        // wait.
        void Loaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != "Loading") return;
            menuUnderLoading = mode == LoadSceneMode.Additive && SceneManager.GetSceneByName("MainMenu").IsLoaded;
            rigAtLoading = Rig.Position;
        }
        SceneManager.SceneLoaded += Loaded;
        try
        {
            MenuStageSelection.StageSelected(Mine, Mine["mine_01"]!);
            // A second choice while the first is being started does nothing.
            MenuStageSelection.StageSelected(Mine, Mine["mine_02"]!);
            // No frame runs between the two choices and these checks: guard, record, loading type
            // and post are all set within the first call. A second choice that got through would
            // show as mine_02 or as two posts.
            Assert.True(MenuStageSelection.ProcessingStageSelection);
            Assert.Equal("mine_01", host.Record.LastSelectedLevelId);
            Assert.Equal(0, host.Record.LastSelectedWorldIndex);
            Assert.False(host.Record.VolatileData.EndlessMode);
            Assert.Equal(LoadingUI.Type.Objectives, LoadingUI.LoadingType);
            Assert.Equal(1, posts.Count);

            // The scroll no longer moves the camera: the flight owns it.
            host.Step();
            // Read after the step and compared without another one, so the flight's own movement
            // can't be mistaken for an effect of the scroll.
            var before = Rig.Position;
            campaign.OnScrollPositionChanged(new Vector2(1f, 0f));
            Assert.Equal(before, Rig.Position);

            Assert.True(StepUntil(() => SceneManager.GetSceneByName("Loading").IsLoaded, 5f));
            Assert.True(menuUnderLoading);
            // The flight ends on the exit in X and Y but keeps the depth it started from, so Z is
            // compared with the start and not with the exit.
            Assert.Equal(exit.X, rigAtLoading.X, 3);
            Assert.Equal(exit.Y, rigAtLoading.Y, 3);
            Assert.Equal(start.Z, rigAtLoading.Z, 3);
            Assert.NotNull(ScreenCaptureController.Instance.RenderTexture);
            Assert.True(bar.ExitPlayed);
            Assert.Equal(0f, bar.contentCanvasGroup!.Alpha);
            Assert.False(bar.border!.GameObject.ActiveSelf);
            // Counted again after the flight, so a repeated post during the exit would show up
            // here.
            Assert.Equal(1, posts.Count);

            // The loading screen clears the guard once the stage has loaded.
            Assert.True(StepUntil(() => !MenuStageSelection.ProcessingStageSelection, 10f));
            Assert.Equal("mine_01", SceneManager.GetActiveScene().Name);
            Assert.True(StepUntil(() => GameControllerBase.GameReady, 5f));
            // The pilot was placed while the clock stood: its legs' body came along to the start platform.
            host.Step(30);
            var pilot = MainController.Game!.PlayerCharacter!;
            Assert.True(Vector2.Distance(pilot.RigidbodyLegs!.Position, pilot.Rigidbody!.Position) < 1f, $"legs at {pilot.RigidbodyLegs.Position}, pilot at {pilot.Rigidbody.Position}");
        }
        finally
        {
            // Both subscriptions are static and would outlive the test, so they are removed even
            // when an assertion fails.
            SceneManager.SceneLoaded -= Loaded;
            EventManager.RemoveListener(MenuStageSelection.EventKeyStageSelected, posts);
        }
    }

    [Fact]
    public void TheCameraFollowsTheScrollByItsInfluencePerAxis()
    {
        var campaign = MenuShown();
        var follow = campaign.GetComponent<ScrollPositionToCamera>()!;
        var initial = follow.initialCameraPosition;
        follow.influenceFactor = new Vector2(0f, 2f);
        // The rig is pushed 0.7 aside on X, where the influence is 0. Scrolling to (0.3, 0.5) with
        // influence (0, 2) puts Y at initial + 0.5 * 2 = initial + 1, while X keeps its 0.7: an
        // axis without influence is left where it is, not put back to its initial place.
        Rig.LocalPosition = initial + new Vector3(0.7f, 0f, 0f);
        follow.OnScrollPositionChanged(new Vector2(0.3f, 0.5f));
        Assert.Equal(initial.Y + 1f, Rig.LocalPosition.Y, 4);
        Assert.Equal(initial.X + 0.7f, Rig.LocalPosition.X, 4);
        Assert.Equal(initial.Z, Rig.LocalPosition.Z);

        // Scrolling the map to its end with the content's own factor carries the camera the full way.
        follow.influenceFactor = new Vector2(6f, 0f);
        follow.OnScrollPositionChanged(new Vector2(1f, 0f));
        // The offset counts from the initial position and not from where the rig stands: 1 * 6
        // gives initial + 6, not 6.7.
        Assert.Equal(initial.X + 6f, Rig.LocalPosition.X, 4);
    }

    /// <summary>
    /// Reads the integer the badge has handed to its animator, so the tests check what the
    /// animation is driven by. The menu must be shown and the tab must have a badge.
    /// </summary>
    static int BadgeState(int tab)
    {
        var badge = MainTabBarController.MainTabBar!.Tabs[tab].Badge!;
        return badge.animator!.GetInteger(badge.animationParameter);
    }

    [Fact]
    public void TheWorkbenchTabsBadgeShowsUpgradesToBuyAndNewItemsOutrankThem()
    {
        MenuShown();
        Assert.Equal(TabBadge.Hidden, BadgeState(1));
        host.Record.Player!.Wallet.AddBalance(1_000_000, null, 1f, false);
        // The new balance is turned into available upgrades by this explicit call. The test posts
        // no event of its own here, and the badge follows within one step.
        EquipmentManager.Instance.UpdateAvailableUpgrades();
        Assert.True(EquipmentManager.Instance.HasAvailableUpgrades);
        host.Step();
        Assert.Equal(TabBadge.UpgradesAvailable, BadgeState(1));

        // The balance is left as it is, so upgrades are still available while the new part is
        // listed. The badge has to choose between the two, and the new item wins.
        host.Record.NewUpgradeParts.Add(new UpgradePartCollectableInfo { ItemType = ItemType.Jetpack, ItemId = "jetpack_basic" });
        EventManager.Post<object?>(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey, null);
        host.Step();
        Assert.Equal(TabBadge.NewItems, BadgeState(1));
        Assert.Equal(TabBadge.Hidden, BadgeState(0));

        // With the list empty the badge falls back to the upgrades that were there all along,
        // instead of going to hidden.
        host.Record.NewUpgradeParts.Clear();
        EventManager.Post<object?>(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey, null);
        host.Step();
        Assert.Equal(TabBadge.UpgradesAvailable, BadgeState(1));
    }

    /// <summary>
    /// The full truth table; the last row settles the order, as both conditions hold and NewItems
    /// comes out.
    /// </summary>
    [Theory]
    [InlineData(false, false, TabBadge.Hidden)]
    [InlineData(false, true, TabBadge.UpgradesAvailable)]
    [InlineData(true, false, TabBadge.NewItems)]
    [InlineData(true, true, TabBadge.NewItems)]
    public void NewItemsBeatUpgradesAvailable(bool newItems, bool upgrades, int value) => Assert.Equal(value, TabBadge.Value(newItems, upgrades));

    [Fact]
    public void TheWorkbenchScreensBadgesFollowEachKindOfItem()
    {
        MenuShown();
        var root = new GameObject("Workbench tabs", typeof(RectTransform));
        var barObject = new GameObject("Bar", typeof(RectTransform));
        barObject.Transform.SetParent(root.Transform, false);
        var items = new List<TabBarItem>();
        // Five tabs whose badges are set to be shown on start, so one found hidden at the end has
        // been switched off rather than never switched on.
        for (int i = 0; i < 5; i++)
        {
            var item = new GameObject("Kind" + i, typeof(RectTransform)).AddComponent<TabBarItem>();
            item.Transform.SetParent(barObject.Transform, false);
            item.Badge = item.GameObject.AddComponent<TabBarItemBadge>();
            item.Badge.shownOnStart = true;
            items.Add(item);
        }
        barObject.AddComponent<TabBar>()._tabBarItems = items;
        var host2 = root.AddComponent<TabBarController>();
        host2.defaultTabBar = barObject.GetComponent<TabBar>();
        // Listed before the screen exists, so the screen has to pick it up in its first frames;
        // the test posts no update request.
        host.Record.NewUpgradeParts.Add(new UpgradePartCollectableInfo { ItemType = ItemType.Skin, ItemId = "skin_none" });
        var screen = new GameObject("Screen", typeof(RectTransform)).AddComponent<ScreenTabsWorkbench>();
        screen.tabBarController = host2;
        host.Step(2);
        // The skin kind belongs to the fourth tab, index 3. Only that badge may stay, so the loop
        // below checks the other four indexes.
        Assert.Same(items[3], screen.tabBarItems[ItemType.Skin]);
        Assert.Equal(TabBarItemBadge.TabBarItemState.Shown, items[3].Badge!.CurrentState);
        foreach (int kind in new[] { 0, 1, 2, 4 }) Assert.Equal(TabBarItemBadge.TabBarItemState.Hidden, items[kind].Badge!.CurrentState);
    }

    [Fact]
    public void OtherEventsLeaveTheTabBarAloneAndTheContinueButtonStartsTheLatestOpenStage()
    {
        MenuShown();
        var bar = EngineObject.FindObjectOfType<MainTabBarController>()!;
        EventManager.Post<object?>(GameController.DiedEventKey, null);
        EventManager.Post<object?>(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey, null);
        // A full second gives an exit animation started by mistake the time to fade the content or
        // hide the border.
        host.StepSeconds(1f);
        Assert.False(bar.ExitPlayed);
        Assert.Equal(1f, bar.contentCanvasGroup!.Alpha);
        Assert.True(bar.border!.GameObject.ActiveSelf);

        // With a time recorded for mine_01, the button moves on to mine_02 even though mine_01 is
        // the stage last selected.
        host.Record.GetStageProgress(Mine["mine_01"]!).TimeRecord = 20f;
        host.Record.LastSelectedLevelId = "mine_01";
        ContinueStoryButton.Instance!.ContinueCampaign(ContinueStoryButton.Instance.GetComponent<UIButton>()!);
        Assert.True(MenuStageSelection.ProcessingStageSelection);
        Assert.Equal("mine_02", host.Record.LastSelectedLevelId);
        // The limit is longer than elsewhere because it covers the whole way: camera flight,
        // loading scene, stage and game start.
        Assert.True(StepUntil(() => GameControllerBase.GameReady && SceneManager.GetActiveScene().Name == "mine_02", 15f));
    }
}
