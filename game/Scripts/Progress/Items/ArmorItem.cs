using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>An armour: health and magnet factors with their upgrade prices, and the body worn with it.</summary>
public class ArmorItem : Item
{
    public enum Stats
    {
        Health = 0,
        MagnetPower = 1,
        MagnetRadius = 2,
    }

    /// <summary>The character skin template worn with this armour.</summary>
    public ContentRef<GameObject> CharacterSkin;
    public float HealthBase = 1f;
    public float HealthUpgradeStep;
    public int TemporaryUpgradeHealth;
    public List<int> CostsHealth = new();
    public float MagnetPowerBase = 1f;
    public float MagnetPowerUpgradeStep;
    public int TemporaryUpgradeMagnetPower;
    public List<int> CostsMagnetPower = new();
    public float MagnetRadiusBase = 1f;
    public float MagnetRadiusUpgradeStep;
    public int TemporaryUpgradeMagnetRadius;
    public List<int> CostsMagnetRadius = new();

    public override ItemType ItemType => ItemType.Armor;

    public override ItemProgress temporaryProgress =>
        PreviewProgress([TemporaryUpgradeHealth, TemporaryUpgradeMagnetPower, TemporaryUpgradeMagnetRadius], Parts.Helmet, Parts.Body, Parts.Pants);

    public override Dictionary<int, List<int>> StatsUpgradeCosts => new()
    {
        [0] = CostsHealth,
        [1] = CostsMagnetPower,
        [2] = CostsMagnetRadius,
    };

    public static new ItemProgress emptyProgress => ZeroProgress(3);

    public int upgradesCountHealth => CostsHealth.Count;
    public int upgradesCountMagentPower => CostsMagnetPower.Count;
    public int upgradesCountMagnetRadius => CostsMagnetRadius.Count;

    /// <summary>Gives the player every required part at <see cref="Quality.Common"/>.</summary>
    public void UnlockItem() => ShopHelper.UnlockItem(Id, ItemType.Armor);
}
