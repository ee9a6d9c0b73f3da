using System.Globalization;

namespace Vell;

/// <summary>The card of a gold drop: a coin and the amount.</summary>
public class RewardGold : Reward
{
    public Image? SpriteGold;
    public TextLabel? TextGoldAmount;

    public void Setup(DropGold goldDrop)
    {
        if (TextGoldAmount != null) TextGoldAmount.Text = goldDrop.GoldAmount.ToString(CultureInfo.InvariantCulture);
    }
}
