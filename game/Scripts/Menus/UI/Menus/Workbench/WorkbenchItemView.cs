/*
 * Fills a reusable view with one equipment item. SetItem is the way in: it finds the item's kind,
 * walks the names of a stat enum to make or reuse rows, links their upgrade buttons, fills the
 * part bullets, and ends with the state and the "new" banner. The kind must be known before rows
 * are made, because addStatView picks the icons by it. Rows and bullets outlive a filling and are
 * matched to the next one by position. Derived views hook in through the virtual methods, and the
 * owner is told through requestSelectionUpdate.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Audio;
using Tarnwick;

namespace Vell;

/// <summary>
/// One equipment item on the workbench: picture, name, description, quality, one bullet per required part, the
/// unlock hint while locked, a "new" banner and one stat row per upgradable stat, reused by later fillings.
/// </summary>
public class WorkbenchItemView : Behaviour
{
    public Action<WorkbenchItemView, WorkbenchItemStatView?>? requestSelectionUpdate;
    public Func<WorkbenchItemView, bool>? TryEquipItem;
    public WorkbenchItemStatView? statViewPrefab;
    public Sprite?[] JetpackStatIcons = [];
    public Sprite?[] ArmorStatIcons = [];
    public Sprite?[] CompanionStatIcons = [];
    public Color lockedColorTint = new(0.3f, 0.3f, 0.3f, 1f);
    public Color defaultColorTint = Color.White;
    public Color equippedColorTint = Color.White;
    public TextLabel? nameLabel;
    public LocalizedLabel? nameLabelLocalize;
    public Image? qualityIndicator;
    public Image? itemImage;
    public Image? lockImage;
    public Image? equippedImage;
    public RectTransform? statViewsContainer;
    public LocalizedLabel? unlockInformation;
    public LocalizedLabel? description;
    public List<WorkbenchItemStatView> statViews = new();
    public GameObject? containerUnknown;
    public RectTransform? qualityBulletsContainer;
    public GameObject? newBanner;
    public AudioClip? equipAudioClip;
    /// <summary>
    /// Null until the first SetItem collects the bullets from the container; an empty list means
    /// that the search was made and found none.
    /// </summary>
    protected List<WorkbenchItemPartIndicator>? qualityBullets;
    Quality quality = Quality.Common;
    /// <summary>
    /// The tint that came with the icon, kept because the locked state paints over it and
    /// SetItemState has to put it back.
    /// </summary>
    protected Color itemImageTint = Color.White;
    protected ItemType type;
    protected Item? item;
    [Serialize("ItemState")] ItemState itemState = ItemState.Locked;

    /// <summary>Whether a click on a part's bullet sets it (a development aid): the build flag unless a test stands in for another build.</summary>
    [NonSerialized] public bool DevelopmentBuild = PauseMenu.DevelopmentBuildFlag;
    /// <summary>
    /// The handler now on each bullet's button, kept because an anonymous handler can only be
    /// removed through the same delegate.
    /// </summary>
    readonly Dictionary<UIButton, Action<UIButton>> debugClicks = new();

    public List<WorkbenchItemStatView> StatViews => statViews;

    public Quality Quality
    {
        get => quality;
        set
        {
            quality = value;
            if (qualityIndicator != null) qualityIndicator.Color = QualityHelper.ColorForQuality(value);
        }
    }

    public bool Locked => itemState == ItemState.Locked;

    /// <summary>
    /// Setting this only stores the value; SetItemState is what also changes the pictures and
    /// texts.
    /// </summary>
    public ItemState ItemState
    {
        get => itemState;
        set => itemState = value;
    }

    public Item? Item => item;

    public ItemType Type => type;

    protected virtual string unlockMessageLocalizationKey => "ui/equipment/unlock_info";

    /// <summary>
    /// T decides the item's kind and the prefix of the stat titles, while the names in E decide
    /// which stats are looked up in the shop.
    /// </summary>
    public virtual void SetItem<T, E>(T item, List<WorkbenchPartQuality> qualityList, Sprite? iconSprite, Color iconTint, bool locked, bool equipped, Quality quality)
        where T : Item where E : struct, Enum
    {
        if (iconSprite != null && itemImage != null)
        {
            itemImageTint = iconTint;
            itemImage.Sprite = iconSprite;
            itemImage.Color = iconTint;
            itemImage.SetPixelsPerUnitAwareNativeSize();
        }
        this.item = item;
        var progress = EquipmentManager.CurrentProgress;
        var record = progress?.ShopRecord;
        type = Item.GetItemType<T>();
        // Kinds outside the range from Jetpack to Exhaust are refused before any row is touched.
        if (type < ItemType.Jetpack || type > ItemType.Exhaust) throw new NotSupportedException("SetItem for item class " + typeof(T).Name + " not implemented");

        if (nameLabelLocalize != null) nameLabelLocalize.Term = item.Name;
        if (description != null)
        {
            bool has = !string.IsNullOrEmpty(item.DescriptionLocalizationKey);
            description.GameObject.SetActive(has);
            if (has) description.Term = item.DescriptionLocalizationKey;
        }

        var navigable = new List<WorkbenchItemStatView>();
        if (containerUnknown != null) containerUnknown.SetActive(false);
        int position = 0;
        foreach (var name in Enum.GetNames<E>())
        {
            // The enum's number identifies the stat, whereas position counts only the rows shown.
            // For a companion with Gatling but not SingleShot, stats 0 and 1 are skipped and stat
            // 2 lands in position 0.
            int statIndex = Convert.ToInt32(Enum.Parse<E>(name), System.Globalization.CultureInfo.InvariantCulture);
            if (item is CompanionItem companion)
            {
                // Until shooting is unlocked, or while no progress is loaded, a companion shows
                // the unknown container in place of its stats. Position is still 0 at the break,
                // so the loop below hides all rows left from earlier items.
                if (progress == null || !progress.ShootingUnlocked)
                {
                    if (containerUnknown != null) containerUnknown.SetActive(true);
                    break;
                }
                if (statIndex <= 1 && !companion.SingleShot) continue;
                if (statIndex is 2 or 3 && !companion.Gatling) continue;
            }
            string title = Item.GetLocalizationCategory<T>() + name.ToLowerInvariant();
            var shopItem = ShopHelper.GetStatUpgradeShopInventoryItem(item.Id, name);
            // The selected level is the number bought, so a filled row starts at its highest
            // bought level.
            int selectedUpgrade = shopItem != null && record != null ? record.GetItemPurchaseCount(shopItem.ID) : 0;
            var row = addOrUpdateStatView(title, position, statIndex, shopItem, selectedUpgrade, locked);
            // A row at its maximum hides its upgrade button and so must not be a stop in the up
            // and down links.
            if (row != null && !row.Max) navigable.Add(row);
            position++;
        }
        // Rows past the stats of this filling belong to nobody.
        for (int i = statViews.Count - 1; i >= position; i--)
            if (statViews[i] != null) statViews[i].GameObject.SetActive(false);
        // A reused row may have been hidden by an earlier item with fewer stats, so it has to be
        // shown again.
        for (int i = 0; i < position && i < statViews.Count; i++) statViews[i].GameObject.SetActive(true);
        updateVerticalButtonNavigation(navigable, null);

        if (qualityBullets == null)
        {
            qualityBullets = new List<WorkbenchItemPartIndicator>();
            if (qualityBulletsContainer != null)
                for (int c = 0; c < qualityBulletsContainer.ChildCount; c++)
                    if (qualityBulletsContainer.GetChild(c).GetComponent<WorkbenchItemPartIndicator>() is { } bullet && bullet != null) qualityBullets.Add(bullet);
        }
        // The setter paints the indicator in the quality's colour. SetItemState has to follow, or
        // a locked item would not end up with the locked tint.
        Quality = quality;
        UpdateQualityBullets(qualityList);
        // Locked outranks equipped: an item passed with both flags is shown as locked.
        SetItemState(locked ? ItemState.Locked : equipped ? ItemState.Equipped : ItemState.Equippable);
        updateNewBanner(item);
    }

    void updateNewBanner(Item item)
    {
        // The banner is decided before the item's entries are removed below, so it shows during
        // this filling even though the item then counts as seen in NewUpgradeParts.
        bool isNew = EquipmentManager.Instance.NewItems.Exists(i => i.Id == item.Id);
        if (newBanner != null) newBanner.SetActive(isNew);
        if (!isNew) return;
        var parts = EquipmentManager.CurrentProgress?.NewUpgradeParts;
        if (parts == null) return;
        int removed = 0;
        // Walks backwards because RemoveAt shifts the later entries down; going forwards would
        // skip the entry after each removed one.
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            if (parts[i].ItemId != item.Id) continue;
            parts.RemoveAt(i);
            removed++;
        }
        // The tab screens are asked to update only if an entry was really removed, and only while
        // the event manager runs.
        if (removed > 0 && EventManager.IsRunning) EventManager.Post(ScreenTabsEquipmentAware.ScreenTabsEquipmentAwareUpdateRequestKey, this);
    }

    /// <summary>Links the rows' upgrade buttons up and down in order, then asks the owner to update the selection.</summary>
    public virtual void updateVerticalButtonNavigation(List<WorkbenchItemStatView>? statViews, WorkbenchItemStatView? lastSelectedStatView)
    {
        // Without a list, the rows are the active ones below their maximum, in the order of the
        // view's own list.
        var rows = statViews ?? this.statViews.FindAll(r => r != null && !r.Max && r.GameObject.ActiveSelf);
        for (int k = 0; k < rows.Count; k++)
        {
            var button = rows[k].UpgradeButton;
            if (button == null) continue;
            // Only links to a neighbour in the list are replaced. For rows A, B and C, B gets both
            // links, while A's upward and C's downward link stay as they were, which leaves room
            // for links set elsewhere.
            if (k > 0 && rows[k - 1].UpgradeButton is { } up && up != null)
            {
                button.SelectOnUp.Clear();
                button.SelectOnUp.Add(up.GameObject);
            }
            if (k < rows.Count - 1 && rows[k + 1].UpgradeButton is { } down && down != null)
            {
                button.SelectOnDown.Clear();
                button.SelectOnDown.Add(down.GameObject);
            }
        }
        // Sent even when there are no rows to link, so the owner can still choose a selection.
        requestSelectionUpdate?.Invoke(this, lastSelectedStatView);
    }

    public WorkbenchItemStatView? addOrUpdateStatView(string title, int positionIndex, int statIndex, ShopInventoryItem? shopInventoryItem, int selectedUpgrade, bool locked)
    {
        // Positions below the number of existing rows reuse one: with three rows, position 2 takes
        // the third and position 3 makes a new one.
        var row = positionIndex < statViews.Count ? recycleStatView(positionIndex) : addStatView(statIndex, positionIndex);
        if (row == null) return null;
        // The bar gets ten pips however many levels the shop sells; the pips past those on sale
        // show as unavailable.
        row.SetValues(shopInventoryItem, maxUpgrades: 10, selectedIndex: selectedUpgrade, statTitle: title, locked);
        return row;
    }

    protected virtual WorkbenchItemStatView? addStatView(int statIndex, int positionIndex)
    {
        // Without a prefab or a container no row is made, and the callers must cope with null.
        if (statViewPrefab == null || statViewsContainer == null) return null;
        var row = Instantiate(statViewPrefab, statViewsContainer);
        row.GameObject.SetActive(true);
        row.StatIndex = statIndex;
        row.Transform.SetSiblingIndex(positionIndex);
        statViews.Add(row);
        var icons = type switch
        {
            ItemType.Companion => CompanionStatIcons,
            ItemType.Armor => ArmorStatIcons,
            ItemType.Jetpack => JetpackStatIcons,
            _ => [],
        };
        // Kinds without an icon list, such as Skin, and stat numbers past the end of a list leave
        // the row's icon as the prefab has it.
        if (statIndex >= 0 && statIndex < icons.Length) row.SetIcon(icons[statIndex]);
        return row;
    }

    protected virtual WorkbenchItemStatView? recycleStatView(int positionIndex) => statViews[positionIndex];

    public void UpdateQualityBullets(List<WorkbenchPartQuality> qualityList)
    {
        if (qualityBulletsContainer == null || qualityBullets == null) return;
        for (int c = 0; c < qualityBulletsContainer.ChildCount; c++)
        {
            var child = qualityBulletsContainer.GetChild(c).GameObject;
            // Children past the end of either list are switched off: with four children and three
            // parts, the fourth disappears.
            if (c >= qualityList.Count || c >= qualityBullets.Count)
            {
                child.SetActive(false);
                continue;
            }
            child.SetActive(true);
            var entry = qualityList[c];
            // A part not yet found keeps its child object active; only the bullet's fill is
            // hidden, while its picture is still set.
            qualityBullets[c].SetQuality(entry.Quality, entry.Unlocked ? WorkbenchItemPartIndicator.BulletState.Shown : WorkbenchItemPartIndicator.BulletState.Hidden,
                entry.Sprite, entry.ItemId, entry.ItemType, entry.PartId);
            if (DevelopmentBuild) wireDebugUnlock(qualityBullets[c], entry.Unlocked);
        }
    }

    void wireDebugUnlock(WorkbenchItemPartIndicator bullet, bool shown)
    {
        var button = bullet.GetComponent<UIButton>();
        if (button == null) return;
        // The old handler goes first, even if the bullet gets no new one, so that refilling the
        // view does not stack several handlers on one button.
        if (debugClicks.Remove(button, out var old)) button.OnClick.RemoveListener(old);
        if (!shown) return;
        Action<UIButton> click = _ => debugOnQualityBulletClicked(bullet);
        debugClicks[button] = click;
        button.OnClick.AddListener(click);
    }

    /// <summary>Development aid: the bullet's part becomes <see cref="Quality.Common"/> in the item's progress and in the shop.</summary>
    void debugOnQualityBulletClicked(WorkbenchItemPartIndicator bullet)
    {
        if (!DevelopmentBuild || item == null) return;
        var progress = EquipmentManager.CurrentProgress;
        if (progress == null) return;
        var itemProgress = progress.GetItemProgress(type, item.Id).Progress;
        if (itemProgress == null) return;
        // The quality is stored under the part's enum number. Nothing is redrawn here, so the
        // bullets keep their look until they are next updated.
        itemProgress.UnlockedPartsQuality[(int)bullet.ItemPart] = Quality.Common;
        ShopHelper.UnlockUpgradePartQuality(item.Id, bullet.ItemPart, Quality.Common);
    }

    public virtual void SetItemState(ItemState state)
    {
        itemState = state;
        if (equippedImage != null) equippedImage.GameObject.SetActive(state == ItemState.Equipped);
        if (lockImage != null) lockImage.GameObject.SetActive(state == ItemState.Locked);
        if (state != ItemState.Locked)
        {
            if (itemImage != null) itemImage.Color = itemImageTint;
            if (qualityIndicator != null) qualityIndicator.Color = QualityHelper.ColorForQuality(quality);
            if (unlockInformation != null) unlockInformation.GameObject.SetActive(false);
            return;
        }
        // Only the locked state touches the description, hiding it in favour of the unlock hint;
        // SetItem has already shown or hidden it according to the item's own text.
        if (description != null) description.GameObject.SetActive(false);
        if (itemImage != null) itemImage.Color = lockedColorTint;
        if (qualityIndicator != null) qualityIndicator.Color = lockedColorTint;
        if (unlockInformation != null)
        {
            unlockInformation.GameObject.SetActive(true);
            // The item's own hint wins; an item without one gets the general message, whose key a
            // derived view can override.
            unlockInformation.Term = item != null && !string.IsNullOrEmpty(item.UnlockLocalizationKey) ? item.UnlockLocalizationKey : unlockMessageLocalizationKey;
        }
    }
}
