using Engine;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// One tab of the workbench: the items of one kind as a centred row of item views in a scroll view, one of them
/// selected for the gamepad; it equips the item the player picks and hands the views the selection of their rows.
/// Each view remembers its item's place in the kind's full list, which equipping addresses.
/// </summary>
public class WorkbenchSectionScreen : NavigationScreenTweened, IInputPerformedListener
{
    public ItemType equipmentType;
    public WorkbenchItemMainView? itemView;
    public List<WorkbenchItemView> itemViews = new();
    public HorizontalLayoutGroup? container;
    public WorkbenchItemUpgradeView? upgradeView;
    public ScrollRectScrollable? scrollRectScrollable;
    public int selected = -1;
    public ItemType itemType;

    // The full-list index of the item of each view, in view order.
    readonly List<int> itemIndices = new();
    readonly Action<WorkbenchItemView, WorkbenchItemStatView?> selectionUpdate;
    readonly Func<WorkbenchItemView, bool> tryEquip;
    bool listening;

    public WorkbenchSectionScreen()
    {
        selectionUpdate = updateButtonSelection;
        tryEquip = onTryEquip;
    }

    /// <summary>The full-list index of the item the view at <paramref name="viewIndex"/> shows.</summary>
    public int ItemIndexOf(int viewIndex) => viewIndex >= 0 && viewIndex < itemIndices.Count ? itemIndices[viewIndex] : -1;

    protected override void willShow(bool animated)
    {
        base.willShow(animated);
        setup();
    }

    protected override void didShow(bool animated)
    {
        base.didShow(animated);
        var input = InputController.Instance;
        if (input != null)
        {
            input.AddUIListener(InputActionHelper.Equip, this);
            listening = true;
        }
    }

    protected override void willHide(bool animated)
    {
        base.willHide(animated);
        removeListener();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var view in itemViews)
            if (view != null && view.TryEquipItem == tryEquip) view.TryEquipItem = null;
        removeListener();
    }

    void removeListener()
    {
        if (!listening) return;
        listening = false;
        InputController.Instance.OrNull()?.RemoveUIListener(InputActionHelper.Equip, this);
    }

    public void Submit()
    {
        if (selected < 0 || selected >= itemViews.Count) return;
        if (itemViews[selected] is WorkbenchItemMainView main) main.OnEquip(null);
    }

    public bool IsInteractable => true;

    public void setup()
    {
        var manager = EquipmentManager.Instance;
        var progress = EquipmentManager.CurrentProgress;
        switch (equipmentType)
        {
            case ItemType.Jetpack: itemType = equipmentType; setup<JetpackItem, JetpackItem.Stats>(manager.Jetpacks, progress?.EquippedJetpackId); break;
            case ItemType.Armor: itemType = equipmentType; setup<ArmorItem, ArmorItem.Stats>(manager.Armor, progress?.EquippedArmorId); break;
            case ItemType.Companion: itemType = equipmentType; setup<CompanionItem, CompanionItem.Stats>(manager.Companions, progress?.EquippedCompanionId); break;
            case ItemType.Skin: itemType = equipmentType; setup<SkinItem, SkinItem.Stats>(manager.Skins, progress?.EquippedSkinId); break;
            case ItemType.Exhaust: itemType = equipmentType; setup<ExhaustItem, ExhaustItem.Stats>(manager.Exhausts, progress?.EquippedExhaustId); break;
        }
    }

    /// <summary>The inset that centres the first and last view: half the spare width, halves rounded to even.</summary>
    public static int CentringInset(float viewportWidth, float viewWidth) => (int)Math.Round((viewportWidth - viewWidth) * 0.5f, MidpointRounding.ToEven);

    void setup<T, E>(List<T> items, string? equippedId) where T : Item where E : struct, Enum
    {
        if (itemView == null) return;
        itemView.GameObject.SetActive(false);
        var parent = itemView.Transform.Parent;
        // A second listing replaces the clones of the first.
        foreach (var old in itemViews)
        {
            if (old == null || old == itemView) continue;
            old.requestSelectionUpdate -= selectionUpdate;
            DestroyImmediate(old.GameObject);
        }
        itemView.requestSelectionUpdate -= selectionUpdate;
        itemViews = new List<WorkbenchItemView>();
        itemIndices.Clear();

        var viewport = scrollRectScrollable.OrNull()?.Viewport;
        if (container != null && viewport != null)
        {
            int inset = CentringInset(viewport.Rect.Width, ((RectTransform)itemView.Transform).Rect.Width);
            var padding = container.Padding;
            padding.Left = inset;
            padding.Right = inset;
            container.Padding = padding;
        }

        var manager = EquipmentManager.Instance;
        var kind = Item.GetItemType<T>();
        for (int i = 0; i < items.Count; i++)
        {
            var listed = items[i];
            if (listed.IsHiddenInWorkshop) continue;
            var (found, itemProgress) = manager.GetPlayerItem<T>(listed.Id);
            var item = found ?? listed;
            var qualities = new List<WorkbenchPartQuality>();
            foreach (var part in item.UnlockPartsRequired)
            {
                var (quality, unlocked) = itemProgress.GetQualityUnlocked(part.Id);
                qualities.Add(new WorkbenchPartQuality(quality, unlocked, part.UnlockPartSprite, item.Id, kind, part.Id));
            }
            int position = itemViews.Count;
            bool equipped = item.Id == equippedId;
            if (equipped && selected < 0) selected = position;
            WorkbenchItemMainView view;
            if (position == 0) view = itemView;
            else
            {
                view = Instantiate(itemView, parent);
                view.Transform.SetSiblingIndex(itemView.Transform.GetSiblingIndex() + position);
            }
            view.GameObject.Name = item.Id;
            itemViews.Add(view);
            itemIndices.Add(i);
            view.requestSelectionUpdate += selectionUpdate;
            view.TryEquipItem = tryEquip;
            view.SetItem<T, E>(item, qualities, item.Icon, item.IconTint, getItemLocked(item), equipped, itemProgress.GetTotalQuality());
        }
        // Only the template stays hidden when nothing is listed.
        foreach (var view in itemViews) view.GameObject.SetActive(true);
        var scroll = scrollRectScrollable.OrNull();
        var content = scroll?.ScrollRect.OrNull()?.Content;
        if (content != null) Layout.RebuildNow(content);
        if (itemViews.Count == 0)
        {
            selected = -1;
            return;
        }
        selected = Math.Clamp(selected, 0, itemViews.Count - 1);
        if (scroll != null) scroll.ScrollTo((RectTransform)itemViews[selected].Transform, false);
    }

    public void NavigateItems(System.Numerics.Vector2 direction)
    {
        if (itemViews.Count == 0) return;
        int before = selected;
        if (direction.X > 0 && selected < itemViews.Count - 1) selected++;
        else if (direction.X < 0 && selected > 0) selected--;
        scrollRectScrollable.OrNull()?.ScrollTo((RectTransform)itemViews[selected].Transform, true);
        if (selected != before) updateButtonSelection(itemViews[selected], null);
    }

    /// <summary>An action's way to <see cref="NavigateItems(System.Numerics.Vector2)"/>: the horizontal navigation of the section.</summary>
    public void NavigateItems(ActionContext context)
    {
        if (context.Performed) NavigateItems(context.ReadValue<System.Numerics.Vector2>());
    }

    /// <summary>Selects the selected view's first row still for sale again (a tab shown once more).</summary>
    public void RefreshSelection()
    {
        if (selected >= 0 && selected < itemViews.Count) updateButtonSelection(itemViews[selected], null);
    }

    public void onItemSelectButtonClick(WorkbenchItemSelectButton selectButton) => selected = selectButton.Index;

    /// <summary>Selects the upgrade button of the first row at or after the given one that can still be bought, else the last one before it.</summary>
    public void updateButtonSelection(WorkbenchItemView itemView, WorkbenchItemStatView? previouslySelectedStatView)
    {
        if (selected < 0 || selected >= itemViews.Count || itemViews[selected] != itemView) return;
        var system = Engine.UI.Events.EventSystem.Current;
        if (system != null) system.SetSelected(null);
        var helper = InputDeviceHelper.Instance;
        if (helper != null && helper.CurrentScheme == ControlScheme.Touch) return;
        var row = SelectionCandidate(itemView.StatViews, previouslySelectedStatView);
        if (row?.UpgradeButton is { } button && button != null && system != null) system.SetSelected(button.GameObject);
    }

    /// <summary>The first row not at its maximum at or after <paramref name="previous"/> (the first row without one), else the last such row before it.</summary>
    public static WorkbenchItemStatView? SelectionCandidate(List<WorkbenchItemStatView> rows, WorkbenchItemStatView? previous)
    {
        int start = previous != null ? rows.IndexOf(previous) : 0;
        WorkbenchItemStatView? candidate = null;
        for (int k = 0; k < rows.Count; k++)
        {
            if (rows[k] == null || rows[k].Max || !rows[k].GameObject.ActiveSelf) continue;
            candidate = rows[k];
            if (k >= start) break;
        }
        return candidate;
    }

    /// <summary>With a gamepad only the selected view equips; the equipped view before it becomes equippable.</summary>
    public bool onTryEquip(WorkbenchItemView itemView)
    {
        var helper = InputDeviceHelper.Instance;
        if (helper != null && helper.CurrentScheme == ControlScheme.GamePad && (selected < 0 || selected >= itemViews.Count || itemViews[selected] != itemView)) return false;
        for (int k = 0; k < itemViews.Count; k++)
        {
            var view = itemViews[k];
            if (view == itemView) EquipmentManager.Instance.Equip(itemType, itemIndices[k], setHighestPossibleStats: true);
            else if (view.ItemState == ItemState.Equipped) view.SetItemState(ItemState.Equippable);
        }
        return true;
    }

    /// <summary>Locked while fewer parts are collected than the item requires.</summary>
    public static bool getItemLocked(Item item)
    {
        var progress = EquipmentManager.CurrentProgress;
        if (progress == null) return item.UnlockPartsRequired.Count != 0;
        var itemProgress = progress.GetItemProgress(item.ItemType, item.Id).Progress;
        int unlocked = itemProgress != null ? itemProgress.UnlockedPartsQuality.Count : 0;
        return item.UnlockPartsRequired.Count != unlocked;
    }
}
