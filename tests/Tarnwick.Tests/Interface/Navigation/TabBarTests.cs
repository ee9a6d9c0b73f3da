/*
 * Checks a tab bar and the controller that hosts it inside the booted game: which tab is selected,
 * which stack is made and shown, what is stored, and how the fades run. NewHost builds an inactive
 * host with a bar whose items each point to a stack template, configures it, then activates it and
 * steps a frame. Selections made by code, clicks or input actions change the bar, and the host
 * answers by creating or reusing the stack for that index. The shared log records the host's show
 * and hide callbacks in order.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.ContentSystem;
using Engine.UI;
using Tarnwick.Navigation;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Tab bars, their host's stacks, fades, cycling and stored index, and badges, in the booted game.</summary>
public class TabBarTests : MenuFixture
{
    /// <summary>
    /// Ends in the identifier that NewHost gives the host; the two must stay the same for the
    /// storage checks to work.
    /// </summary>
    const string Key = "TWK_NAVIGATION_TABBAR_INDEX_main";
    readonly AudioClip click = AudioClip.Create("click", 2400, 1, AudioClock.SampleRate, new float[2400]);
    /// <summary>
    /// An inactive parent for the stack templates, so that they do not run themselves and only the
    /// host's instances do.
    /// </summary>
    readonly Transform templates;
    readonly List<string> shown = new();

    public TabBarTests()
    {
        templates = new GameObject("Templates", typeof(RectTransform)).Transform;
        templates.GameObject.SetActive(false);
        CoreSettings.Instance.UISettings.AudioClipClick = click;
    }

    public override void Dispose()
    {
        // The click sound sits in the shared settings, so it is taken out again before the base
        // fixture is torn down.
        CoreSettings.Instance.UISettings.AudioClipClick = null;
        base.Dispose();
    }

    /// <summary>
    /// Makes the starting index settable and writes the protected callbacks to a log the tests can
    /// compare.
    /// </summary>
    sealed class Host : TabBarController
    {
        /// <summary>
        /// With -1 the host has no choice of its own and the stored index is used; other values win
        /// over the store.
        /// </summary>
        public int StartIndex = -1;
        public List<string>? Log;

        protected override int startingIndex => StartIndex;

        protected override void didShowScreenController(int index) => Log?.Add("show " + index);

        protected override void didHideScreenController(int index) => Log?.Add("hide " + index);
    }

    /// <summary>
    /// The stack and its root screen are separate siblings under the inactive parent; the stack
    /// only refers to the screen as its default root.
    /// </summary>
    StackNavigationController StackTemplate(string name)
    {
        var stackGo = new GameObject(name, typeof(RectTransform));
        stackGo.Transform.SetParent(templates, false);
        var stack = stackGo.AddComponent<StackNavigationController>();
        var screenGo = new GameObject(name + "Root", typeof(RectTransform));
        screenGo.Transform.SetParent(templates, false);
        stack.defaultRootNavigationScreen = screenGo.AddComponent<NavigationScreen>();
        return stack;
    }

    /// <summary>
    /// Places the buttons 200 apart, at x = -200, 0 and 200 for three items. The TabBar component
    /// is added last, when its items are already children. The prefix also forms the object names,
    /// which the click test uses in its path.
    /// </summary>
    TabBar NewBar(Transform parent, int items, string prefix = "Tab")
    {
        var barGo = new GameObject(prefix + "Bar", typeof(RectTransform));
        barGo.Transform.SetParent(parent, false);
        for (int i = 0; i < items; i++)
        {
            var button = NewButton<UIButton>($"{prefix}{i}", new Vector2(-200 + 200 * i, 250));
            // Keeps the world position, so moving the button under the bar does not shift it.
            button.Transform.SetParent(barGo.Transform, true);
            var item = button.GameObject.AddComponent<TabBarItem>();
            item.title = $"{prefix} {i}";
            item.StackNavigationController = StackTemplate($"{prefix}Stack{i}");
        }
        return barGo.AddComponent<TabBar>();
    }

    (Host host, TabBar bar) NewHost(int items = 3, TabBarScreenAnimationType animation = TabBarScreenAnimationType.FadeFromBottom,
        int start = -1, bool persist = true, Action<Host>? configure = null)
    {
        var go = new GameObject("Host", typeof(RectTransform));
        // Inactive until everything is assigned, since the host reads its bar, container and
        // starting index when it starts.
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        UIControls.Stretch((RectTransform)go.Transform);
        var bar = NewBar(go.Transform, items);
        var container = new GameObject("Screens", typeof(RectTransform));
        container.Transform.SetParent(go.Transform, false);
        var host = go.AddComponent<Host>();
        host.Log = shown;
        host.StartIndex = start;
        host.defaultTabBar = bar;
        host.defaultScreensContainer = (RectTransform)container.Transform;
        host.screenAnimationType = animation;
        host.persistBetweenSessions = persist;
        host.tabBarIdentifier = "main";
        host.inputActionCyclePrevious = "PreviousTab";
        host.InputActionCycleNext = "NextTab";
        // Runs before activation, so a test's changes and event handlers are in place for the
        // first selection and orientation report.
        configure?.Invoke(host);
        go.SetActive(true);
        Game.Step();
        return (host, bar);
    }

    int OneShots => Game.Audio.Log.OneShots.Count;

    [Fact]
    public void StepsPlayTheClickSoundAndWrapOnlyWithCycling()
    {
        var (_, bar) = NewHost(persist: false);
        var selections = new List<int>();
        bar.TabBarDidSelectTab += (_, index, _) => selections.Add(index);
        // Starts on the last of three tabs, so that the next step forward meets the end of the
        // bar.
        bar.SetSelected(2, false, true);
        int sounds = OneShots;
        bar.SelectNextTab();
        // Without cycling a step past the end does nothing: no new index, no sound and no event.
        Assert.Equal(2, bar.Selected);
        Assert.Equal(sounds, OneShots);
        bar.allowCycle = true;
        bar.SelectNextTab();
        Assert.Equal(0, bar.Selected);
        Assert.Equal(sounds + 1, OneShots);
        bar.SelectPreviousTab();
        Assert.Equal(2, bar.Selected);
        // The current index again changes nothing and raises nothing.
        bar.SetSelected(2);
        // The initial selection, the wrap to 0 and the wrap back to 2; the refused step and the
        // repeated index are missing.
        Assert.Equal([2, 0, 2], selections);

        // A click selects by the item and the bar adds no sound of its own (the button plays its click).
        Game.Step();
        sounds = OneShots;
        Game.Ui.Click("Host/TabBar/Tab1");
        Assert.Equal(1, bar.Selected);
        // Exactly one more sound. If the bar played its own as well, this would be two.
        Assert.Equal(sounds + 1, OneShots);
    }

    [Fact]
    public void TheInputActionsCycleTheTabs()
    {
        var (host, bar) = NewHost(persist: false);
        Game.Input.Key(Engine.InputSystem.Devices.Key.E).Tap();
        Game.Step(3);
        Assert.Equal(1, bar.Selected);
        Assert.Equal(1, host.selectedTabIndex);
        Game.Input.Key(Engine.InputSystem.Devices.Key.Q).Tap();
        Game.Step(2);
        // The second tap finds the bar already at the first tab and, as cycling is off, leaves it
        // there. The steps between the taps make them two separate presses.
        Game.Input.Key(Engine.InputSystem.Devices.Key.Q).Tap();
        Game.Step(3);
        Assert.Equal(0, bar.Selected);
    }

    /// <summary>
    /// Each row holds the stored index, the host's starting index and the expected tab. In the row
    /// 2, 1, 1 the host's choice beats the store; with nothing stored and no choice the first tab
    /// is taken.
    /// </summary>
    public static TheoryData<int?, int, int> StartingIndices => new()
    {
        { 2, -1, 2 },
        { 2, 1, 1 },
        { null, -1, 0 },
        // Out of range: clamped to the bar, and the clamped index is what is stored.
        { 7, -1, 2 },
        { -3, -1, 0 },
        { 1, 9, 2 },
    };

    [Theory]
    [MemberData(nameof(StartingIndices))]
    public void TheStartingTabComesFromTheHostOrTheStoreAndIsStoredAgain(int? stored, int start, int expected)
    {
        // Must be stored before the host is created, because it is read during start-up.
        if (stored is int s) PlatformServices.PersistentStorage.SetInt(Key, s);
        var (host, bar) = NewHost(start: start);
        Assert.Equal(expected, bar.Selected);
        Assert.Equal(expected, host.selectedTabIndex);
        // The fallback of -100 matches no expected index, so a value that was never stored fails
        // the test.
        Assert.Equal(expected, PlatformServices.PersistentStorage.GetInt(Key, -100));
        Assert.True(host.InstantiatedStackControllers.ContainsKey(expected));
    }

    [Fact]
    public void AnEmptyBarSelectsNothingAndStoresZero()
    {
        PlatformServices.PersistentStorage.SetInt(Key, 4);
        var (host, bar) = NewHost(items: 0);
        host.SelectTab(3);
        Assert.Equal(0, bar.Selected);
        // The stale 4 is overwritten with 0, and the fallback of -1 shows that the 0 was really
        // stored.
        Assert.Equal(0, PlatformServices.PersistentStorage.GetInt(Key, -1));
        Assert.Empty(host.InstantiatedStackControllers);
    }

    [Fact]
    public void ANewTabFadesUpFromBelowInHalfASecondOfRealTimeAndTheOldOneSinksAway()
    {
        var (host, _) = NewHost(persist: false);
        var first = host.InstantiatedStackControllers[0];
        // The starting tab is shown without a fade, with its title.
        Assert.Single(host.InstantiatedStackControllers);
        Assert.Equal("Tab 0", first.Title);
        Assert.Equal("TabStack0", first.GameObject.Name);
        Assert.Equal(1f, first.GetComponent<CanvasGroup>()!.Alpha);

        // With game time stopped, the fade can only advance on unscaled time.
        Time.TimeScale = 0f;
        host.SelectTab(1);
        var second = host.InstantiatedStackControllers[1];
        var rect = (RectTransform)second.Transform;
        var group = second.GetComponent<CanvasGroup>()!;
        // It starts from 20 below with alpha 0; its first step already holds one frame's time.
        Assert.InRange(rect.AnchoredPosition.Y, -20f, -18f);
        Assert.InRange(group.Alpha, 0f, 0.1f);
        // The incoming stack goes to the front of the sibling list, before the one that is fading
        // out.
        Assert.Equal(0, second.Transform.GetSiblingIndex());

        Game.StepSeconds(0.25f);
        Assert.InRange(rect.AnchoredPosition.Y, -19f, -1f);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.InRange(((RectTransform)first.Transform).AnchoredPosition.Y, -19.9f, -1f);
        // Together with the earlier 0.25 this makes 0.55 seconds, just past the half-second fade.
        Game.StepSeconds(0.3f);
        Assert.Equal(0f, rect.AnchoredPosition.Y);
        Assert.Equal(1f, group.Alpha);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(-20f, ((RectTransform)first.Transform).AnchoredPosition.Y);
        Assert.Equal(0f, first.GetComponent<CanvasGroup>()!.Alpha);
        // The hide comes first because the old stack's fade is shorter than the new one's.
        Assert.Equal(["hide 0", "show 1"], shown);

        // Back to the first tab: its stack is reused, not made again.
        host.SelectTab(0);
        Game.StepSeconds(0.6f);
        Assert.Same(first, host.InstantiatedStackControllers[0]);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(2, host.InstantiatedStackControllers.Count);
    }

    [Fact]
    public void TheOldStackIsGoneAfterItsShorterFadeOut()
    {
        var (host, _) = NewHost(persist: false);
        var first = host.InstantiatedStackControllers[0];
        host.SelectTab(2);
        Game.StepSeconds(0.28f);
        Assert.True(first.GameObject.ActiveSelf);
        // Still active at 0.28 seconds and gone at 0.33, so the fade-out ends between the two. The
        // new stack is still fading in then, which is why only the hide has been logged.
        Game.StepSeconds(0.05f);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(["hide 0"], shown);
    }

    [Fact]
    public void WithoutAnimationStacksSwitchAtOnce()
    {
        var (host, _) = NewHost(animation: TabBarScreenAnimationType.None, persist: false);
        host.SelectTab(1);
        host.SelectTab(0);
        var first = host.InstantiatedStackControllers[0];
        var second = host.InstantiatedStackControllers[1];
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        // The canvas group is needed only for fading, so this mode does not add one.
        Assert.Null(second.GetComponent<CanvasGroup>());
        // The bar's event and the direct call each run the switch.
        Assert.Equal(["hide 0", "hide 0", "show 1", "hide 1", "show 0", "hide 1", "show 0"], shown);
    }

    [Fact]
    public void TurningToPortraitSwapsTheBarsAndMovesTheStacks()
    {
        var portrait = new List<bool>();
        var (host, bar) = NewHost(persist: false, configure: h =>
        {
            h.sameTabBarForAllOrientations = false;
            var other = NewBar(h.Transform, 3, "Tall");
            h.tabBarPortrait = other;
            var tall = new GameObject("TallScreens", typeof(RectTransform));
            tall.Transform.SetParent(h.Transform, false);
            h.screensContainerPortrait = (RectTransform)tall.Transform;
            h.TabBarOrientationChangedToPortrait += portrait.Add;
        });
        Assert.False(host.isPortrait);
        // The orientation is reported once at the start, even though it has not changed.
        Assert.Equal([false], portrait);
        Assert.True(bar.GameObject.ActiveSelf);
        var stack = host.InstantiatedStackControllers[0];
        // Taller than wide, which is what makes the host switch to its portrait bar and container.
        Engine.Screen.SetVirtual(720, 1280);
        Game.Step(2);
        Assert.True(host.isPortrait);
        Assert.Equal([false, true], portrait);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.True(host.tabBarPortrait!.GameObject.ActiveSelf);
        // The existing stack is moved to the portrait container rather than made again.
        Assert.Same(host.screensContainerPortrait, stack.Transform.Parent);
    }

    [Fact]
    public void ABadgeDrivenByItsAnimatorParameterIsShownAndHiddenAtOnce()
    {
        var go = new GameObject("Badge", typeof(RectTransform));
        go.Transform.SetParent(Canvas.Transform, false);
        // The mark is a child with its own animator, so hiding it leaves the badge object itself
        // active.
        var image = new GameObject("Mark", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        image.Transform.SetParent(go.Transform, false);
        var animator = image.GameObject.AddComponent<Animator>();
        animator.Controller = Content.Load<AnimatorController>("badge");
        var badge = go.AddComponent<TabBarItemBadge>();
        badge.image = image;
        badge.animator = animator;
        badge.animationParameter = "Count";
        badge.shownOnStart = true;
        Game.Step();
        badge.Show(3);
        // The number passed to Show goes into the animator parameter and the state changes at
        // once, before a frame has run.
        Assert.Equal(3, animator.GetInteger("Count"));
        Assert.Equal(TabBarItemBadge.TabBarItemState.Shown, badge.CurrentState);
        // The visible scale follows only as the animator runs, hence the extra frames and the
        // tolerance of 0.2.
        Game.Step(3);
        Assert.Equal(1f, image.Transform.LocalScale.X, 0.2f);
        // Zero in the parameter is what sends the animator to its hidden pose, where the scale is
        // 0.
        badge.Hide(0);
        Assert.Equal(0, animator.GetInteger("Count"));
        Assert.Equal(TabBarItemBadge.TabBarItemState.Hidden, badge.CurrentState);
        Game.Step(3);
        Assert.Equal(0f, image.Transform.LocalScale.X);
        // Without animation the badge's image object is simply switched.
        badge.Show(false);
        // A bool argument picks the overload that says whether to animate, unlike the count passed
        // above.
        Assert.Equal(TabBarItemBadge.TabBarItemState.Shown, badge.CurrentState);
        badge.Hide(false);
        Assert.False(image.GameObject.ActiveSelf);
    }
}
