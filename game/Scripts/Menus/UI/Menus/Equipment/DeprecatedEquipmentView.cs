/*
 * Runs one row of the equipment screen for a single item type. Setup builds the stat rows and item
 * buttons and must run before the rest has anything to work on. From then on the scroll view's
 * focus drives the selection: childFocusChanged calls setSelected, and updateValues redraws parts,
 * stats, lock and equip state from the current progress. Clicks, stat changes, unlocks and part
 * upgrades arrive through delegates and go on to EquipmentManager and ShopSystem. Height changes
 * run as routines whose handles tell ToggleDetails which way to reverse; the rarity toggle stops
 * them and plays its own.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// One category row of the older equipment screen: a pager of item buttons, the selected item's stat rows and
/// parts, a rarity area and an equip button. The details open and close with a height animation.
/// </summary>
public class DeprecatedEquipmentView : Behaviour
{
    /// <summary>
    /// The single states are separate bits so that one mask can test a pair: 1 | 2 = 3 covers the
    /// hidden half and 4 | 8 = 12 the shown half. ToggleRarityDetails also relies on the hidden
    /// half being below 4.
    /// </summary>
    [Flags]
    public enum RarityToggleState
    {
        Hidden = 1,
        Hiding = 2,
        Shown = 4,
        Showing = 8,
        HiddenOrHiding = 3,
        ShownOrShowing = 12,
    }

    public ScreenEquipment? Screen;
    public PagingScrollRect? ItemsScrollView;
    public EquipmentSelectButton? ButtonPrefab;
    public UIButton? EquipButton;
    public EquipmentStatsElement? StatsElementPrefab;
    public TextLabel? CountText;
    public RectTransform? SelectionArea;
    public RectTransform? DetailsArea;
    public RectTransform? RarityArea;
    public Animator? RarityIconSwitchAnimator;
    public Sprite?[] JetpackStatIcons = [];
    public Sprite?[] ArmorStatIcons = [];
    public Sprite?[] CompanionStatIcons = [];
    public RectTransform? UpgradeButton;
    Vector2 upgradeButtonInitialSize;

    /// <summary>The upgrade button's size on the first frame.</summary>
    public Vector2 UpgradeButtonInitialSize => upgradeButtonInitialSize;
    public EquipmentUpgradePart? UpgradePartPrefab;
    public RectTransform? UpgradePartsContainer;
    public GameObject? NoUpgradePartsNotice;
    /// <summary>
    /// Holds the views found under the container in Setup plus those refreshParts adds; it can be
    /// longer than the selected item's part list.
    /// </summary>
    List<EquipmentUpgradePart> upgradeParts = new();
    public TextLabel? TitleTextMesh;
    RarityToggleState rarityToggleState = RarityToggleState.Hidden;
    public RectTransform? RarityDetailsArea;
    public RectTransform? HelpArea;
    public float DetailOpenDuration = 0.7f;
    public float DetailCloseDuration = 0.7f;
    public bool AllowToggleInfo = true;
    ItemType type;
    public event Action<DeprecatedEquipmentView>? Focused;
    public event Action<DeprecatedEquipmentView>? Opened;
    /// <summary>
    /// The rarity area's size at the end of Setup, the base from which ToggleRarityDetails works
    /// out both of its end heights.
    /// </summary>
    Vector2 initialRaritySizeDelta;
    /// <summary>
    /// Filled in item order, so a position in this list is also the item's index and the button's
    /// Index.
    /// </summary>
    readonly List<RectTransform> buttonTransforms = new();
    /// <summary>
    /// Not null only while the matching height animation runs; the finish callbacks and the code
    /// that stops a routine must both clear it, or ToggleDetails would reverse an animation that is
    /// no longer there.
    /// </summary>
    Routine? openCoroutine;
    Routine? closeCoroutine;
    readonly List<EquipmentStatsElement> statsElements = new();
    int selected;
    public string confirmStatUpgradeNotification = "ConfirmStatUpgrade";
    /// <summary>
    /// Number of buttons created, raised by createButton and used as the total in the count label.
    /// </summary>
    int count;

    /// <summary>
    /// The handlers are stored once as delegates so that OnDestroy can unsubscribe the same ones
    /// that Start and createButton subscribed.
    /// </summary>
    readonly Action<RectTransform?> onChildFocus;
    readonly Action<EquipmentSelectButton> onClicked;
    readonly Action<SelectEventEmitter> onSelected;
    readonly Action<EquipmentSelectButton> onSelectEquip;
    readonly Action<EquipmentStatsElement> onValueChanged;
    readonly Action<EquipmentStatsElement, ShopInventoryItem, int> onUnlockRequested;
    readonly Action<EquipmentUpgradePart> onPartUpgrade;

    public DeprecatedEquipmentView()
    {
        onChildFocus = childFocusChanged;
        onClicked = onItemClicked;
        onSelected = onButtonSelected;
        onSelectEquip = SelectEquip;
        onValueChanged = onStatsValueChanged;
        onUnlockRequested = onStatsUnlockRequested;
        onPartUpgrade = onUnlockUpgradePart;
    }

    public ItemType Type => type;
    public int Selected => selected;
    public RarityToggleState RarityState => rarityToggleState;
    public IReadOnlyList<EquipmentStatsElement> StatsElements => statsElements;
    public IReadOnlyList<RectTransform> ButtonTransforms => buttonTransforms;

    RectTransform rect => (RectTransform)Transform;

    protected override void Start()
    {
        if (ItemsScrollView != null) ItemsScrollView.ChildFocusChanged += onChildFocus;
        if (UpgradeButton != null) upgradeButtonInitialSize = UpgradeButton.SizeDelta;
    }

    protected override void OnDestroy()
    {
        if (ItemsScrollView != null) ItemsScrollView.ChildFocusChanged -= onChildFocus;
        foreach (var t in buttonTransforms)
        {
            if (t == null || t.GetComponent<EquipmentSelectButton>() is not { } button || button == null) continue;
            button.OnClick -= onClicked;
            button.Selected -= onSelected;
        }
        // PartUpgradeRequested is a plain delegate that refreshParts fills when empty, so it is
        // cleared here instead of unsubscribed.
        foreach (var part in upgradeParts)
            if (part != null) part.PartUpgradeRequested = null;
    }

    /// <summary>
    /// Height with only the selection and help areas in view. A selection area 200 high at y = -20
    /// with a help area of 30 gives 200 + 20 + 30 = 250; a missing area adds nothing.
    /// </summary>
    public float ClosedHeight => (SelectionArea != null ? SelectionArea.SizeDelta.Y - SelectionArea.AnchoredPosition.Y : 0) + (HelpArea != null ? HelpArea.SizeDelta.Y : 0);

    /// <summary>
    /// The margin absorbs float rounding. A row that is partly open, even while closing, counts as
    /// open, which is why ToggleDetails looks at the routine handles first.
    /// </summary>
    public bool IsOpen => rect.SizeDelta.Y > ClosedHeight + 0.001f;

    public bool IsOpening => openCoroutine != null;

    public string selectedId => ItemIds(type)[selected];

    /// <summary>
    /// The order matters: selected and the button indexes point into this list, so the items handed
    /// to Setup must come in the same order. A type without a list here throws.
    /// </summary>
    List<string> ItemIds(ItemType kind)
    {
        var manager = EquipmentManager.Instance;
        return kind switch
        {
            ItemType.Jetpack => manager.Jetpacks.ConvertAll(i => i.Id),
            ItemType.Armor => manager.Armor.ConvertAll(i => i.Id),
            ItemType.Companion => manager.Companions.ConvertAll(i => i.Id),
            ItemType.Skin => manager.Skins.ConvertAll(i => i.Id),
            ItemType.Exhaust => manager.Exhausts.ConvertAll(i => i.Id),
            _ => throw new NotSupportedException("Items of type " + kind + " not implemented"),
        };
    }

    Item itemAt(int index) => EquipmentManager.Instance.GetItem(ItemIds(type)[index], type)!;

    public GameObject? GetFirstItemButton() => buttonTransforms.Count > 0 ? buttonTransforms[0].GameObject : null;

    /// <summary>
    /// Call once per view: rows and buttons are appended to their lists and not cleared first. E
    /// must be the stat enum belonging to T, since updateValues pairs these rows with the names of
    /// the item's own stats type.
    /// </summary>
    public void Setup<T, E>(List<T> items) where T : Item where E : struct, Enum
    {
        type = Item.GetItemType<T>();
        var layout = DetailsArea != null ? DetailsArea.GetComponent<VerticalLayoutGroup>() : null;
        // Sums the height the layout group will need. Padding of 10 + 10 and three rows of 40 with
        // spacing 5 make 20 + 3 * 45 = 155.
        float detailsHeight = layout != null ? layout.Padding.Top + layout.Padding.Bottom : 0;
        if (TitleTextMesh != null) TitleTextMesh.Text = Item.GetItemTitle<T>(localized: true);
        var icons = type switch
        {
            ItemType.Companion => CompanionStatIcons,
            ItemType.Armor => ArmorStatIcons,
            ItemType.Jetpack => JetpackStatIcons,
            _ => [],
        };
        int p = 0;
        foreach (var name in Enum.GetNames<E>())
        {
            if (StatsElementPrefab == null || DetailsArea == null) break;
            int statIndex = Convert.ToInt32(Enum.Parse<E>(name), CultureInfo.InvariantCulture);
            string title = Localization.TranslateOrTerm(Item.GetLocalizationCategory<T>() + name.ToLowerInvariant());
            var row = Instantiate(StatsElementPrefab, DetailsArea);
            row.GameObject.SetActive(true);
            // A stat whose index lies beyond the icon array keeps the icon of its prefab.
            if (statIndex < icons.Length) row.SetIcon(icons[statIndex]);
            row.StatIndex = statIndex;
            // Puts the rows at the front of the details area in enum order, ahead of children that
            // were already there.
            row.Transform.SetSiblingIndex(p++);
            row.ValueChanged += onValueChanged;
            row.UnlockRequested += onUnlockRequested;
            // Sets only the title and an empty bar; updateValues later passes a null title, which
            // leaves this one standing.
            row.SetValues(null, 10, 0, title);
            statsElements.Add(row);
            detailsHeight += (layout != null ? layout.Spacing : 0) + ((RectTransform)row.Transform).SizeDelta.Y;
        }
        if (RarityArea != null && HelpArea != null) RarityArea.AnchoredPosition = RarityArea.AnchoredPosition with { Y = HelpArea.SizeDelta.Y };
        upgradeParts = new List<EquipmentUpgradePart>();
        if (UpgradePartsContainer != null)
            for (int c = 0; c < UpgradePartsContainer.ChildCount; c++)
                if (UpgradePartsContainer.GetChild(c).GetComponent<EquipmentUpgradePart>() is { } part && part != null) upgradeParts.Add(part);

        // Stays 0, the first item, when nothing is equipped or the equipped item isn't in the
        // list.
        int selection = 0;
        var equipped = EquipmentManager.Instance.GetEquippedItem<T>().Item;
        for (int i = 0; i < items.Count; i++)
            if (equipped != null && items[i].Id == equipped.Id) selection = i;

        for (int i = 0; i < items.Count; i++)
        {
            var button = createButton(i);
            if (button == null) continue;
            var (_, progress) = EquipmentManager.Instance.GetPlayerItem<T>(items[i].Id);
            button.Quality = progress.GetTotalQuality();
            var qualities = items[i].UnlockPartsRequired.ConvertAll(part => progress.GetQualityUnlocked(part.Id));
            button.Setup(qualities, items[i].Icon, items[i].IconTint);
            button.Locked = WorkbenchSectionScreen.getItemLocked(items[i]);
        }
        // Has to follow the button loop: updateValues returns early while there are no buttons,
        // and the label needs the final count.
        setSelected(selection);
        rect.SizeDelta = rect.SizeDelta with { Y = detailsHeight + ClosedHeight + (RarityArea != null ? RarityArea.SizeDelta.Y : 0) };
        if (RarityArea != null) initialRaritySizeDelta = RarityArea.SizeDelta;
        if (ItemsScrollView != null) ItemsScrollView.StartWithIndex = selection;
    }

    EquipmentSelectButton? createButton(int index)
    {
        if (ButtonPrefab == null || ItemsScrollView == null || ItemsScrollView.Content == null) return null;
        var button = Instantiate(ButtonPrefab, ItemsScrollView.Content);
        button.GameObject.SetActive(true);
        button.Index = index;
        button.SelectEquip = onSelectEquip;
        count++;
        button.OnClick += onClicked;
        button.Selected += onSelected;
        buttonTransforms.Add((RectTransform)button.Transform);
        return button;
    }

    /// <summary>"{0}/{1}": the selected item's place and the number of items.</summary>
    public static string CountLabel(int index, int count) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", index + 1, count);

    void setSelected(int index)
    {
        selected = index;
        if (CountText != null) CountText.Text = CountLabel(index, count);
        updateValues();
    }

    /// <summary>
    /// Redraws what depends on the selected item. It changes no progress itself, so it can be
    /// called again after a purchase, as onUnlockUpgradePart does.
    /// </summary>
    void updateValues()
    {
        if (buttonTransforms.Count == 0) return;
        var item = itemAt(selected);
        var progress = EquipmentManager.CurrentProgress;
        // Without current progress the id is null and the item shows as not equipped. The last arm
        // only ever serves exhausts, because itemAt above has already thrown for a type that
        // ItemIds doesn't list.
        string? equippedId = type switch
        {
            ItemType.Jetpack => progress?.EquippedJetpackId,
            ItemType.Armor => progress?.EquippedArmorId,
            ItemType.Companion => progress?.EquippedCompanionId,
            ItemType.Skin => progress?.EquippedSkinId,
            _ => progress?.EquippedExhaustId,
        };
        bool equipped = item.Id == equippedId;
        var itemProgress = progress?.GetItemProgress(type, item.Id).Progress ?? Item.emptyProgress(type);
        bool locked = WorkbenchSectionScreen.getItemLocked(item);
        refreshParts(item, itemProgress);
        var names = Enum.GetNames(item.GetItemStatsType());
        // Rows and stat names are paired by position, and the shorter list ends the loop. The
        // level is looked up by StatIndex instead, and a stat with no stored choice shows level 0.
        for (int k = 0; k < statsElements.Count && k < names.Length; k++)
        {
            var shopItem = ShopHelper.GetStatUpgradeShopInventoryItem(item.Id, names[k]);
            statsElements[k].SetValues(shopItem, 10, itemProgress.SelectedStats.GetValueOrDefault(statsElements[k].StatIndex), null);
        }
        var button = buttonTransforms[selected].GetComponent<EquipmentSelectButton>();
        if (button != null)
        {
            button.Locked = locked;
            // Calling SetEquipped only on a change keeps the animation from replaying at each
            // refresh.
            if (button.Equipped != equipped) button.SetEquipped(equipped, animated: true);
        }
        if (EquipButton != null)
        {
            // An equipped item has no equip button at all, while a locked one shows it but can't
            // be pressed.
            EquipButton.GameObject.SetActive(!equipped);
            EquipButton.Interactable = !locked;
        }
    }

    /// <summary>
    /// Reuses part views across items: it fills the first ones, instantiates more when the item
    /// needs them and hides the surplus. Going from an item with four parts to one with two leaves
    /// two views hidden, ready for the next.
    /// </summary>
    void refreshParts(Item item, ItemProgress progress)
    {
        bool none = item.UnlockPartsRequired.Count == 0;
        if (NoUpgradePartsNotice != null) NoUpgradePartsNotice.SetActive(none);
        var parent = UpgradePartsContainer != null ? UpgradePartsContainer.Parent : null;
        // An item without parts hides the container's parent, so the early return below needn't
        // hide the views one by one.
        if (parent != null) parent.GameObject.SetActive(!none);
        if (none || UpgradePartsContainer == null) return;
        for (int k = 0; k < item.UnlockPartsRequired.Count; k++)
        {
            if (k >= upgradeParts.Count)
            {
                if (UpgradePartPrefab == null) break;
                upgradeParts.Add(Instantiate(UpgradePartPrefab, UpgradePartsContainer));
            }
            var view = upgradeParts[k];
            view.Item = item;
            view.Part = item.UnlockPartsRequired[k].Id;
            // Assigned only when empty, so showing a reused view again doesn't replace or double
            // the handler.
            view.PartUpgradeRequested ??= onPartUpgrade;
            if (view.ItemImage != null) view.ItemImage.Sprite = item.UnlockPartsRequired[k].UnlockPartSprite;
            // A part with no entry in the progress has not been found yet. One that can still go
            // up a quality is priced 0, in keeping with the free purchase in onUnlockUpgradePart.
            if (progress.UnlockedPartsQuality.TryGetValue((int)view.Part, out var quality))
            {
                view.SetQuality(quality, item.MaximumQuality);
                if (view.NextQuality != Quality.None) view.Price = 0;
            }
            else view.SetNotYetFound();
            view.GameObject.SetActive(true);
        }
        for (int k = item.UnlockPartsRequired.Count; k < upgradeParts.Count; k++) upgradeParts[k].GameObject.SetActive(false);
    }

    void childFocusChanged(RectTransform? child)
    {
        // A null child or one that isn't an item button gives -1 and leaves the selection as it
        // is.
        int index = child != null ? buttonTransforms.IndexOf(child) : -1;
        if (index >= 0) setSelected(index);
    }

    /// <summary>
    /// A click on the focused button toggles the details; a click on another one opens them if
    /// closed and scrolls to it. The selection isn't set here but follows when the scroll view
    /// reports the new focus to childFocusChanged.
    /// </summary>
    void onItemClicked(EquipmentSelectButton button)
    {
        if (ItemsScrollView != null && ItemsScrollView.FocusedChild == button.Transform)
        {
            ToggleDetails();
            return;
        }
        if (!IsOpen) openDetails();
        if (ItemsScrollView != null) ItemsScrollView.ScrollToChild((RectTransform)button.Transform, true, null);
        Focused?.Invoke(this);
    }

    /// <summary>
    /// Selecting a button scrolls to it as a click does, but leaves the details open or closed as
    /// they were.
    /// </summary>
    void onButtonSelected(SelectEventEmitter emitter)
    {
        if (ItemsScrollView != null) ItemsScrollView.ScrollToChild((RectTransform)emitter.Transform, true, null);
        Focused?.Invoke(this);
    }

    /// <summary>
    /// A running animation is reversed rather than waited for. A stopped routine doesn't reach its
    /// finish callback, so its handle is cleared by hand before the opposite one starts.
    /// </summary>
    public void ToggleDetails()
    {
        if (!AllowToggleInfo) return;
        if (openCoroutine != null)
        {
            StopRoutine(openCoroutine);
            openCoroutine = null;
            CloseDetails();
        }
        else if (closeCoroutine != null)
        {
            StopRoutine(closeCoroutine);
            closeCoroutine = null;
            openDetails();
        }
        else if (IsOpen) CloseDetails();
        else openDetails();
    }

    void animateHeight(float duration, float target, Action finished, bool opening)
    {
        // Taken when the animation starts, so a reversal goes on from the height reached: from 300
        // to 250, t = 0.5 gives 275.
        float from = rect.SizeDelta.Y;
        var routine = CoroutineTween.CoroutineCubicOut(this, duration, t => rect.SizeDelta = rect.SizeDelta with { Y = from + (target - from) * t }, finished, unscaled: true);
        if (opening) openCoroutine = routine;
        else closeCoroutine = routine;
    }

    void openDetails() => animateHeight(DetailOpenDuration, ClosedHeight + (DetailsArea != null ? DetailsArea.SizeDelta.Y : 0), () =>
    {
        // Cleared before the event is raised, so listeners of Opened already see IsOpening as
        // false.
        openCoroutine = null;
        Opened?.Invoke(this);
    }, opening: true);

    public void CloseDetails() => animateHeight(DetailCloseDuration, ClosedHeight, () => closeCoroutine = null, opening: false);

    public void OnEquip()
    {
        EquipmentManager.Instance.Equip(type, selected, setHighestPossibleStats: true);
        // Hidden directly, as equipping doesn't go through updateValues, which otherwise sets the
        // button's visibility.
        if (EquipButton != null) EquipButton.GameObject.SetActive(false);
        markEquipped(selected);
    }

    /// <summary>
    /// Goes over the whole row because marking the new item must also unmark the old one.
    /// </summary>
    void markEquipped(int index)
    {
        foreach (var t in buttonTransforms)
            if (t.GetComponent<EquipmentSelectButton>() is { } b && b != null) b.SetEquipped(b.Index == index, animated: true);
    }

    public void SelectEquip(EquipmentSelectButton button)
    {
        markEquipped(button.Index);
        EquipmentManager.Instance.Equip(type, button.Index, true);
    }

    public void ToggleRarityDetails()
    {
        StopAllRoutines();
        // StopAllRoutines ends the height animations too, so both handles must go with them;
        // otherwise IsOpening and ToggleDetails would go by a dead routine.
        openCoroutine = closeCoroutine = null;
        // An area still on its way in counts as shown, so a second call halfway turns it back.
        bool shown = (rarityToggleState & RarityToggleState.ShownOrShowing) != 0;
        rarityToggleState = shown ? RarityToggleState.Hiding : RarityToggleState.Showing;
        // Staggers the rows by 0.1 s. With three rows, showing the rarity area fades them out from
        // the last to the first at 0, 0.1 and 0.2 s; hiding it fades them in from the first to the
        // last at 0.1, 0.2 and 0.3 s.
        int counter = shown ? statsElements.Count : 0;
        for (int k = statsElements.Count - 1; k >= 0; k--)
        {
            var row = statsElements[k];
            // Rows take no input while they fade or are hidden; only the end of a fade-in gives it
            // back.
            row.SetUserInteractionsEnabled(false);
            var group = row.GetComponent<CanvasGroup>();
            // Fading from the current alpha keeps a reversal from flashing.
            float a0 = group != null ? group.Alpha : 1f;
            float delay = counter * 0.1f;
            StartRoutine(CoroutineTween.QuadOut(0.3f, t =>
            {
                if (group != null) group.Alpha = shown ? a0 + (1 - a0) * t : (1 - t) * a0;
            }, shown ? () => row.SetUserInteractionsEnabled(true) : null, unscaled: true, offset: delay));
            counter += shown ? -1 : 1;
        }
        if (RarityArea != null)
        {
            float from = RarityArea.SizeDelta.Y;
            // Shown, the area grows by the height of the details it covers; hidden, it returns to
            // its size from Setup. Growth waits 0.3 s so that the rows start fading first.
            float to = shown ? initialRaritySizeDelta.Y : initialRaritySizeDelta.Y + (DetailsArea != null ? DetailsArea.SizeDelta.Y : 0);
            StartRoutine(CoroutineTween.QuadOut(0.5f, t => RarityArea.SizeDelta = RarityArea.SizeDelta with { Y = from + (to - from) * t },
                () => rarityToggleState = rarityToggleState == RarityToggleState.Showing ? RarityToggleState.Shown : RarityToggleState.Hidden,
                unscaled: true, offset: shown ? 0f : 0.3f));
        }
        else rarityToggleState = rarityToggleState == RarityToggleState.Showing ? RarityToggleState.Shown : RarityToggleState.Hidden;
        // Read after the state has changed: Hidden (1) and Hiding (2) give true, Shown (4) and
        // Showing (8) give false.
        if (RarityIconSwitchAnimator != null) RarityIconSwitchAnimator.SetBool("ShowsOpen", (int)rarityToggleState < 4);
    }

    void onStatsValueChanged(EquipmentStatsElement row)
    {
        // The selected id can't be looked up before Setup has made buttons, and without progress
        // there is nowhere to store the level.
        if (EquipmentManager.CurrentProgress == null || buttonTransforms.Count == 0) return;
        EquipmentManager.Instance.UpdateItemStatSelection(type, selectedId, row.StatIndex, row.Value);
    }

    void onStatsUnlockRequested(EquipmentStatsElement row, ShopInventoryItem shopInventoryItem, int index)
    {
        var wallet = EquipmentManager.CurrentProgress?.Player?.Wallet;
        var notifications = NotificationController.Instance;
        // A missing wallet is treated like one with too little in it and ends in the
        // insufficient-currency notice.
        if (wallet != null && shopInventoryItem.IsAffordable(wallet, index))
        {
            string message = string.Format(CultureInfo.InvariantCulture, Localization.TranslateOrTerm("ui/notification/message_confirm_stat_upgrade"),
                row.Title, StatBarRules.NextCost(shopInventoryItem, index));
            var payload = NotificationPayload.Create(Localization.TranslateOrTerm("ui/notification/title_confirm_purchase"), message,
                Localization.TranslateOrTerm("ui/notification/cancel"), Localization.TranslateOrTerm("ui/notification/upgrade"));
            notifications.ShowNotification(confirmStatUpgradeNotification, null, _ =>
            {
                // Runs only when the notification calls back, not when it is shown. The shop entry
                // is unlocked before the purchase is tried, and a result other than Success leaves
                // the row as it was.
                if (!WorkbenchSectionScreen.getItemLocked(itemAt(selected))) ShopSystem.Instance.Record?.UnlockItem(shopInventoryItem.ID);
                if (ShopSystem.Instance.PurchaseItem(shopInventoryItem.ID, null, freePurchase: false) != ShopSystem.PurchaseResult.Success) return;
                // Must come before the save: it raises ValueChanged, through which
                // onStatsValueChanged stores the new level in the progress about to be written.
                row.UpdateUnlockedUpgrades();
                MainController.Progress?.SaveCurrentProgress();
            }, payload, dismissCurrent: false);
            return;
        }
        var failed = NotificationPayload.Create([Localization.TranslateOrTerm("ui/notification/title_insufficient_currency"),
            Localization.TranslateOrTerm("ui/notification/message_insufficient_currency")], [Localization.TranslateOrTerm("ui/notification/cancel")]);
        notifications.ShowNotification(confirmStatUpgradeNotification, null, null, failed, dismissCurrent: false);
    }

    void onUnlockUpgradePart(EquipmentUpgradePart partView)
    {
        // A part with no higher quality left, or a view not yet given an item, has nothing to
        // unlock.
        if (partView.NextQuality == Quality.None || partView.Item == null) return;
        string id = ShopHelper.GetUpgradePartShopId(partView.Item.Id, partView.Part);
        if (ShopSystem.Instance.PurchaseItem(id, null, freePurchase: true) != ShopSystem.PurchaseResult.Success) return;
        // The new quality is confirmed only after the shop has accepted the purchase; updateValues
        // then shows it on the parts.
        EquipmentManager.Instance.ConfirmCollectable(new UpgradePartCollectableInfo
        {
            ItemId = partView.Item.Id,
            ItemPart = partView.Part,
            ItemType = type,
            Quality = partView.NextQuality,
        });
        updateValues();
    }
}
