/*
 * Identifies one part of an equipment item in one quality and dresses the pickup to match. During
 * setup, updateAppearance looks the item up through EquipmentManager for its sprites and tints
 * both lights by quality. The same identifying fields are packed into info, and collecting emits
 * particles in the quality's colour before the base collection runs.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>A part of an equipment item, shown with the part's picture and its quality's colour; always recorded.</summary>
public class UpgradePartCollectable : TriggerCollectable
{
    public ItemType ItemType;
    public string ItemId = "";
    public Item.Parts ItemPart;
    [Serialize] Quality quality = Quality.Common;
    public Light2D? LightAura;
    public Light2D? Outline;
    public SpriteRenderer? Sprite;

    public Quality Quality { get => quality; set => quality = value; }

    public override CollectableInfo info => new UpgradePartCollectableInfo
    {
        UniqueId = uniqueId, ItemType = ItemType, ItemId = ItemId, ItemPart = ItemPart, Quality = quality,
    };

    /// <summary>
    /// The cast holds because info builds an UpgradePartCollectableInfo; an override returning
    /// another type would make it throw.
    /// </summary>
    public UpgradePartCollectableInfo Info => (UpgradePartCollectableInfo)info;

    protected override void setup() => updateAppearance();

    /// <summary>
    /// Setting Quality, ItemId or ItemPart does not refresh the look, so call this after changing
    /// them.
    /// </summary>
    public void updateAppearance()
    {
        var manager = EquipmentManager.Instance;
        manager.ReloadResources();
        var item = manager.GetItem(ItemId, ItemType);
        if (item != null)
        {
            var part = item.GetRequiredPart(ItemPart);
            // Without an unlock sprite the picture and the outline's cookie both stay as they
            // were, while the colours below are still applied.
            if (part.UnlockPartSprite != null)
            {
                if (Sprite != null) Sprite.Sprite = part.UnlockPartSprite;
                if (Outline != null) Outline.LightCookieSprite = part.UnlockPartOutlineSprite;
            }
        }
        var color = QualityHelper.ColorForQuality(quality);
        if (Outline != null) Outline.Color = color;
        if (LightAura != null) LightAura.Color = color;
    }

    protected override void onCollect(Vector2? impactVelocity)
    {
        if (Tarnwick.GameControllerBase.IsGameOver) return;
        UpgradePartCollectParticles.Instance.OrNull()?.EmitAtPosition(Transform.Position, impactVelocity ?? Vector2.Zero, QualityHelper.ColorForQuality(quality));
        InGameUI.Current.OrNull()?.Collect(this);
        base.onCollect(impactVelocity);
    }
}
