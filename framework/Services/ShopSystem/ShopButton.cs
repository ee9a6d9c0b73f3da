/*
 * Keeps one shop item's buy button in step with the catalogue, the purchase record and the wallet.
 * Start hooks the click and hands the shop system's record and wallet to Setup; Setup and the two
 * property setters all end in refresh, which rebuilds the labels and sets the interactable state.
 * A click goes straight to buy or first through a notification, whose confirm callback calls buy.
 * The record must be set before refresh can tell which tier comes next.
 */
using System.Globalization;
using Engine;
using Tarnwick.Notifications;

namespace Tarnwick;

/// <summary>
/// The buy button of one shop item: it shows the prices of the tier the next purchase costs (one label per
/// currency, reused across refreshes) and buys on a click, after a confirmation notification when one is named.
/// When every tier is bought it keeps the last prices and turns non-interactable.
/// </summary>
public class ShopButton : Behaviour
{
    public UIButton? button;
    public Transform? currenciesContainer;
    public ShopButtonCurrencyUI? currencyUIPrefab;
    public string warningNotification = "";
    public string localizationWarningTitle = "";
    public string localizationWarningMessage = "";
    public string localizationWarningDismiss = "";
    public string localizationWarningConfirm = "";
    Wallet? wallet;
    ShopRecord? shopRecord;
    Dictionary<string, ShopButtonCurrencyUI>? currencyUIs;
    public string shopItemId = "";
    public int purchaseValueIndex;
    /// <summary>
    /// The button the click listener was added to, kept because the public button field can be
    /// reassigned before OnDestroy removes the listener.
    /// </summary>
    UIButton? hooked;

    protected virtual bool shouldShowWarning => true;

    public string ShopItemId
    {
        get => shopItemId;
        set
        {
            shopItemId = value;
            refresh();
        }
    }

    public int PurchaseValueIndex
    {
        get => purchaseValueIndex;
        set
        {
            purchaseValueIndex = value;
            refresh();
        }
    }

    public bool Interactable
    {
        get => button != null && button.Interactable;
        set
        {
            if (button != null) button.Interactable = value;
        }
    }

    /// <summary>The price labels shown, by currency id ("" for the primary currency).</summary>
    public IReadOnlyDictionary<string, ShopButtonCurrencyUI> CurrencyUIs => currencyUIs ??= new Dictionary<string, ShopButtonCurrencyUI>();

    protected override void Start()
    {
        if (button != null)
        {
            hooked = button;
            button.OnClick.AddListener(onButtonClicked);
        }
        // Without an id there is nothing to look up, so refresh only turns the button off.
        if (string.IsNullOrEmpty(shopItemId)) refresh();
        else Setup(shopItemId, ShopSystem.Instance.Record, ShopSystem.Instance.Wallet);
    }

    protected override void OnDestroy()
    {
        if (hooked != null) hooked.OnClick.RemoveListener(onButtonClicked);
    }

    public void Setup(string shopItemId, ShopRecord? shopRecord, Wallet? wallet)
    {
        this.shopItemId = shopItemId;
        this.shopRecord = shopRecord;
        this.wallet = wallet;
        refresh();
    }

    /// <summary>
    /// The empty id stands for the primary currency; an id missing from the currency list is shown
    /// as it is.
    /// </summary>
    static string currencyName(string id)
    {
        var currencies = CurrencyControllerService.Instance;
        if (id.Length == 0) return currencies.Primary.LocalizedName;
        foreach (var c in currencies.Currencies)
            if (string.Equals(c.Id, id, StringComparison.Ordinal)) return c.LocalizedName;
        return id;
    }

    void refresh()
    {
        var labels = currencyUIs ??= new Dictionary<string, ShopButtonCurrencyUI>();
        // Starts with each currency now shown; the loop strikes out those the tier still uses, and
        // what remains is destroyed.
        var unused = new HashSet<string>(labels.Keys, StringComparer.Ordinal);
        var item = string.IsNullOrEmpty(shopItemId) ? null : ShopSystem.Instance.GetItemForID(shopItemId);
        // The purchase count doubles as the index of the next tier: after 2 purchases the index is
        // 2, the third tier. With three tiers, a count of 3 ends in the branch below, which
        // returns before any label is touched. Without a record the first tier is shown.
        int tier = shopRecord != null && !string.IsNullOrEmpty(shopItemId) ? shopRecord.GetItemPurchaseCount(shopItemId) : 0;
        if (item == null || tier >= item.PurchaseValues.Count)
        {
            Interactable = false;
            return;
        }
        foreach (var value in item.PurchaseValues[tier].Values)
        {
            string id = value.CurrencyId ?? "";
            if (!labels.TryGetValue(id, out var label) || label == null)
            {
                // Without a prefab a currency that has no label yet is skipped, while existing
                // labels are still updated.
                if (currencyUIPrefab == null) continue;
                label = Instantiate(currencyUIPrefab, currenciesContainer != null ? currenciesContainer : Transform, false);
                labels[id] = label;
            }
            unused.Remove(id);
            label.Setup(currencyName(id), value.Amount.ToString(CultureInfo.InvariantCulture));
        }
        // Walks the separate set, so entries can be removed from labels during the loop.
        foreach (var id in unused)
        {
            var label = labels[id];
            labels.Remove(id);
            if (label == null) continue;
            // Detached first, so the container stops holding the label whenever Destroy takes
            // effect.
            label.Transform.SetParent(null, false);
            Destroy(label.GameObject);
        }
        // Prices show even without a record or wallet, but the button can be clicked only with
        // both.
        Interactable = shopRecord != null && wallet != null;
    }

    void onButtonClicked(UIButton clicked)
    {
        if (string.IsNullOrEmpty(warningNotification) || !shouldShowWarning)
        {
            buy();
            return;
        }
        var payload = NotificationPayload.Create(
            [LocalizationHelper.GetText(localizationWarningTitle), LocalizationHelper.GetText(localizationWarningMessage)],
            [LocalizationHelper.GetText(localizationWarningDismiss)],
            [LocalizationHelper.GetText(localizationWarningConfirm)]);
        // The callback reads shopItemId when the player confirms, so an id changed in the meantime
        // is the one bought.
        NotificationController.Instance.ShowNotification(warningNotification, null, _ => buy(), payload, false);
    }

    void buy() => ShopSystem.Instance.PurchaseItem(shopItemId, null, false);
}
