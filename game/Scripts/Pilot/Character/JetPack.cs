using Engine;

namespace Vell;

/// <summary>
/// The fuel tank of the equipped jetpack. Consumption and refuelling test for a crossing of the warning level:
/// the low-fuel alert turns on only when consumption crosses it downwards and off only when refuelling crosses
/// it upwards; a refill by <see cref="ApplyUpdate"/> or <see cref="Reset"/> leaves it as it is.
/// </summary>
public class JetPack : ItemBehaviour
{
    public JetPackStats BaseStats = new();
    public JetPackStats AdjustedStats = new();
    public float FuelWarnThreshold = 0.28f;
    [Serialize] float fuel = 10f;
    /// <summary>Shown while the fuel is low; optional.</summary>
    public GameObject? FuelAlert;
    /// <summary>The jetpack's look, set by the skin loader; its flicker is the low-fuel alert.</summary>
    public JetpackSkin? Skin;

    public float Fuel => fuel;

    public float FuelNormalized => AdjustedStats.MaxFuel > 0f ? fuel / AdjustedStats.MaxFuel : 0f;

    public bool FuelAlertShown { get; private set; }

    float WarnLevel => AdjustedStats.MaxFuel * FuelWarnThreshold;

    public override T? getBaseStats<T>() where T : class => BaseStats as T;

    /// <summary>Burns power / <c>Consumption</c> × the frame time (inside a physics step, its length); never below 0.</summary>
    public float ConsumeFuel(float power)
    {
        float before = fuel;
        float consumption = AdjustedStats.Consumption;
        float used = consumption != 0f ? power / consumption * Time.DeltaTime : 0f;
        fuel = MathF.Max(0f, fuel - used);
        float warn = WarnLevel;
        if (before >= warn && fuel < warn) showFuelAlert(true);
        return fuel;
    }

    /// <summary>Adds units up to <c>MaxFuel</c>; the run's collected fuel grows by the amount asked for.</summary>
    public float AddFuel(float amount)
    {
        float before = fuel;
        fuel = MathF.Min(fuel + amount, AdjustedStats.MaxFuel);
        float warn = WarnLevel;
        if (before < warn && fuel >= warn) showFuelAlert(false);
        var checker = MainController.Game.OrNull()?.RuntimeAchievementsChecker;
        checker?.AddFuel(amount);
        return fuel;
    }

    /// <summary>Adds a fraction of <c>MaxFuel</c>, rounded to whole units, halves to even.</summary>
    public float AddFuelPercentage(float zeroToOne) => AddFuel(MathF.Round(AdjustedStats.MaxFuel * zeroToOne, MidpointRounding.ToEven));

    public void Reset() => fuel = AdjustedStats.MaxFuel;

    public void showFuelAlert(bool shown)
    {
        FuelAlertShown = shown;
        if (FuelAlert != null) FuelAlert.SetActive(shown);
        var flicker = Skin != null ? Skin.FuelAlertFlicker : null;
        if (flicker != null) flicker.Enable(shown);
    }

    public override void ApplyUpdate()
    {
        var (item, progress) = EquipmentManager.Instance.GetEquippedItem<JetpackItem>();
        AdjustedStats = new JetPackStats(BaseStats, item ?? new JetpackItem(), progress);
        Reset();
    }

    public override void onEquipmentChanged(ItemType type, Item item)
    {
        if (type != ItemType.Jetpack) return;
        var (changed, progress) = EquipmentManager.Instance.GetPlayerItem<JetpackItem>(item.Id);
        AdjustedStats = new JetPackStats(BaseStats, changed ?? new JetpackItem(), progress);
        Reset();
    }
}
