/*
 * Extends the item view with equipping and with buying stat levels. Each stat row gets two
 * handlers as it is added or reused: one passes a changed level to the equipment manager, the
 * other answers a purchase request with a confirmation or a notice that the money is short. The
 * confirmation carries purchase as its callback, which buys through the shop, refreshes the row,
 * saves the progress and relinks the buttons. The row's refresh raises ValueChanged, so the new
 * level reaches the equipment manager before the save.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// The workbench's detail view of an item: the large picture, the equip button and status line, and the purchase of
/// the next stat level with coins, asked first in a confirmation and saved as soon as it is made.
/// </summary>
public class WorkbenchItemMainView : WorkbenchItemView
{
    /// <summary>The notification shown when the next level cannot be paid.</summary>
    [Serializable]
    public struct FailedUpgradeNotificationConfig
    {
        public string notificationId;
        public string titleKey;
        public string contentKey;
        public string dismissKey;

        public FailedUpgradeNotificationConfig(string notificationId, string titleKey, string contentKey, string dismissKey)
        {
            this.notificationId = notificationId;
            this.titleKey = titleKey;
            this.contentKey = contentKey;
            this.dismissKey = dismissKey;
        }
    }

    public string confirmStatUpgradeNotification = "ConfirmStatUpgrade";
    public FailedUpgradeNotificationConfig upgradeFailedNoOptionsConfig = new("UpgradeFailedNoOptions",
        "ui/notification/title_insufficient_currency", "ui/notification/message_insufficient_currency", "ui/notification/cancel");
    public UIButton? equipButton;
    public Color defaultTitleColor = Color.White;
    public Color equippedTitleColor = Color.White;
    public Image? equipBarHighlightImage;
    public TextLabel? statusLabel;
    public string localizationKeyEquipped = "ui/equipment/equipped";
    public string localizationKeyEquip = "ui/equipment/equip";
    public string localizationKeyLocked = "ui/equipment/locked";
    public AudioClip? audioClipCashier;

    /// <summary>
    /// One delegate per handler serves all rows, so what recycleStatView removes is the same
    /// delegate that was added before.
    /// </summary>
    readonly Action<WorkbenchItemStatView> onValueChanged;
    readonly Action<WorkbenchItemStatView, ShopInventoryItem, int> onUnlockRequested;

    public WorkbenchItemMainView()
    {
        onValueChanged = onStatsValueChanged;
        onUnlockRequested = onStatsUnlockRequested;
    }

    public override void SetItem<T, E>(T item, List<WorkbenchPartQuality> qualityList, Sprite? iconSprite, Color iconTint, bool locked, bool equipped, Quality quality)
    {
        base.SetItem<T, E>(item, qualityList, iconSprite, iconTint, locked, equipped, quality);
        // The base has just put the small icon into itemImage, so the large picture has to be set
        // after it. Without a large picture the icon stays and is drawn at twice its size. The
        // scale is set in both cases because the view is reused and would otherwise keep the
        // previous item's scale.
        if (itemImage == null) return;
        if (item.IconLarge != null)
        {
            itemImage.Sprite = item.IconLarge;
            itemImage.SetPixelsPerUnitAwareNativeSize();
            itemImage.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        else itemImage.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
    }

    protected override WorkbenchItemStatView? addStatView(int statIndex, int positionIndex)
    {
        var row = base.addStatView(statIndex, positionIndex);
        if (row == null) return null;
        row.ValueChanged += onValueChanged;
        row.UnlockRequested += onUnlockRequested;
        return row;
    }

    protected override WorkbenchItemStatView? recycleStatView(int positionIndex)
    {
        var row = base.recycleStatView(positionIndex);
        if (row == null) return null;
        // Removing before adding leaves one subscription per handler, whether or not the row had
        // one, since removing an absent handler does nothing. With the adding alone, a row in its
        // third filling would ask for the same purchase three times per click.
        row.ValueChanged -= onValueChanged;
        row.UnlockRequested -= onUnlockRequested;
        row.ValueChanged += onValueChanged;
        row.UnlockRequested += onUnlockRequested;
        return row;
    }

    public override void SetItemState(ItemState state)
    {
        // An unknown value is refused before the base stores it or any object is switched. This
        // also means that the last arm of the switch below can only stand for Equipped.
        if (state is not (ItemState.Locked or ItemState.Equippable or ItemState.Equipped))
            throw new ArgumentOutOfRangeException(nameof(state), string.Format(System.Globalization.CultureInfo.InvariantCulture, "ItemState not handled {0}", state));
        base.SetItemState(state);
        if (equipButton != null) equipButton.GameObject.SetActive(state == ItemState.Equippable);
        if (equipBarHighlightImage != null) equipBarHighlightImage.GameObject.SetActive(state == ItemState.Equipped);
        if (statusLabel == null) return;
        (string key, Color color) = state switch
        {
            ItemState.Locked => (localizationKeyLocked, lockedColorTint),
            ItemState.Equippable => (localizationKeyEquip, defaultTitleColor),
            _ => (localizationKeyEquipped, equippedTitleColor),
        };
        statusLabel.Text = Localization.TranslateOrTerm(key);
        statusLabel.Color = color;
    }

    /// <summary>The equip button's click; the section screen calls it without a button for the equip input.</summary>
    public void OnEquip(UIButton? button)
    {
        // TryEquipItem does the actual equipping and has the last word: when it is missing or
        // answers false, the view keeps its state.
        if (Locked || TryEquipItem == null || !TryEquipItem(this)) return;
        // Only a call without a button plays the sound here, and only if the item was not equipped
        // yet. The check reads the old state, so it must stay ahead of SetItemState.
        if (button == null && ItemState != ItemState.Equipped && equipAudioClip != null)
            AudioSourceCache.OneShotSound(equipAudioClip, 1f, 1f, AudioSourceCache.Mixer.UI);
        SetItemState(ItemState.Equipped);
        if (newBanner != null) newBanner.SetActive(false);
    }

    void onStatsValueChanged(WorkbenchItemStatView row)
    {
        // Also reached during a purchase, through the row's UpdateUnlockedUpgrades, and not only
        // when the player steps the level up or down.
        if (item == null || EquipmentManager.CurrentProgress == null) return;
        EquipmentManager.Instance.UpdateItemStatSelection(type, item.Id, row.StatIndex, row.Value);
    }

    void onStatsUnlockRequested(WorkbenchItemStatView row, ShopInventoryItem shopInventoryItem, int index)
    {
        var wallet = EquipmentManager.CurrentProgress?.Player?.Wallet;
        var notifications = NotificationController.Instance;
        // The index is the row's count of bought levels and so points at the next tier: with two
        // levels bought, index 2 is the price of the third. A missing wallet ends in the same
        // notice as one that cannot pay.
        if (wallet != null && shopInventoryItem.IsAffordable(wallet, index, log: false))
        {
            int amount = StatBarRules.NextCost(shopInventoryItem, index);
            string message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Localization.TranslateOrTerm("ui/notification/message_confirm_stat_upgrade"), row.Title, amount);
            var payload = NotificationPayload.Create(Localization.TranslateOrTerm("ui/notification/title_confirm_purchase"), message,
                Localization.TranslateOrTerm("ui/notification/cancel"), Localization.TranslateOrTerm("ui/notification/upgrade"));
            // Nothing is bought at this point; the row and the shop item are captured by the
            // callback and used when the notification calls it.
            notifications.ShowNotification(confirmStatUpgradeNotification, null, _ => purchase(row, shopInventoryItem), payload, dismissCurrent: true);
            return;
        }
        var config = upgradeFailedNoOptionsConfig;
        var failed = NotificationPayload.Create([Localization.TranslateOrTerm(config.titleKey), Localization.TranslateOrTerm(config.contentKey)],
            [Localization.TranslateOrTerm(config.dismissKey)]);
        notifications.ShowNotification(config.notificationId, null, null, failed, dismissCurrent: true);
    }

    /// <summary>Buys the next level; a bought level is written to the save at once.</summary>
    void purchase(WorkbenchItemStatView row, ShopInventoryItem shopInventoryItem)
    {
        // The catalogue keeps an item's stat levels behind the item's tier, which the shop's level never reaches:
        // an item the player has built sells them.
        if (!Locked) ShopSystem.Instance.Record?.UnlockItem(shopInventoryItem.ID);
        // Any result other than Success skips the sound, the row refresh and the save, leaving the
        // row as it was.
        var result = ShopSystem.Instance.PurchaseItem(shopInventoryItem.ID, null, freePurchase: false);
        if (result == ShopSystem.PurchaseResult.Success)
        {
            if (audioClipCashier != null) AudioSourceCache.OneShotSound(audioClipCashier, 1f, 1f, AudioSourceCache.Mixer.UI);
            // The row goes first: it reads the new purchase count and reports the level through
            // ValueChanged, which must happen before the progress is saved.
            row.UpdateUnlockedUpgrades();
            MainController.Progress?.SaveCurrentProgress();
            // Passing null makes the base gather the rows afresh, so a row that has just reached
            // its maximum drops out of the up and down links.
            updateVerticalButtonNavigation(null, row);
        }
        // Runs after a failed purchase too. It comes after the relinking, whose selection request
        // may have moved the selection, and hands the notification controller the object selected
        // now in place of the one it had noted.
        var system = Engine.UI.Events.EventSystem.Current;
        NotificationController.Instance.SelectedGameBeforeNotificationWasShown = system != null ? system.CurrentSelected : null;
    }
}
