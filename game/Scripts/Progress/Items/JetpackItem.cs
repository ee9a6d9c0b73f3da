/*
 * Holds a jetpack's tuning values and hands them to the shared item code as progress records and a
 * price map. The numbers 0 to 3 of Stats tie these together, so a new stat needs an entry in each.
 * The shop catalogue builder walks Stats and looks up each one's prices.
 */
namespace Vell;

/// <summary>A jetpack: speed, fuel, thrust and handling factors with their upgrade prices.</summary>
public class JetpackItem : Item
{
    /// <summary>
    /// Each name, lower-cased, ends its stat's shop id, as in "_fuel", so renaming one changes that
    /// id.
    /// </summary>
    public enum Stats
    {
        Speed = 0,
        Fuel = 1,
        Thrust = 2,
        Handling = 3,
    }

    public float MaxSpeedBase = 1f;
    public float MaxSpeedUpgradeStep;
    public int TemporaryUpgradeSpeed;
    public List<int> CostsSpeed = new();
    public float FuelBase = 1f;
    public float FuelUpgradeStep;
    public int TemporaryUpgradeFuel;
    public List<int> CostsFuel = new();
    public float ThrustBase = 1f;
    public float ThrustUpgradeStep;
    public int TemporaryUpgradeThrust;
    public List<int> CostsThrust = new();
    public float HandlingBase = 1f;
    public float HandlingUpgradeStep;
    public int TemporaryUpgradeHandling;
    public List<int> CostsHandling = new();

    public override ItemType ItemType => ItemType.Jetpack;

    /// <summary>
    /// Levels are matched by position and must follow Stats order.
    /// </summary>
    public override ItemProgress temporaryProgress =>
        PreviewProgress([TemporaryUpgradeSpeed, TemporaryUpgradeFuel, TemporaryUpgradeThrust, TemporaryUpgradeHandling], Parts.Controller, Parts.Jet, Parts.Tank);

    /// <summary>
    /// An empty list gives its stat no shop item; [50, 80] gives two upgrade tiers.
    /// </summary>
    public override Dictionary<int, List<int>> StatsUpgradeCosts => new()
    {
        [0] = CostsSpeed,
        [1] = CostsFuel,
        [2] = CostsThrust,
        [3] = CostsHandling,
    };

    /// <summary>
    /// Fills keys 0 to 3, one per stat.
    /// </summary>
    public static new ItemProgress emptyProgress => ZeroProgress(4);

    public int upgradesCountSpeed => CostsSpeed.Count;
    public int upgradesCountFuel => CostsFuel.Count;
    public int upgradesCountThrust => CostsThrust.Count;
    public int upgradesCountHandling => CostsHandling.Count;

    /// <summary>Gives the player every required part at <see cref="Quality.Common"/>.</summary>
    public void UnlockItem() => ShopHelper.UnlockItem(Id, ItemType.Jetpack);
}
