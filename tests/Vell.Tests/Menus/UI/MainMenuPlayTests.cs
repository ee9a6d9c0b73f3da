using Engine;
using Tarnwick.Navigation;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The main menu from the boot scene on a fresh data folder, played by keys and a gamepad: the tabs, the stage map,
/// the lock notices and the screens pushed from the campaign each show a selected control.
/// </summary>
public sealed class MainMenuPlayTests() : MenuPlayFixture("Boot")
{
    /// <summary>A session of the given play time, to add to the progress's overall one.</summary>
    sealed class PlayedFor : Tarnwick.GameSession
    {
        public PlayedFor(float seconds) => ScaledPlayTime = seconds;
    }

    static TabBar Bar => MainTabBarController.MainTabBar!;

    static MenuStageSelection Campaign => MenuStageSelection.Current!;

    void MenuShown()
    {
        Assert.True(StepUntil(() => MenuStageSelection.Current is { CurrentWorld: not null } && Selected != null, 5f));
        host.Step(2);
        AssertShownSelected("Stage_mine_01");
    }

    static bool CoinsShown => CoinDisplay.Instance!.shown;

    static bool ContinueShown => ContinueStoryButton.Instance!.shown;

    [Fact]
    public void TheTabsStepWithTheirKeysAndButtonsAndTheCoinsFollowThem()
    {
        MenuShown();
        Assert.Equal(0, Bar.Selected);
        Assert.False(CoinsShown);
        Assert.False(ContinueShown);

        Hold(Key.E);
        Assert.Equal(1, Bar.Selected);
        // The workbench selects the upgrade button of its first item's first stat.
        Assert.True(StepUntil(() => Selected == "Upgrade" && CoinsShown, 2f));
        AssertShownSelected("Upgrade");
        Assert.True(CoinsShown);
        Assert.True(ContinueShown);
        Hold(Key.E);
        Assert.Equal(2, Bar.Selected);
        Assert.True(StepUntil(() => Selected == "ToCampaign" && EventSystemSelectedIsUnder("ScreenShop"), 2f));
        Assert.True(CoinsShown);
        // The last tab stays: the bar does not cycle.
        Hold(Key.E);
        Assert.Equal(2, Bar.Selected);

        // A gamepad's shoulders step back; the campaign hides the coins again and selects its stage.
        Input.Gamepad(0).Connect();
        host.Step();
        Hold(GamepadButton.LeftShoulder);
        Assert.Equal(1, Bar.Selected);
        Hold(GamepadButton.LeftShoulder);
        Assert.Equal(0, Bar.Selected);
        Assert.True(StepUntil(() => Selected == "Stage_mine_01" && !CoinsShown, 2f));
        AssertShownSelected("Stage_mine_01");
        Assert.False(ContinueShown);

        // Back on the workbench a gamepad has its first upgrade button again; the left shoulder returns to the campaign.
        Hold(GamepadButton.RightShoulder);
        Assert.True(StepUntil(() => Selected == "Upgrade", 2f));
        Hold(GamepadButton.LeftShoulder);
        Assert.True(StepUntil(() => Bar.Selected == 0 && Selected == "Stage_mine_01", 2f));
        Assert.False(MenuStageSelection.ProcessingStageSelection);
    }

    static GameObject? EventSystemSelected() => Engine.UI.Events.EventSystem.Current.OrNull()?.CurrentSelected;

    static bool EventSystemSelectedIsUnder(string screen) =>
        Engine.UI.Events.EventSystem.Current?.CurrentSelected is { } s && s.Transform.GetComponentInParent<NavigationScreen>()?.GameObject.Name.StartsWith(screen, StringComparison.Ordinal) == true;

    [Fact]
    public void TheAchievementsScreenOpensByKeysShowsThePlayTimeAndEscapeGoesBack()
    {
        MenuShown();
        host.Record.OverallSession!.AddSessionTime(new PlayedFor(3 * 3600 + 4 * 60 + 5));
        Hold(Key.DownArrow);
        AssertShownSelected("Achievements");
        Hold(Key.Enter);
        Assert.True(StepUntil(() => Selected == "Back", 2f));
        AssertShownSelected("Back");
        var screen = EngineObject.FindObjectOfType<ScreenAchievements>()!;
        Assert.EndsWith(" 03:04:05", screen.totalDuration!.Text);
        // The map slid away under the screen, and the continue button is out on the campaign: no key reaches them;
        // right goes up to the row of achievements and down comes back.
        Hold(Key.LeftArrow);
        AssertShownSelected("Back");
        Hold(Key.RightArrow);
        Assert.NotNull(EventSystemSelected()?.GetComponent<AchievementCell>());
        Assert.True(EventSystemSelectedIsUnder("ScreenAchievements"));
        Hold(Key.DownArrow);
        AssertShownSelected("Back");

        Hold(Key.Escape);
        Assert.True(StepUntil(() => Selected == "Stage_mine_01", 2f));
        host.StepSeconds(1f);
        AssertShownSelected("Stage_mine_01");
        Assert.False(screen.IsAlive());
        Assert.False(MenuStageSelection.ProcessingStageSelection);
        Assert.Equal("MainMenu", ActiveScene);

        // Its Back button does the same.
        Hold(Key.DownArrow);
        Hold(Key.Enter);
        Assert.True(StepUntil(() => Selected == "Back", 2f));
        Hold(Key.Enter);
        Assert.True(StepUntil(() => Selected == "Stage_mine_01", 2f));
        host.StepSeconds(1f);
        Assert.False(MenuStageSelection.ProcessingStageSelection);
        Assert.Equal("MainMenu", ActiveScene);
    }

    [Fact]
    public void TheEndlessScreensStartBeginsAnEndlessTry()
    {
        MenuShown();
        Hold(Key.DownArrow);
        Hold(Key.RightArrow);
        AssertShownSelected("Endless");
        Hold(Key.Enter);
        Assert.True(StepUntil(() => Selected == "Start", 2f), $"the start is not selected but {Selected}");
        var screen = EngineObject.FindObjectOfType<ScreenEndless>()!;
        Assert.False(screen.messageLabel!.GameObject.ActiveSelf);
        Assert.True(screen.startButton!.Interactable);
        Hold(Key.Enter);
        Assert.True(StepUntil(() => StageController.Instance is EndlessStageController { gameRunning: true }, 20f), "no endless try began");
        Assert.True(Tarnwick.GameControllerBase.GameReady);
    }

    [Fact]
    public void ALockedStageShowsItsNoticeAndTheJumpSelectsTheLatestOpenStage()
    {
        // The whole campaign: right follows the map's chain past the next-world button.
        MenuShown();
        Hold(Key.RightArrow);
        AssertShownSelected("Stage_mine_02");
        // The stage after the second waits for it.
        string third = StageManager.Instance.Worlds[0].StageInfos[2].Id;
        Hold(Key.RightArrow);
        AssertShownSelected("Stage_" + third);
        Assert.Equal(third, host.Record.LastSelectedLevelId);
        Hold(Key.Enter);
        Assert.True(StepUntil(() => QuestionShown, 2f));
        var view = EngineObject.FindObjectOfType<LevelLockedNotificationView>()!;
        Assert.Equal("LevelLockedConsecutive", view.Notification!.NotificationId);
        AssertShownSelected("Ok");
        Hold(Key.Enter);
        Assert.True(StepUntil(() => !NotificationController.IsNotificationShown, 3f));
        host.Step(3);
        AssertShownSelected("Stage_mine_01");
        Assert.Equal("mine_01", host.Record.LastSelectedLevelId);
        Assert.False(MenuStageSelection.ProcessingStageSelection);
        Assert.Same(Campaign, MenuStageSelection.Current);
    }

    void PullTrigger(bool right)
    {
        Input.Gamepad(0).Trigger(1f, right);
        host.Step(3);
        Input.Gamepad(0).Trigger(0f, right);
        // The button presses once its colour has faded.
        host.Step(10);
    }

    void StepWorld(Key key)
    {
        Hold(key);
        host.Step(10);
    }

    [Fact]
    public void TheWorldButtonsStepBetweenWorldsByTheirKeysAndShowOnlyWhereThereIsAWorld()
    {
        // The mine alone first.
        var mineOnly = StageManager.Instance.Worlds[0];
        StageManager.Instance = null!;
        StageManager.Instance = new StageManager { Worlds = [mineOnly] };
        MenuShown();
        var campaign = Campaign;
        var hintPrevious = campaign.buttonPreviousWorldControlIcons!;
        var hintNext = campaign.buttonNextWorldControlIcons!;
        // One world: neither way leads anywhere.
        Assert.False(campaign.buttonPreviousWorld!.Interactable);
        Assert.False(campaign.buttonNextWorld!.Interactable);
        Assert.Equal(0f, hintPrevious.Alpha);
        Assert.Equal(0f, hintNext.Alpha);

        // A second world, still locked, whose map is the mine's.
        var mine = StageManager.Instance.Worlds[0];
        var second = new WorldInfo { Name = "Second", Order = 1, StageInfos = mine.StageInfos, WorldPrefab = mine.WorldPrefab };
        StageManager.Instance = null!;
        StageManager.Instance = new StageManager { Worlds = [mine, second] };
        host.Game.ExpectLog(LogLevel.Warning, "'MenuBackground_Second'");
        // Coming back to the tab shows the way to it.
        Hold(Key.E);
        host.StepSeconds(1f);
        Hold(Key.Q);
        Assert.True(StepUntil(() => Selected == "Stage_mine_01" && campaign.buttonNextWorld.Interactable && campaign.buttonNextWorld.Enabled, 2f));
        Assert.Equal(1f, hintNext.Alpha);
        StepWorld(Key.C);
        Assert.Equal(1, host.Record.LastSelectedWorldIndex);
        Assert.Equal("Second", campaign.nameTextMesh!.Text);
        AssertShownSelected("Stage_mine_01");
        Assert.True(campaign.buttonPreviousWorld.Interactable);
        Assert.False(campaign.buttonNextWorld.Interactable);
        Assert.Equal(1f, hintPrevious.Alpha);
        Assert.Equal(0f, hintNext.Alpha);
        Assert.Equal(1f, StageButton.GrayScale);
        // Its background is not in the content: the world is shown without one.
        Assert.True(StepUntil(() => Campaign.BackgroundController!.CurrentMenuBackground == null && Campaign.BackgroundController.State == MenuBackgroundController.TransitionState.Ready, 3f));
        // The last world: a further step changes nothing.
        StepWorld(Key.C);
        Assert.Equal(1, host.Record.LastSelectedWorldIndex);

        // Arriving from the right selects the world's last stage, unless the stored one lies in it.
        host.Record.LastSelectedLevelId = "elsewhere";
        Input.Gamepad(0).Connect();
        host.Step();
        PullTrigger(right: false);
        Assert.Equal(0, host.Record.LastSelectedWorldIndex);
        Assert.Equal("Mine", campaign.nameTextMesh.Text);
        AssertShownSelected("Stage_mine_boss");
        Assert.Equal(0f, StageButton.GrayScale);
        Assert.False(campaign.buttonPreviousWorld.Interactable);
        Assert.True(campaign.buttonNextWorld.Interactable);
        Assert.Equal(1f, hintNext.Alpha);
        // The stored stage lies in both worlds now: it stays selected.
        PullTrigger(right: true);
        PullTrigger(right: false);
        AssertShownSelected("Stage_mine_boss");
    }
}
