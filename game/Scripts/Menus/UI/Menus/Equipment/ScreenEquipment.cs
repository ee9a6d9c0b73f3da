/*
 * Fills the older equipment screen with rows, each showing one item category from
 * EquipmentManager, and steers the scrolling between them. Start collects or creates the rows,
 * sets them up and then listens to their Focused and Opened events. Those handlers remember the
 * focused row and scroll the pager to it, and the remembered row is also the one that the Cancel
 * input acts on. OnDestroy takes back the input listener and the row handlers.
 */
using System.Numerics;
using Engine.UI;
using Tarnwick.Controls;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// The older equipment screen: a vertical pager of five category rows (armour, jetpacks, companions, skins,
/// exhausts) that scrolls the focused row into view; "Cancel" closes the focused row's open details.
/// </summary>
public class ScreenEquipment : NavigationScreenTweened
{
    public const string CancelAction = "Cancel";

    public PagingScrollRect? EquipmentScrollRect;
    public DeprecatedEquipmentView? EquipmentViewPrefab;
    public List<DeprecatedEquipmentView> EquipmentViews = new();
    DeprecatedEquipmentView? focusedEquipmentView;
    InputController? input;
    readonly Action<ActionContext> onCancel;
    readonly Action<DeprecatedEquipmentView> onFocused;
    readonly Action<DeprecatedEquipmentView> onOpened;

    public ScreenEquipment()
    {
        onCancel = onInputActionChange;
        onFocused = onEquipmentViewFocused;
        onOpened = onEquipmentViewOpened;
    }

    public DeprecatedEquipmentView? FocusedView => focusedEquipmentView;

    protected override void Start()
    {
        base.Start();
        input = InputController.Instance;
        if (input != null) input.AddListener(CancelAction, ActionMap.UI, ActionState.Performed, onCancel);
        // The order found in the hierarchy decides which category a row gets, since the setup
        // below goes by index. Inactive rows count too; with three present, two more are created
        // from the prefab.
        EquipmentViews = [.. GetComponentsInChildren<DeprecatedEquipmentView>(includeInactive: true)];
        var content = EquipmentScrollRect != null ? EquipmentScrollRect.Content : null;
        while (EquipmentViews.Count < 5 && EquipmentViewPrefab != null && content != null)
        {
            var row = Instantiate(EquipmentViewPrefab, content);
            row.GameObject.SetActive(true);
            row.Screen = this;
            EquipmentViews.Add(row);
        }
        // Without a prefab or scroll content the list can stay short; no row is then filled or
        // listened to.
        if (EquipmentViews.Count < 5) return;
        var manager = EquipmentManager.Instance;
        EquipmentViews[0].Setup<ArmorItem, ArmorItem.Stats>(manager.Armor);
        EquipmentViews[1].Setup<JetpackItem, JetpackItem.Stats>(manager.Jetpacks);
        EquipmentViews[2].Setup<CompanionItem, CompanionItem.Stats>(manager.Companions);
        EquipmentViews[3].Setup<SkinItem, SkinItem.Stats>(manager.Skins);
        EquipmentViews[4].Setup<ExhaustItem, ExhaustItem.Stats>(manager.Exhausts);
        // Subscribed before the first button is selected below, so that a focus event raised by
        // that selection is heard.
        foreach (var row in EquipmentViews)
        {
            row.Focused += onFocused;
            row.Opened += onOpened;
        }
        var first = EquipmentViews[0].GetFirstItemButton();
        var system = Engine.UI.Events.EventSystem.Current;
        if (first != null && system != null) system.SetSelected(first);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (input != null) input.RemoveListener(CancelAction, ActionMap.UI, ActionState.Performed, onCancel);
        input = null;
        foreach (var row in EquipmentViews)
        {
            if (row == null) continue;
            row.Focused -= onFocused;
            row.Opened -= onOpened;
        }
    }

    public void ScrollToEquipmentView(DeprecatedEquipmentView row)
    {
        var pager = EquipmentScrollRect;
        var content = pager != null ? pager.Content : null;
        if (pager == null || content == null || content.ChildCount == 0) return;
        // Positions run from 1 at the top to 0 at the bottom. Of five children, child 0 goes to
        // (0, 1), child 4 to (0, 0), and those between are scrolled to by their transform. A lone
        // child counts as the first.
        if (content.GetChild(0) == row.Transform) pager.ScrollToPosition(new Vector2(0, 1), true, null);
        else if (content.GetChild(content.ChildCount - 1) == row.Transform) pager.ScrollToPosition(Vector2.Zero, true, null);
        else pager.ScrollToChild((RectTransform)row.Transform, true, null);
    }

    void onEquipmentViewFocused(DeprecatedEquipmentView row)
    {
        focusedEquipmentView = row;
        ScrollToEquipmentView(row);
    }

    void onEquipmentViewOpened(DeprecatedEquipmentView row)
    {
        // A row that opens without having the focus must not pull the pager away from the focused
        // one.
        if (row == focusedEquipmentView) ScrollToEquipmentView(row);
    }

    /// <summary>"Cancel" closes the focused row while it is open or opening.</summary>
    public void onInputActionChange(ActionContext context)
    {
        // The listener is registered for the performed Cancel only, but the method is public, so
        // it checks both again.
        if (!context.Performed || context.Name != CancelAction) return;
        var row = focusedEquipmentView;
        if (row != null && (row.IsOpen || row.IsOpening)) row.CloseDetails();
    }
}
