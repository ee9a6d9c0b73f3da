/*
 * Shows a shop item's localized texts and creates a buy button for it from a prefab. Setup stores
 * the item, so that both press handlers can ask the shop system to purchase it by ID. The shop
 * record and wallet are passed on to the button.
 */
using Engine;
using Engine.UI;

namespace Tarnwick.Menus;

/// <summary>The view of one shop item: its title, description and buy button. Setting it up again replaces the button.</summary>
public class ShopItemUI : Behaviour
{
    public TextLabel? titleTextMesh;
    public TextLabel? descriptionTextMesh;
    public Transform? buttonsContainer;
    public ShopButton? shopButtonPrefab;
    ShopInventoryItem? shopInventoryItem;
    ShopRecord? shopRecord;
    Wallet? wallet;
    ShopButton? shopButton;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The buy button of the current set-up.</summary>
    public ShopButton? Button => shopButton.OrNull();

    public void Setup(ShopInventoryItem item, ShopRecord? shopRecord, Wallet? wallet)
    {
        shopInventoryItem = item;
        this.shopRecord = shopRecord;
        this.wallet = wallet;
        if (titleTextMesh != null) titleTextMesh.Text = LocalizationHelper.GetText(item.Name);
        if (descriptionTextMesh != null) descriptionTextMesh.Text = LocalizationHelper.GetText(item.Description);
        // Without a prefab the view shows its texts only.
        if (shopButtonPrefab == null) return;
        // Removed at once, before the new button is created, so that the container does not hold
        // both.
        if (shopButton != null) DestroyImmediate(shopButton.GameObject);
        shopButton = Instantiate(shopButtonPrefab, buttonsContainer != null ? buttonsContainer : Transform, false);
        shopButton.Setup(item.ID, shopRecord, wallet);
    }

    public void OnCurrencyButtonPressed(UIButton currencyButton) => buy();

    public void OnSecondaryCurrencyButtonPressed(UIButton currencyButton) => buy();

    void buy()
    {
        // A press before the first Setup does nothing, as there is no item yet.
        if (shopInventoryItem != null) ShopSystem.Instance.PurchaseItem(shopInventoryItem.ID, null, false);
    }
}
