using Engine;

namespace Tarnwick;

/// <summary>One price of a shop button: the currency's name and the amount.</summary>
public class ShopButtonCurrencyUI : Behaviour
{
    public TextLabel? currencyLabel;
    public TextLabel? amountLabel;

    public void Setup(string currencyName, string currency)
    {
        if (currencyLabel != null) currencyLabel.Text = currencyName;
        if (amountLabel != null) amountLabel.Text = currency;
    }
}
