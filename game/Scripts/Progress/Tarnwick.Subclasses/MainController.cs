using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The game's hub: the localization hooks, the last steps of start-up (ads, shop), the equipment clean-up before
/// a reset and the one way into the main menu with a chosen tab or item. The static accessors give null when the
/// hub or the sub-controller is missing; a sub-controller of another class is an invalid-cast failure.
/// </summary>
public class MainController : MainController<VellGameProgress, VellGameSession, AchievementController, GameController>
{
    public const string TabWorkbench = Tags.TabWorkbench;
    public const string TabShop = Tags.TabShop;

    /// <summary>Tab index the main tab bar opens with; -1 means none.</summary>
    public int StartingTabIndex = -1;
    /// <summary>Tag of the tab the main tab bar opens with when the main menu is loaded fresh.</summary>
    public string? StartingTabTag;
    /// <summary>Item whose kind's workbench tab opens first.</summary>
    public Item? StartingItem;

    public static new MainController? Instance => (MainController?)MainControllerBase.Instance.OrNull();
    public static new ProgressController? Progress => (ProgressController?)Instance?.ProgressController.OrNull();
    public static new SettingsController? Settings => (SettingsController?)Instance?.SettingsController.OrNull();
    public static new GameController? Game => Instance?.GameController.OrNull();
    public static new SceneController? Scene => (SceneController?)Instance?.SceneController.OrNull();

    /// <summary>What the template's data sets on a hub built in code.</summary>
    public void UseSettings(SettingsController settings) => SettingsController = settings;

    protected override void Start()
    {
        base.Start();
        LocalizationHelper.TranslationCallback = Localization.TranslateOrTerm;
    }

    public override async Task Setup()
    {
        LocalizationHelper.SetCurrentLanguage = language =>
        {
            if (!string.IsNullOrEmpty(language)) Localization.CurrentLanguage = language;
        };
        LocalizationHelper.GetCurrentLanguage = () => Localization.CurrentLanguage;
        LocalizationHelper.GetLanguages = () => Localization.Languages;
        await base.Setup();
        var progress = Progress?.CurrentProgress ?? throw new InvalidOperationException("The progress controller made no current progress.");
        progress.AdsLevelFinished = 0;
        ShopSystem.Init(progress.Player!.Wallet, progress.ShopRecord!, 0);
    }

    public override Task Clear()
    {
        EquipmentManager.Instance.Cleanup();
        return base.Clear();
    }

    public void ShowMainMenu(Item item) => showMainMenu(MainTabsSection.Workbench, item);

    public void ShowMainMenu(MainTabsSection section) => showMainMenu(section, null);

    /// <summary>Loads the main menu on the section's tab, or selects the tab when the menu is already the active scene; time scale 1.</summary>
    public void showMainMenu(MainTabsSection section, Item? item)
    {
        StartingItem = item;
        Instance?.InputController.OrNull()?.SwitchToActionMap(Tarnwick.Controls.ActionMap.UI);
        string? tag = TabTag(section);
        var scenes = Scene;
        if (scenes != null && !IsMainMenuActive(scenes))
        {
            StartingTabTag = tag;
            scenes.LoadMainMenu(LoadSceneMode.Single);
        }
        else if (!string.IsNullOrEmpty(tag))
        {
            MainTabBarController.MainTabBar.OrNull()?.SetSelected(tag);
        }
        Time.TimeScale = 1f;
    }

    /// <summary>The tag of the section's tab; none for the campaign, the tab the menu opens on anyway.</summary>
    public static string? TabTag(MainTabsSection section) => section switch
    {
        MainTabsSection.Workbench => Tags.TabWorkbench,
        MainTabsSection.Shop => Tags.TabShop,
        _ => null,
    };

    static bool IsMainMenuActive(SceneController scenes) =>
        scenes.IsSceneActive(scenes.MainMenu) || SceneManager.GetActiveScene().Name == scenes.MainMenu.Name;
}
