using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>The bullet of one required part of an item: its fill in the part's quality colour (faint while inactive,
/// absent while hidden) and, when given, the part's picture.</summary>
public class WorkbenchItemPartIndicator : Behaviour
{
    public enum BulletState
    {
        Hidden = 0,
        Shown = 1,
        Inactive = 2,
    }

    public const float InactiveAlpha = 0.4f;

    public Image? iconImage;
    public BulletState State;
    public Quality Quality;
    public Image? Fill;
    public string? ItemId;
    public Item.Parts ItemPart;
    public ItemType ItemType;

    public void SetQuality(Quality quality, BulletState state, Sprite? icon, string? itemId, ItemType itemType, Item.Parts part)
    {
        ItemId = itemId;
        ItemPart = part;
        ItemType = itemType;
        Quality = quality;
        State = state;
        if (Fill != null)
        {
            var c = QualityHelper.ColorForQuality(quality);
            Fill.Color = new Color(c.R, c.G, c.B, state == BulletState.Inactive ? InactiveAlpha : 1f);
            Fill.GameObject.SetActive(state != BulletState.Hidden);
        }
        if (icon != null && iconImage != null)
        {
            iconImage.Sprite = icon;
            iconImage.SetPixelsPerUnitAwareNativeSize();
        }
    }

    /// <summary>Editing aid: applies the stored fields again with the picture the icon shows.</summary>
    public void onEditorUpdateParamters() =>
        SetQuality(Quality, State, iconImage != null ? iconImage.Sprite : null, ItemId, ItemType, ItemPart);
}
