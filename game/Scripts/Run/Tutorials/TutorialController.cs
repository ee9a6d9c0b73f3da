using Engine;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// Decides whether and how a tutorial is shown: the register of highlight targets (foci) by tutorial, the saved
/// flags of the tutorials shown, and the notifications of the item tutorials. One instance, made on first use.
/// </summary>
public class TutorialController
{
    public const string FirstEquipmentNotificationId = "TutorialFirstEquipment";
    public const string FirstItemPartNotificationId = "TutorialFirstItemPart";
    public const string FuelUpgradeObjectName = "jetpack_t_0";

    /// <summary>Shows every tutorial again, shown before or not (a development switch).</summary>
    public static bool Debug_AlwaysShowTutorials;

    static TutorialController? instance;
    readonly Dictionary<TutorialId, TutorialFocus> foci = new();

    public static TutorialController Instance => instance ??= new TutorialController();

    public static void ClearInstance() => instance = null;

    /// <summary>The focus registered for the tutorial, if any.</summary>
    public TutorialFocus? FocusFor(TutorialId id) => foci.TryGetValue(id, out var focus) && focus != null ? focus : null;

    /// <summary>Registers the focus under its tutorial, replacing an earlier one; one of <see cref="TutorialId.None"/> is ignored.</summary>
    public void AddFocus(TutorialFocus focus)
    {
        if (focus == null || focus.TutorialId == TutorialId.None) return;
        foci[focus.TutorialId] = focus;
    }

    /// <summary>Removes the entry under the focus's tutorial, whichever focus it holds.</summary>
    public void RemoveFocus(TutorialFocus focus)
    {
        if (focus is not null) foci.Remove(focus.TutorialId);
    }

    static VellGameProgress? Record => MainController.Progress?.CurrentProgress;

    public bool WasTutorialShown(TutorialId id) => Record is { } record && record.TutorialsShown.TryGetValue(id, out bool shown) && shown;

    public void SetTutorialShown(TutorialId id)
    {
        if (Record is { } record) record.TutorialsShown[id] = true;
    }

    /// <summary>
    /// Shows the tutorial: false only when it is skipped as shown before. The item tutorials show their notification
    /// with the item; the others highlight their registered focus and show its notification, if it names one.
    /// </summary>
    /// <exception cref="ArgumentException">An item tutorial without an item.</exception>
    public bool ShowTutorial(TutorialId id, bool showOnce, object? metaData)
    {
        if (!Debug_AlwaysShowTutorials && showOnce && WasTutorialShown(id)) return false;
        switch (id)
        {
            case TutorialId.FirstNewEquipment:
                showItemTutorial(id, FirstEquipmentNotificationId, metaData, item =>
                {
                    SetTutorialShown(id);
                    MainController.Game.OrNull()?.quit(MainTabsSection.Workbench, item);
                });
                return true;
            case TutorialId.FirstNewItemPart:
                showItemTutorial(id, FirstItemPartNotificationId, metaData, _ => SetTutorialShown(id));
                return true;
        }
        if (id == TutorialId.PurchaseFuelUpgrade && FocusFor(id) == null && EquipmentManager.Instance.HasAvailableUpgrades) registerFuelUpgradeFocus();
        var focus = FocusFor(id);
        if (focus == null) return true;
        focus.Focus();
        if (string.IsNullOrEmpty(focus.NotificationId)) return true;
        var payload = NotificationPayload.Create([LocalizationHelper.GetText(focus.LocalizationKeyMessage)], null, [LocalizationHelper.GetText(focus.LocalizationKeyCTA)]);
        payload.AnchorOffset = focus.NotificationAnchorOffset;
        NotificationController.Instance.ShowNotification(focus.NotificationId, _ => finish(focus, id, false), _ => finish(focus, id, true), payload, dismissCurrent: true);
        return true;
    }

    void finish(TutorialFocus focus, TutorialId id, bool action)
    {
        if (focus != null) focus.Restore();
        SetTutorialShown(id);
        if (!action || focus == null) return;
        var button = focus.GetComponentInChildren<UIButton>();
        if (button == null) return;
        button.Submit();
        Engine.UI.Events.EventSystem.Current.OrNull()?.SetSelected(null);
    }

    void showItemTutorial(TutorialId id, string notificationId, object? metaData, Action<Item> onAction)
    {
        if (metaData is not Item item) throw new ArgumentException("The tutorial " + id + " needs the item it shows.", nameof(metaData));
        var payload = new NotificationPayload { MetaData = new TutorialNotificationItemMetaData { EquipmentId = item.Id, ItemType = item.ItemType } };
        NotificationController.Instance.ShowNotification(notificationId, null, _ => onAction(item), payload);
    }

    static void registerFuelUpgradeFocus()
    {
        var jetpack = GameObject.Find(FuelUpgradeObjectName);
        if (jetpack == null) return;
        var views = jetpack.GetComponentsInChildren<TutorialFocus>(includeInactive: true);
        if (views.Length < 2) return;
        views[1].TutorialId = TutorialId.PurchaseFuelUpgrade;
        Instance.AddFocus(views[1]);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        instance = null;
        Debug_AlwaysShowTutorials = false;
    }
}
