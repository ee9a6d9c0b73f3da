using Engine;

namespace Vell;

/// <summary>The main menu's tab bar; <see cref="MainTabBar"/> is the one on screen.</summary>
public class MainTabBarController : Behaviour
{
    public static MainTabBarController? MainTabBar { get; private set; }

    public string? SelectedTag { get; private set; }

    protected override void Awake() => MainTabBar = this;

    /// <summary>Opens the tab the main controller asks for, then clears the request.</summary>
    protected override void Start()
    {
        var main = MainController.Instance;
        if (main == null) return;
        if (!string.IsNullOrEmpty(main.StartingTabTag)) SetSelected(main.StartingTabTag);
        main.StartingTabIndex = -1;
        main.StartingTabTag = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(MainTabBar, this)) MainTabBar = null;
    }

    public void SetSelected(string tag) => SelectedTag = tag;
}
