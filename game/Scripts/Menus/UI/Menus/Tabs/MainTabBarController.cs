using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// The main menu's tab bar (Campaign, Workbench, Shop): it opens on the tab the main controller asks for and then
/// forgets the request, shows the coin display and the continue-story button on every tab but the campaign, and
/// when a stage is chosen grows its frame and lets the content rise and fade away.
/// </summary>
public class MainTabBarController : TabBarController, IEventListener
{
    public const float BorderGrowth = 10f;
    public const float ExitDuration = 0.3f;
    public const float ContentRise = 150f;
    public const float StripSlide = 50f;

    /// <summary>The tab bar of the running main menu, for callers that switch tabs by tag.</summary>
    public static TabBar? MainTabBar { get; private set; }

    public RectTransform? border;
    public RectTransform? contentTransform;
    public CanvasGroup? contentCanvasGroup;
    public RectTransform? mobileTabBar;
    public RectTransform? mobileSettings;

    bool listening;

    /// <summary>The frame and content leave after a chosen stage; tests wait for it.</summary>
    public bool ExitPlayed { get; private set; }

    protected override int startingIndex => MainController.Instance.OrNull()?.StartingTabIndex ?? -1;

    protected override string? startingTabTag => MainController.Instance.OrNull()?.StartingTabTag;

    protected override void setupComplete()
    {
        base.setupComplete();
        MainTabBar = TabBar;
        var main = MainController.Instance;
        if (main != null)
        {
            main.StartingTabIndex = -1;
            main.StartingTabTag = null;
        }
        // A menu opened before the hub has set up has no event bus to listen on.
        if (EventManager.IsRunning)
        {
            EventManager.AddListener(MenuStageSelection.EventKeyStageSelected, this);
            listening = true;
        }

        // The bar shows its first stack without the shown hook, so the first tab's decorations are set here.
        decorate(selectedTabIndex);
    }

    protected override void didShowScreenController(int index)
    {
        base.didShowScreenController(index);
        decorate(index);
        // Keys and gamepads need a selection on the tab just shown; while it faded in, the old tab's panel covered it.
        if (!InstantiatedStackControllers.TryGetValue(index, out var stack) || stack == null) return;
        var screen = stack.activeMenu;
        if (screen is MenuStageSelection campaign) campaign.SelectStoredStage();
        else screen.OrNull()?.updateDefaultSelection();
    }

    /// <summary>The campaign shows the map alone; every other tab shows the coins and the way back into the story.</summary>
    static void decorate(int index)
    {
        if (index == (int)MainTabsSection.Campaign)
        {
            CoinDisplay.Instance.OrNull()?.Hide();
            ContinueStoryButton.Instance.OrNull()?.Hide();
        }
        else
        {
            CoinDisplay.Instance.OrNull()?.Show();
            ContinueStoryButton.Instance.OrNull()?.Show();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening && EventManager.IsRunning) EventManager.RemoveListener(MenuStageSelection.EventKeyStageSelected, this);
        listening = false;
        if (MainTabBar != null && MainTabBar == TabBar) MainTabBar = null;
    }

    public void onEventReceived<T>(T sender, string key)
    {
        if (key != MenuStageSelection.EventKeyStageSelected) return;
        CoinDisplay.Instance.OrNull()?.Hide();
        ContinueStoryButton.Instance.OrNull()?.Hide();
        CoroutineTween.CoroutineLinear(this, ExitDuration, growBorder, playExit);
    }

    void growBorder(float t)
    {
        if (border == null) return;
        float d = BorderGrowth * t;
        border.OffsetMin = new Vector2(-d, -d);
        border.OffsetMax = new Vector2(d, d);
    }

    void playExit()
    {
        if (border != null) border.GameObject.SetActive(false);
        bool mobile = PlatformSpecific.CurrentPlatformType == PlatformType.Mobile && mobileTabBar != null;
        var rising = mobile ? defaultScreensContainer : contentTransform;
        var risingStart = rising != null ? rising.OffsetMax : Vector2.Zero;
        var barStart = mobileTabBar != null ? mobileTabBar.OffsetMin : Vector2.Zero;
        var settingsStart = mobileSettings != null ? mobileSettings.OffsetMin : Vector2.Zero;
        CoroutineTween.CoroutineLinear(this, ExitDuration, t =>
        {
            if (contentCanvasGroup != null) contentCanvasGroup.Alpha = 1f - t;
            if (rising != null) rising.OffsetMax = risingStart with { Y = risingStart.Y + ContentRise * t };
            if (!mobile) return;
            if (mobileTabBar != null) mobileTabBar.OffsetMin = barStart with { X = barStart.X - StripSlide * t };
            if (mobileSettings != null) mobileSettings.OffsetMin = settingsStart with { X = settingsStart.X - StripSlide * t };
        }, () => ExitPlayed = true);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetMainTabBar() => MainTabBar = null;
}
