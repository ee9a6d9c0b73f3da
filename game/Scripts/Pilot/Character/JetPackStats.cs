/*
 * Holds both the base values of a jetpack and the adjusted copy derived from them. On an equipment
 * change the jetpack behaviour builds a new adjusted record from its base record, the item and its
 * progress, then refills the tank. Because each result starts from the untouched base, upgrades
 * never compound across recalculations.
 */
namespace Vell;

/// <summary>The jetpack values the handling models and the jetpack behaviour read, scaled by the jetpack's factors.</summary>
[Serializable]
public class JetPackStats : ItemStats
{
    public float MaxVelocity = 5f;
    public float MaxFuel = 10f;
    public float Power = 800f;
    public float Steer = 30f;
    public float CounterSteerAid = 1.3f;
    public float CounterForceAid = 10f;
    public float CasualHorizontalPower = 300f;
    public float CasualCounterSteerAid = 1.5f;
    public float CasualTorqueFactor = 1.7f;
    public float CasualTorqueFactorNoInput = 1.3f;
    public float CasualMaxRotation = 30f;
    public float CasualHorizontalMaxVelocityFactor = 1.1f;
    public float CasualHorizontalPowerLerp = 2f;
    public float MinPower = 300f;
    /// <summary>
    /// A divisor, so a larger value burns slower: power 800 over 800 uses 1 unit per second, and 0
    /// burns nothing.
    /// </summary>
    public float Consumption = 800f;
    public float BoostPower = 1000f;
    public float BoostDrag = 3f;
    public float BoostConsumptionMultiplier = 1000f;
    /// <summary>
    /// Derived by the adjusting constructor from the bias fields; a default record leaves it at 0.
    /// </summary>
    public float DragFactor { get; set; }
    public float AngularDragFactor { get; set; }
    public float CounterSteerAidBias = 0.1f;
    public float CounterForceAidBias = 0.4f;
    public float AngularDragFactorBias = 0.1f;
    public float DragFactorBias = 0.2f;
    public float BoostCooldown = 2f;

    /// <summary>
    /// Keeps the field defaults; the JSON override also needs it to create a record.
    /// </summary>
    public JetPackStats() { }

    /// <summary>The adjusted record; <paramref name="baseStats"/> is only read.</summary>
    public JetPackStats(JetPackStats baseStats, JetpackItem item, ItemProgress progress)
    {
        var b = baseStats;
        // These values pass through unscaled; no item or upgrade changes them.
        MinPower = b.MinPower;
        Consumption = b.Consumption;
        BoostPower = b.BoostPower;
        BoostDrag = b.BoostDrag;
        BoostConsumptionMultiplier = b.BoostConsumptionMultiplier;
        CounterSteerAidBias = b.CounterSteerAidBias;
        CounterForceAidBias = b.CounterForceAidBias;
        AngularDragFactorBias = b.AngularDragFactorBias;
        DragFactorBias = b.DragFactorBias;

        // Each factor is base plus step times level, so base 1, step 0.1 and level 3 give 1.3; a
        // stat missing from the progress counts as level 0.
        float speed = Factor(item.MaxSpeedBase, item.MaxSpeedUpgradeStep, progress, (int)JetpackItem.Stats.Speed);
        float fuel = Factor(item.FuelBase, item.FuelUpgradeStep, progress, (int)JetpackItem.Stats.Fuel);
        float handling = Factor(item.HandlingBase, item.HandlingUpgradeStep, progress, (int)JetpackItem.Stats.Handling);
        float thrust = Factor(item.ThrustBase, item.ThrustUpgradeStep, progress, (int)JetpackItem.Stats.Thrust);

        MaxVelocity = b.MaxVelocity * speed;
        MaxFuel = b.MaxFuel * fuel;
        Power = b.Power * thrust;
        Steer = handling * b.Steer;
        CounterSteerAid = b.CounterSteerAid + handling * b.CounterSteerAidBias;
        CounterForceAid = b.CounterForceAid + handling * b.CounterForceAid * b.CounterForceAidBias;
        CasualHorizontalPower = handling * b.CasualHorizontalPower;
        CasualCounterSteerAid = handling * b.CasualCounterSteerAid;
        CasualTorqueFactor = b.CasualTorqueFactor;
        CasualTorqueFactorNoInput = b.CasualTorqueFactorNoInput;
        CasualMaxRotation = b.CasualMaxRotation;
        CasualHorizontalMaxVelocityFactor = b.CasualHorizontalMaxVelocityFactor;
        CasualHorizontalPowerLerp = handling * b.CasualHorizontalPowerLerp;
        // The mean of the speed and handling factors, scaled by the bias: 1.2 and 1.0 give 1.1 ×
        // 0.2 = 0.22.
        DragFactor = (speed + handling) * 0.5f * b.DragFactorBias;
        AngularDragFactor = handling * b.AngularDragFactorBias;
        BoostCooldown = b.BoostCooldown;
    }

    /// <summary>
    /// One fixed key, so saving any jetpack record replaces the previous override.
    /// </summary>
    public override string getPlayerPrefsKey() => "__DEBUG__modified_jetpack_stats";
}
