/*
 * Keeps two lists in step: NavigationStack holds the live screens and navigationStack their saved
 * names. Push adds to both and Pop removes from both, after which the followers are moved and the
 * preferences rewritten. Setting StackId to a different value starts a restore, which replays the
 * stored names through Push or falls back to pushRoot. Initialize sets StackId for a stack with a
 * root of its own, while OverrideRootNavigationControllers sets it for a root handed in by a
 * caller.
 */
using Engine;
using Engine.ContentSystem;
using Engine.Serialization;
using Engine.Storage;

namespace Tarnwick.Navigation;

/// <summary>
/// A stack of navigation screens: a push covers the top screen and shows the new one, a pop uncovers the one
/// below. The screens' names (without "(Clone)") are kept in the preferences, bottom first, joined by "->", and a
/// later run restores them. Stored names are only looked up as plain resource names; the restore stops at the
/// first one that is not a screen template, keeping the root, and the stored value is rewritten to what loaded.
/// </summary>
public class StackNavigationController : Behaviour
{
    const string Separator = "->";
    const string CloneSuffix = "(Clone)";

    public List<NavigationScreen> NavigationStack = new();
    readonly List<string> navigationStack = new();
    public NavigationScreen? navigationScreen;
    public NavigationScreen? defaultRootNavigationScreen;
    public List<PlatformSpecificNavigationScreen>? platformSpecificRootNavigationScreens = new();
    public string? TitleLocalizationKey;
    public string? Title;
    public bool InitializeOnStart;
    public bool LoadRootOnInit = true;
    public bool UseAnimations = true;
    /// <summary>
    /// Zero or less means no limit. It is applied in restore only, so longer histories are still
    /// saved; with 2, a stored "A-&gt;B-&gt;C" comes back as A and B.
    /// </summary>
    public int LimitSavedNavigationDepth;
    /// <summary>
    /// Read by TabBarController at the end of a fade-out: when true, the whole stack object is
    /// destroyed and a later selection of the tab builds a new one.
    /// </summary>
    public bool DestroyOnHidden;
    string? stackId;
    List<NavigationScreenFollowerObject> followerObjects = new();

    public NavigationScreen? RootNavigationScreen => NavigationScreen.GetPlatformSpecific(platformSpecificRootNavigationScreens, defaultRootNavigationScreen);

    public bool titleLocalizationKeyPresent => !string.IsNullOrEmpty(TitleLocalizationKey);

    public string? StackId
    {
        get => stackId;
        set
        {
            // Assigning the same id again restores nothing. The comparison is ordinal, so a change
            // of case counts as a change.
            bool changed = !string.Equals(stackId, value, StringComparison.Ordinal);
            stackId = value;
            if (changed) restore();
        }
    }

    public NavigationScreen? activeMenu => NavigationStack.Count > 0 ? NavigationStack[^1] : null;

    public bool UserInteractionEnabled
    {
        get
        {
            var top = activeMenu;
            return top != null && top.UserInteractionEnabled;
        }
        set
        {
            var top = activeMenu;
            if (top != null) top.UserInteractionEnabled = value;
        }
    }

    /// <summary>
    /// Built from the object's name and not from StackId, so two stacks on objects of the same name
    /// share one saved history: "Main" gives "nav_Main_navigation_stack".
    /// </summary>
    public string key_navigation_stack => $"nav_{GameObject.Name}_navigation_stack";

    /// <summary>The name a screen is saved under: its object's name without any "(Clone)".</summary>
    public static string SavedName(string objectName) => objectName.Replace(CloneSuffix, "", StringComparison.Ordinal);

    protected override void Start()
    {
        if (InitializeOnStart) Initialize();
    }

    public void Initialize()
    {
        // Gathered before StackId is set, because the setter restores at once and each restored
        // push positions these followers.
        followerObjects = new List<NavigationScreenFollowerObject>(GetComponentsInChildren<NavigationScreenFollowerObject>());
        if (RootNavigationScreen != null && string.IsNullOrEmpty(StackId)) StackId = GameObject.Name;
    }

    public void Push(NavigationScreen newNavigationScreen, bool animated, bool requiresInstantiation = true)
    {
        var screen = requiresInstantiation ? Instantiate(newNavigationScreen) : newNavigationScreen;
        var top = activeMenu;
        if (top != null)
        {
            // A covered screen stays in NavigationStack for Pop to unhide, so it must not be
            // destroyed when its hiding ends.
            top.DestroyOnHidden = false;
            top.Hide(UseAnimations);
        }
        screen.Transform.SetParent(Transform, worldPositionStays: false);
        NavigationStack.Add(screen);
        navigationStack.Add(SavedName(screen.GameObject.Name));
        screen.NavigationController = this;
        screen.Show(animated);
        moveFollowers(animated);
        updateHistory();
    }

    public void Push(GameObject navigationPrefab, bool animated)
    {
        var instance = Instantiate(navigationPrefab);
        var screen = instance.GetComponent<NavigationScreen>();
        if (screen == null)
        {
            Log.Warn($"The template '{navigationPrefab.Name}' has no navigation screen; nothing is pushed.");
            Destroy(instance);
            return;
        }
        // The instance was made here, so it is marked with DestroyOnPopped, and the false below
        // tells the next Push not to instantiate it a second time.
        screen.DestroyOnPopped = true;
        Push(screen, animated, false);
    }

    public void Push(GameObject menuPrefab) => Push(menuPrefab, UseAnimations);

    /// <summary>Pushes a screen template named as a resource; a name that is no screen template pushes nothing and is logged.</summary>
    public void Push(string menuResource, bool animated)
    {
        var template = screenTemplate(menuResource);
        if (template == null)
        {
            Log.Warn($"'{menuResource}' is not a navigation screen template; nothing is pushed.");
            return;
        }
        Push(template, animated);
    }

    public void Push(string menuResource) => Push(menuResource, UseAnimations);

    /// <summary>A plain resource name (no folders, no "..") of a template with a navigation screen, or none.</summary>
    static GameObject? screenTemplate(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal)
            || name.Contains(':') || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || !Content.Exists(name))
            return null;
        try
        {
            var template = Content.LoadTemplate(name);
            return template.GetComponent<NavigationScreen>() != null ? template : null;
        }
        catch (ContentException)
        {
            return null;
        }
    }

    public void Pop(bool animated, NavigationScreen.DidPopDelegate? onPopComplete)
    {
        // The last screen is never popped, and onPopComplete is not called in that case; PopToRoot
        // relies on this to end.
        if (NavigationStack.Count < 2) return;
        var top = NavigationStack[^1];
        NavigationStack.RemoveAt(NavigationStack.Count - 1);
        top.NavigationController = null;
        top.Pop(UseAnimations, onPopComplete);
        navigationStack.RemoveAt(navigationStack.Count - 1);
        NavigationStack[^1].Unhide(animated);
        moveFollowers(animated);
        updateHistory();
    }

    public void Pop(bool animated) => Pop(animated, null);

    public void Pop() => Pop(UseAnimations, null);

    public void PopToRoot(bool animated)
    {
        // Each finished pop calls this again, so screens leave one after another. With A, B, C: C
        // goes, then B, then Pop finds one screen left and returns without a callback, which ends
        // the chain.
        if (navigationStack.Count > 0) Pop(animated, (_, popAnimated) => PopToRoot(popAnimated));
    }

    public void PopToRoot() => PopToRoot(UseAnimations);

    public void OverrideRootNavigationControllers(NavigationScreen? navigationScreen, string? stackId = null)
    {
        // Assigning StackId may already restore saved screens, which is why the root is pushed
        // below only while NavigationStack is still empty.
        if (!string.IsNullOrEmpty(stackId)) StackId = stackId;
        else if (navigationScreen != null) StackId = navigationScreen.GameObject.Name;
        else StackId = GameObject.Name;
        if (defaultRootNavigationScreen != null || navigationScreen == null) return;
        defaultRootNavigationScreen = navigationScreen;
        if (platformSpecificRootNavigationScreens is { Count: > 0 }) platformSpecificRootNavigationScreens = null;
        if (LoadRootOnInit && NavigationStack.Count == 0) Push(RootNavigationScreen!, false, true);
    }

    public void ClearHistory() => Prefs.DeleteKey(key_navigation_stack);

    void moveFollowers(bool animated)
    {
        // Positions count from 0 at the root, so three stacked names give 2.
        foreach (var follower in followerObjects) if (follower != null) follower.SetStackPosition(navigationStack.Count - 1, animated);
    }

    void updateHistory() => Prefs.SetString(key_navigation_stack, string.Join(Separator, navigationStack));

    void restore()
    {
        string stored = Prefs.GetString(key_navigation_stack, "");
        var names = string.IsNullOrEmpty(stored) ? new List<string>() : new List<string>(stored.Split(Separator));
        if (LimitSavedNavigationDepth > 0 && names.Count > LimitSavedNavigationDepth) names.RemoveRange(LimitSavedNavigationDepth, names.Count - LimitSavedNavigationDepth);
        var templates = new List<GameObject>();
        // A single saved name is treated like none, and pushRoot takes over. The count is taken
        // after trimming, so a limit of 1 also leads there.
        if (names.Count >= 2)
        {
            foreach (var name in names)
            {
                var template = screenTemplate(name);
                if (template == null)
                {
                    Log.Warn($"The saved navigation of '{GameObject.Name}' names '{name}', which is no screen template; the restore stops there.");
                    break;
                }
                templates.Add(template);
            }
        }
        if (templates.Count == 0)
        {
            pushRoot();
            return;
        }
        // Push hides the covered screen with UseAnimations, not with its own argument, so the
        // setting is switched off for the replay and put back even if a push throws.
        bool animations = UseAnimations;
        UseAnimations = false;
        try
        {
            foreach (var template in templates) Push(template, false);
        }
        finally
        {
            UseAnimations = animations;
        }
    }

    void pushRoot()
    {
        // With a root configured but LoadRootOnInit off, nothing is pushed and the stored history
        // is left alone. Without a root, a screen found among the children serves as the template;
        // if there is none either, an empty history is written.
        var root = RootNavigationScreen;
        if (root != null)
        {
            if (LoadRootOnInit) Push(root, false, true);
            return;
        }
        var found = GetComponentInChildren<NavigationScreen>();
        if (found != null) Push(found, false, true);
        else updateHistory();
    }
}
