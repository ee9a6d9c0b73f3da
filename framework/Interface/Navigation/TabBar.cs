using Engine;

namespace Tarnwick.Navigation;

/// <summary>
/// A row of tab items, one selected. A click on an item selects it; code may select by index or tag or step to the
/// next and previous tab (wrapping only with <see cref="allowCycle"/>), and a step plays the interface click sound.
/// An index outside the items is clamped to them.
/// </summary>
public class TabBar : Behaviour
{
    public delegate void TabBarDidSelectTabDelegate(TabBar tabBar, int tabIndex, StackNavigationController? navigationController);

    public List<TabBarItem>? _tabBarItems;
    public int Selected;
    public bool allowCycle;
    public event TabBarDidSelectTabDelegate? TabBarDidSelectTab;
    readonly List<TabBarItem> hooked = new();

    /// <summary>The items; refilled from the active items under the bar, in hierarchy order, when empty.</summary>
    public List<TabBarItem> Tabs
    {
        get
        {
            if (_tabBarItems == null || _tabBarItems.Count == 0)
                _tabBarItems = new List<TabBarItem>(GetComponentsInChildren<TabBarItem>());
            return _tabBarItems;
        }
    }

    /// <summary>The index clamped to the items: 0 for an empty bar.</summary>
    public int ClampIndex(int index)
    {
        int count = Tabs.Count;
        return count == 0 ? 0 : Math.Clamp(index, 0, count - 1);
    }

    protected override void Start()
    {
        var tabs = Tabs;
        foreach (var item in tabs)
        {
            if (item == null) continue;
            item.Clicked += onItemClicked;
            hooked.Add(item);
        }
        if (tabs.Count == 0) return;
        Selected = ClampIndex(Selected);
        tabs[Selected].Focus(false);
    }

    protected override void OnDestroy()
    {
        foreach (var item in hooked)
            if (item != null) item.Clicked -= onItemClicked;
        hooked.Clear();
    }

    void onItemClicked(TabBarItem item)
    {
        int index = Tabs.IndexOf(item);
        if (index >= 0) SetSelected(index, false, true);
    }

    public void SetSelected(int index, bool visualOnly = false, bool byDirectClick = true)
    {
        var tabs = Tabs;
        if (tabs.Count == 0)
        {
            Selected = 0;
            return;
        }
        index = ClampIndex(index);
        if (index != Selected || visualOnly)
        {
            int previous = ClampIndex(Selected);
            if (tabs[previous] != null) tabs[previous].LoseFocus(!visualOnly);
            var item = tabs[index];
            if (item != null) item.Focus(!visualOnly);
            if (!visualOnly) TabBarDidSelectTab?.Invoke(this, index, item != null ? item.StackNavigationController : null);
            if (!byDirectClick) playClick();
        }
        Selected = index;
    }

    static void playClick()
    {
        var clip = CoreSettings.Instance.UISettings.AudioClipClick;
        if (clip != null) AudioSourceCache.OneShotSound(clip, 1f, 1f, AudioSourceCache.Mixer.UI);
    }

    /// <summary>Selects the first item whose object carries the tag; no match, no change.</summary>
    public void SetSelected(string tag)
    {
        var tabs = Tabs;
        for (int i = 0; i < tabs.Count; i++)
        {
            if (tabs[i] == null || tabs[i].GameObject.Tag != tag) continue;
            SetSelected(i, false, true);
            return;
        }
    }

    public void SelectNextTab()
    {
        int last = Tabs.Count - 1;
        if (last < 0) return;
        if (Selected < last) SetSelected(Selected + 1, false, false);
        else if (allowCycle) SetSelected(0, false, false);
    }

    public void SelectPreviousTab()
    {
        int last = Tabs.Count - 1;
        if (last < 0) return;
        if (Selected > 0) SetSelected(Selected - 1, false, false);
        else if (allowCycle) SetSelected(last, false, false);
    }

    TabBarItem? itemAt(int index) => index >= 0 && index < Tabs.Count ? Tabs[index] : null;

    public StackNavigationController? getStackNavigationControllerForTabWithId(int index) => itemAt(index).OrNull()?.StackNavigationController;

    public string? GetTitleForTabBarItemAtIndex(int index) => itemAt(index).OrNull()?.Title;

    public NavigationScreen? GetRootScreenForTabBarItemAtIndex(int index) => itemAt(index).OrNull()?.RootScreen;
}
