using Engine;

namespace Tarnwick;

/// <summary>An item of the catalogue with its price tiers, in purchase order.</summary>
[Serializable]
public class ShopInventoryItem : ShopRoot
{
    /// <summary>Granted by the shop itself when it unlocks.</summary>
    public bool IsAutoPurchase = true;
    /// <summary>Bought repeatedly, one price tier per purchase.</summary>
    public bool IsMultiPurchase;
    public bool __multiPucharseFoldOut;
    [Serialize] List<ShopInventoryItemValues>? purchaseValues;
    public bool __costsFoldOut;
    [Serialize] List<ShopInventoryItemValues>? saleValues;
    public bool __saleValuesFoldout;
    // Older single-currency lists kept in the asset; not evaluated.
    public List<int> Cost = new();
    public List<int> SecondaryCost = new();
    public List<int> SellValue = new();
    public List<int> SellValueSecondary = new();

    public ShopInventoryItem() { }

    public ShopInventoryItem(string? id) => ID = id ?? "";

    public List<ShopInventoryItemValues> PurchaseValues => purchaseValues ??= new List<ShopInventoryItemValues>();

    public List<ShopInventoryItemValues> SaleValues => saleValues ??= new List<ShopInventoryItemValues>();

    /// <summary>Whether every amount of the tier is 0; a tier that does not exist is not free.</summary>
    public bool IsFree(int tier = 0)
    {
        if (tier < 0 || tier >= PurchaseValues.Count) return false;
        foreach (var value in PurchaseValues[tier].Values)
            if (value.Amount != 0) return false;
        return true;
    }

    public bool IsAffordable(Wallet wallet, int tier = 0, bool log = false) => wallet.CanAfford(this, tier, log);

    /// <summary>Charges one tier, each positive amount with its own announcement; a free purchase charges nothing.</summary>
    public bool Purchase(Wallet wallet, int tier = 0, bool freePurchase = false)
    {
        if (freePurchase) return true;
        if (!wallet.CanAfford(this, tier)) return false;
        bool paid = true;
        foreach (var value in PurchaseValues[tier].Values)
        {
            if (value.Amount <= 0) continue;
            if (!wallet.DeductBalance(value.Amount, value.CurrencyId, callChanged: true)) paid = false;
        }
        return paid;
    }

    /// <summary>Adds a value to tier <paramref name="multiIndex"/>, or a new tier with one value when it is negative.</summary>
    public void AddValue(bool purchase, int multiIndex)
    {
        var tiers = purchase ? PurchaseValues : SaleValues;
        if (multiIndex < 0)
        {
            var tier = new ShopInventoryItemValues();
            tier.Values.Add(new ShopInventoryItemValue());
            tiers.Add(tier);
            return;
        }
        if (tiers.Count == 0) tiers.Add(new ShopInventoryItemValues());
        if (multiIndex >= tiers.Count) return;
        tiers[multiIndex].Values.Add(new ShopInventoryItemValue());
    }

    /// <exception cref="ArgumentOutOfRangeException">No such tier or value.</exception>
    public void RemoveValue(bool purchase, int multiIndex, int valueIndex)
    {
        var tiers = purchase ? PurchaseValues : SaleValues;
        var tier = tiers[multiIndex];
        tier.Values.RemoveAt(valueIndex);
        if (IsMultiPurchase && tier.Values.Count == 0) tiers.RemoveAt(multiIndex);
    }
}
