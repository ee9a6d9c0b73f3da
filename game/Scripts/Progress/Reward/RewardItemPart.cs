using System.Globalization;
using Engine;

namespace Vell;

/// <summary>The card of an equipment part: its tier, its kind and slot, on a background of its quality's colour.</summary>
public class RewardItemPart : Reward
{
    public Image? SpriteBackground;
    public Image? SpriteIcon;
    public TextLabel? TextTier;
    public TextLabel? TextDescription;
    public Color ColorCommon = new(1f, 1f, 1f, 1f);
    public Color ColorUnCommon = new(0f, 1f, 0f, 1f);
    public Color ColorRare = new(0f, 0f, 1f, 1f);
    public Color ColorEpic = new(1f, 1f, 0f, 1f);

    /// <summary>A drop without a part (a damaged record) leaves the card as its template made it.</summary>
    public void Setup(DropItemPart itemPartDrop)
    {
        var part = itemPartDrop.ItemPart;
        if (part == null) return;
        if (TextTier != null) TextTier.Text = "Tier " + part.QualiTier.Tier.ToString(CultureInfo.InvariantCulture);
        if (SpriteBackground != null)
        {
            // Any other quality keeps the template's colour.
            switch ((int)part.QualiTier.Quality)
            {
                case 1: SpriteBackground.Color = ColorCommon; break;
                case 2: SpriteBackground.Color = ColorUnCommon; break;
                case 3: SpriteBackground.Color = ColorRare; break;
                case 4: SpriteBackground.Color = ColorEpic; break;
            }
        }
        if (TextDescription != null)
        {
            var slots = ItemProvider.GetSlotDescriptions(part.Type);
            string slot = part.Slot >= 0 && part.Slot < slots.Count ? slots[part.Slot] : "";
            TextDescription.Text = part.Type + "\n" + slot;
        }
    }
}
