/*
 * Turns tab selections into visible navigation stacks. A click or a cycle action makes the TabBar
 * raise TabBarDidSelectTab, SelectTab does the same from code, and both arrive in didSelectTab,
 * which records the index, hides the other stacks, then creates or shows the chosen one. show and
 * hide either switch the object at once or hand over to fadeScreenControllerFromButton, whose
 * tween finishes in fadeEnded. Start settles the orientation first, because TabBar,
 * ScreensContainer and NavigationBar depend on isPortrait. Stacks and fades are kept in two
 * dictionaries keyed by tab index.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnwick.Controls;
using Tarnwick.Notifications;
using Tarnwick.Platforms;

namespace Tarnwick.Navigation;

/// <summary>
/// Gives every tab of a bar its own navigation stack, created from the tab's template when the tab is first
/// selected, and shows the selected tab's stack: at once, or fading in while it slides up from below, the old one
/// sinking and fading out. It follows its own rectangle's orientation (optional portrait bar, container and title
/// bar), cycles the tabs with two input actions, and can keep the selected tab in the persistent storage. A
/// starting or stored index outside the bar is clamped to it, and the clamped index is what is stored.
/// </summary>
public class TabBarController : Behaviour
{
    public const string PersistentStorageKeyPrefix = "TWK_NAVIGATION_TABBAR_INDEX_";

    static TabBarController? current;

    public TabBar? defaultTabBar;
    public bool sameTabBarForAllOrientations = true;
    public TabBar? tabBarPortrait;
    public string inputActionCyclePrevious = "";
    public ActionMap actionMapCyclePrevious = ActionMap.UI;
    public string InputActionCycleNext = "";
    public ActionMap actionMapCycleNext = ActionMap.UI;
    public bool activeDuringNotification;
    public event Action<bool>? TabBarOrientationChangedToPortrait;
    public bool isPortrait = true;
    public RectTransform? defaultScreensContainer;
    public RectTransform? screensContainerPortrait;
    public NavigationBar? defaultNavigationBar;
    public NavigationBar? navigationBarPortrait;
    public TabBarScreenAnimationType screenAnimationType = TabBarScreenAnimationType.None;
    public float AnimationOffset = 20f;
    public float DurationIn = 0.5f;
    public float DurationOut = 0.3f;
    bool started;
    readonly Dictionary<int, StackNavigationController> instantiatedStackControllers = new();
    /// <summary>
    /// The last fade started for each tab. Entries stay after the tween has ended, so they also
    /// tell which way a tab last went, and a second request in that direction starts no new tween.
    /// </summary>
    readonly Dictionary<int, (Routine? routine, bool fadeIn)> transitionAnimations = new();
    RectTransform? _rectTransform;
    public bool persistBetweenSessions;
    public string tabBarIdentifier = "";
    int _selectedTabIndex;
    bool cycleRegistered;
    /// <summary>
    /// Kept in fields so that unregisterCycle hands RemoveListener the same delegate objects that
    /// were added.
    /// </summary>
    readonly Action<ActionContext> cycleLeftCallback;
    readonly Action<ActionContext> cycleRightCallback;

    public TabBarController()
    {
        cycleLeftCallback = _ => cycleLeft();
        cycleRightCallback = _ => cycleRight();
    }

    /// <summary>The host that started last.</summary>
    public static TabBarController? Current => current.OrNull();

    bool usePortrait => !sameTabBarForAllOrientations && isPortrait;

    public TabBar? TabBar => usePortrait ? tabBarPortrait : defaultTabBar;

    public RectTransform? ScreensContainer => usePortrait ? screensContainerPortrait : defaultScreensContainer;

    public NavigationBar? NavigationBar => usePortrait ? navigationBarPortrait : defaultNavigationBar;

    public bool moveAnimation => screenAnimationType == TabBarScreenAnimationType.FadeFromBottom;

    public string persistentStorageKey => PersistentStorageKeyPrefix + tabBarIdentifier;

    public bool Started => started;

    /// <summary>The stacks created so far, by tab index.</summary>
    public IReadOnlyDictionary<int, StackNavigationController> InstantiatedStackControllers => instantiatedStackControllers;

    /// <summary>
    /// Setting this only records the index, and stores it when persistence is on and platform
    /// services exist; it moves no stack. Use SelectTab to change tabs.
    /// </summary>
    public int selectedTabIndex
    {
        get => _selectedTabIndex;
        set
        {
            _selectedTabIndex = value;
            if (persistBetweenSessions && PlatformServices.Instance != null) PlatformServices.PersistentStorage.SetInt(persistentStorageKey, value);
        }
    }

    RectTransform rectTransform => _rectTransform ??= (RectTransform)Transform;

    /// <summary>
    /// A negative value means no preference, which lets Start use the stored index or 0. A tab
    /// matching startingTabTag takes precedence over it.
    /// </summary>
    protected virtual int startingIndex => -1;

    protected virtual string? startingTabTag => null;

    protected virtual void setupComplete() { }

    /// <summary>
    /// Called straight after activation when stacks switch at once, but only when the fade-in has
    /// ended with FadeFromBottom.
    /// </summary>
    protected virtual void didShowScreenController(int index) { }

    protected virtual void didHideScreenController(int index) { }

    protected override void OnEnable()
    {
        // Does nothing until Start has run, as Start registers by itself; this serves later
        // enables, after OnDisable has removed the listeners.
        if (started) registerCycle();
    }

    protected override void OnDisable() => unregisterCycle();

    protected override void Start()
    {
        current = this;
        if (defaultTabBar == null) defaultTabBar = GetComponentInChildren<TabBar>(includeInactive: true);
        if (defaultTabBar != null) defaultTabBar.TabBarDidSelectTab += didSelectTab;
        if (!sameTabBarForAllOrientations && tabBarPortrait != null) tabBarPortrait.TabBarDidSelectTab += didSelectTab;
        bool wasPortrait = isPortrait;
        isPortrait = measurePortrait();
        // Runs before the bar's Tabs are read: it activates the bar for this orientation, and Tabs
        // fills an empty list from active items only.
        updateOrientation(wasPortrait);

        int index = startingIndex;
        string? tag = startingTabTag;
        var bar = TabBar;
        if (!string.IsNullOrEmpty(tag) && bar != null)
        {
            var tabs = bar.Tabs;
            for (int i = 0; i < tabs.Count; i++)
            {
                if (tabs[i] == null || tabs[i].GameObject.Tag != tag) continue;
                index = i;
                break;
            }
        }
        // Reached with neither a tag match nor a starting index. The stored index may exceed the
        // bar; SelectTab clamps it, so a stored 5 with three tabs selects 2.
        if (index < 0)
        {
            index = 0;
            if (persistBetweenSessions && startingIndex < 0 && !string.IsNullOrEmpty(tabBarIdentifier) && PlatformServices.Instance != null)
                index = PlatformServices.PersistentStorage.GetInt(persistentStorageKey, 0);
        }
        SelectTab(index);
        registerCycle();
        // Set only after the first selection, so size changes during setup do not trigger an
        // orientation switch in OnRectTransformDimensionsChange.
        started = true;
        setupComplete();
    }

    protected override void OnDestroy()
    {
        // A host started later may already have replaced this one, and its claim must survive.
        if (ReferenceEquals(current, this)) current = null;
        if (defaultTabBar != null) defaultTabBar.TabBarDidSelectTab -= didSelectTab;
        if (!sameTabBarForAllOrientations && tabBarPortrait != null) tabBarPortrait.TabBarDidSelectTab -= didSelectTab;
    }

    bool measurePortrait()
    {
        var size = rectTransform.Rect.Size;
        // A square counts as landscape: 400 by 800 is portrait, 600 by 600 is not.
        return size.X < size.Y;
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (!started) return;
        bool wasPortrait = isPortrait;
        isPortrait = measurePortrait();
        if (isPortrait == wasPortrait) return;
        updateOrientation(wasPortrait);
        // The bar now in use keeps its own Selected, so it is brought in line with the current
        // tab. visualOnly raises no event, so didSelectTab does not run and the stacks stay as
        // they are.
        TabBar.OrNull()?.SetSelected(selectedTabIndex, visualOnly: true, byDirectClick: true);
    }

    /// <summary>Selects the tab (clamped to the bar) and shows its stack.</summary>
    public void SelectTab(int index)
    {
        var bar = TabBar;
        if (bar == null) return;
        index = bar.ClampIndex(index);
        bar.SetSelected(index, false, true);
        // SetSelected raises its event only when the index changes, so this call is needed for a
        // tab the bar already has selected, such as tab 0 at start. After a real change
        // didSelectTab has already run through the event and runs a second time here.
        didSelectTab(bar, index, bar.getStackNavigationControllerForTabWithId(index));
    }

    void didSelectTab(TabBar tabBar, int index, StackNavigationController? navigationController)
    {
        index = tabBar.ClampIndex(index);
        selectedTabIndex = index;
        // Hides go first because a fading hide also sets the title, and the chosen tab's own title
        // must be written after it. The keys are copied since a finished fade may remove an entry.
        foreach (var k in new List<int>(instantiatedStackControllers.Keys))
            if (k != index) hide(k);
        if (navigationController == null) return;
        if (instantiatedStackControllers.ContainsKey(index))
        {
            show(index);
            return;
        }
        var container = ScreensContainer;
        var stack = Instantiate(navigationController, container != null ? container : Transform, false);
        if (string.IsNullOrEmpty(stack.Title)) stack.Title = tabBar.GetTitleForTabBarItemAtIndex(index);
        // This sets StackId, which restores the saved screens, and may push the tab's root if none
        // came back. Initialize then finds an id in place and only gathers the followers.
        stack.OverrideRootNavigationControllers(tabBar.GetRootScreenForTabBarItemAtIndex(index));
        stack.GameObject.Name = navigationController.GameObject.Name;
        stack.Initialize();
        stack.Transform.SetAsFirstSibling();
        instantiatedStackControllers[index] = stack;
        if (screenAnimationType == TabBarScreenAnimationType.None) return;
        if (stack.GetComponent<CanvasGroup>() == null) stack.GameObject.AddComponent<CanvasGroup>();
        // No other stack exists to fade against, so this pass only sets the title and leaves the
        // new one in place.
        if (instantiatedStackControllers.Count == 1)
        {
            setTitle(stack);
            return;
        }
        show(index);
    }

    void show(int index)
    {
        if (moveAnimation)
        {
            fadeScreenControllerFromButton(index, true);
            return;
        }
        var stack = instantiatedStackControllers[index];
        stack.GameObject.SetActive(true);
        stack.UserInteractionEnabled = true;
        setTitle(stack);
        didShowScreenController(index);
    }

    void hide(int index)
    {
        if (moveAnimation)
        {
            fadeScreenControllerFromButton(index, false);
            return;
        }
        var stack = instantiatedStackControllers[index];
        stack.UserInteractionEnabled = false;
        stack.GameObject.SetActive(false);
        didHideScreenController(index);
    }

    void fadeScreenControllerFromButton(int index, bool fadeIn)
    {
        if (!instantiatedStackControllers.TryGetValue(index, out var stack) || stack == null) return;
        stack.UserInteractionEnabled = false;
        var rect = (RectTransform)stack.Transform;
        float x = rect.AnchoredPosition.X;
        var group = stack.GetComponent<CanvasGroup>();
        if (transitionAnimations.TryGetValue(index, out var running))
        {
            if (running.fadeIn == fadeIn) return;
            if (running.routine is { IsRunning: true } r) StopRoutine(r);
            transitionAnimations.Remove(index);
        }
        float duration;
        if (fadeIn)
        {
            if (group != null) group.Alpha = 0f;
            rect.AnchoredPosition = new Vector2(x, -AnimationOffset);
            stack.GameObject.SetActive(true);
            duration = DurationIn;
        }
        else duration = DurationOut;
        float offset = AnimationOffset;
        var routine = CoroutineTween.CoroutineQuadOut(this, duration, v =>
        {
            if (rect == null) return;
            // With an offset of 20, a fade-in goes from y -20 at v 0 through -10 at 0.5 to 0 at 1;
            // a fade-out goes from 0 to -20.
            float y = fadeIn ? offset * v - offset : -offset * v;
            if (group != null) group.Alpha = fadeIn ? v : 1f - v;
            rect.AnchoredPosition = new Vector2(x, y);
        }, () => fadeEnded(index, stack, fadeIn));
        transitionAnimations[index] = (routine, fadeIn);
        setTitle(stack);
    }

    void fadeEnded(int index, StackNavigationController stack, bool fadeIn)
    {
        if (stack == null) return;
        if (fadeIn)
        {
            stack.UserInteractionEnabled = true;
            didShowScreenController(index);
            return;
        }
        stack.GameObject.SetActive(false);
        // Once removed, the next selection of the tab creates a stack anew. The entry is already
        // gone when didHideScreenController is called, so an override must not expect to find it.
        if (stack.DestroyOnHidden)
        {
            Destroy(stack.GameObject);
            instantiatedStackControllers.Remove(index);
        }
        didHideScreenController(index);
    }

    void setTitle(StackNavigationController stack)
    {
        string? title = !string.IsNullOrEmpty(stack.TitleLocalizationKey) ? LocalizationHelper.GetText(stack.TitleLocalizationKey)
            : !string.IsNullOrEmpty(stack.Title) ? stack.Title : null;
        // Both bars get the title, so the right one is in place after an orientation change; a
        // stack with neither a key nor a title clears them.
        if (defaultNavigationBar != null) defaultNavigationBar.setTitle(title ?? "");
        if (navigationBarPortrait != null) navigationBarPortrait.setTitle(title ?? "");
    }

    void updateOrientation(bool wasPortrait)
    {
        if (sameTabBarForAllOrientations) return;
        if (defaultTabBar != null) defaultTabBar.GameObject.SetActive(!isPortrait);
        if (tabBarPortrait != null) tabBarPortrait.GameObject.SetActive(isPortrait);
        if (defaultNavigationBar != null) defaultNavigationBar.GameObject.SetActive(!isPortrait);
        if (navigationBarPortrait != null) navigationBarPortrait.GameObject.SetActive(isPortrait);
        var from = isPortrait ? defaultScreensContainer : screensContainerPortrait;
        var to = ScreensContainer;
        if (from != null && to != null)
        {
            // Listed first, because SetParent takes each child out of the container being walked.
            var children = new List<Transform>();
            foreach (Transform child in from) children.Add(child);
            foreach (var child in children) child.SetParent(to, false);
        }
        // Raised after bars and screens have moved, but before OnRectTransformDimensionsChange
        // updates the new bar's selection.
        if (isPortrait != wasPortrait) TabBarOrientationChangedToPortrait?.Invoke(isPortrait);
    }

    void registerCycle()
    {
        var input = InputController.Instance;
        // Without an input controller cycleRegistered stays false, so a later enable tries again;
        // when it is true, the listeners are not added twice.
        if (input == null || cycleRegistered) return;
        if (!string.IsNullOrWhiteSpace(inputActionCyclePrevious)) input.AddListener(inputActionCyclePrevious, actionMapCyclePrevious, ActionState.Performed, cycleLeftCallback);
        if (!string.IsNullOrWhiteSpace(InputActionCycleNext)) input.AddListener(InputActionCycleNext, actionMapCycleNext, ActionState.Performed, cycleRightCallback);
        cycleRegistered = true;
    }

    void unregisterCycle()
    {
        var input = InputController.Instance;
        if (input == null || !cycleRegistered) return;
        if (!string.IsNullOrWhiteSpace(inputActionCyclePrevious)) input.RemoveListener(inputActionCyclePrevious, actionMapCyclePrevious, ActionState.Performed, cycleLeftCallback);
        if (!string.IsNullOrWhiteSpace(InputActionCycleNext)) input.RemoveListener(InputActionCycleNext, actionMapCycleNext, ActionState.Performed, cycleRightCallback);
        cycleRegistered = false;
    }

    void cycleLeft()
    {
        // Cycling is ignored while a notification is shown, unless activeDuringNotification is
        // set. The bar reports the change through its event, which leads to didSelectTab.
        if (activeDuringNotification || !NotificationController.IsNotificationShown) TabBar.OrNull()?.SelectPreviousTab();
    }

    void cycleRight()
    {
        if (activeDuringNotification || !NotificationController.IsNotificationShown) TabBar.OrNull()?.SelectNextTab();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => current = null;
}
