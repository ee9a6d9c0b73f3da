/*
 * Checks how a base stat record, an item's upgrade steps and the chosen levels combine into the
 * stats used in play. Each test builds the three inputs by hand, passes them to a stats
 * constructor and compares the result with the base, where a stat's factor works out as 1 + level
 * * step. The companion tests carry the result on into WeaponSettings.GetSettings, which picks its
 * numbers by weapon mode. The last test needs a VellHost, because it stores a record in the
 * preferences and reads it back.
 */
using Engine.Storage;
using Xunit;

namespace Vell.Tests;

/// <summary>Adjusted stat records from a base record, an item and its progress; the companion's weapon settings; the debug override.</summary>
public class ItemStatsTests
{
    // Every value distinct, so a field read from the wrong place shows.
    static JetPackStats Base() => new()
    {
        MaxVelocity = 6, MaxFuel = 12, Power = 900, Steer = 40, CounterSteerAid = 1.7f, CounterForceAid = 11,
        CasualHorizontalPower = 310, CasualCounterSteerAid = 1.9f, CasualTorqueFactor = 1.8f, CasualTorqueFactorNoInput = 1.4f,
        CasualMaxRotation = 33, CasualHorizontalMaxVelocityFactor = 1.2f, CasualHorizontalPowerLerp = 2.5f, MinPower = 320,
        Consumption = 810, BoostPower = 1100, BoostDrag = 3.5f, BoostConsumptionMultiplier = 990, CounterSteerAidBias = 0.15f,
        CounterForceAidBias = 0.45f, AngularDragFactorBias = 0.12f, DragFactorBias = 0.22f, BoostCooldown = 2.5f,
        DragFactor = 77, AngularDragFactor = 88,
    };

    /// <summary>
    /// The position in the argument list is the stat index, so Levels(0, 0, 0, 2) puts stat 3 at
    /// level 2 and the others at zero.
    /// </summary>
    static ItemProgress Levels(params int[] levels)
    {
        var progress = new ItemProgress();
        for (int i = 0; i < levels.Length; i++) progress.SelectedStats[i] = levels[i];
        return progress;
    }

    [Fact]
    public void WithEmptyProgressAndFactorsOfOneTheScaledValuesAreTheBaseAndTheAidsGainTheirBias()
    {
        // At level zero each factor is 1, which leaves the plain values alone, but the aids still
        // take their bias: CounterForceAid becomes 11 + 11 * 0.45 = 15.95, while CounterSteerAid
        // adds its bias unscaled, 1.7 + 0.15 = 1.85.
        var b = Base();
        var s = new JetPackStats(b, new JetpackItem(), JetpackItem.emptyProgress);
        Assert.Equal((b.MaxVelocity, b.MaxFuel, b.Power, b.Steer), (s.MaxVelocity, s.MaxFuel, s.Power, s.Steer));
        Assert.Equal((b.CasualHorizontalPower, b.CasualCounterSteerAid, b.CasualHorizontalPowerLerp), (s.CasualHorizontalPower, s.CasualCounterSteerAid, s.CasualHorizontalPowerLerp));
        Assert.Equal(b.CounterSteerAid + b.CounterSteerAidBias, s.CounterSteerAid);
        Assert.Equal(b.CounterForceAid + b.CounterForceAid * b.CounterForceAidBias, s.CounterForceAid);
        // The two drag factors come from their bias alone; the 77 and 88 in the base record must
        // not reach the result.
        Assert.Equal(b.DragFactorBias, s.DragFactor);
        Assert.Equal(b.AngularDragFactorBias, s.AngularDragFactor);
        Assert.Equal(
            (b.CasualTorqueFactor, b.CasualTorqueFactorNoInput, b.CasualMaxRotation, b.CasualHorizontalMaxVelocityFactor, b.MinPower, b.Consumption),
            (s.CasualTorqueFactor, s.CasualTorqueFactorNoInput, s.CasualMaxRotation, s.CasualHorizontalMaxVelocityFactor, s.MinPower, s.Consumption));
        Assert.Equal(
            (b.BoostPower, b.BoostDrag, b.BoostConsumptionMultiplier, b.BoostCooldown, b.CounterSteerAidBias, b.CounterForceAidBias, b.AngularDragFactorBias, b.DragFactorBias),
            (s.BoostPower, s.BoostDrag, s.BoostConsumptionMultiplier, s.BoostCooldown, s.CounterSteerAidBias, s.CounterForceAidBias, s.AngularDragFactorBias, s.DragFactorBias));
    }

    [Fact]
    public void HandlingLevelTwoWithHalfStepsDoublesTheSteeringValues()
    {
        // This starts from the record's own defaults instead of Base(). The factor is 1 + 2 * 0.5
        // = 2, and it multiplies the steering bias rather than the aid itself, hence the base aid
        // plus 2 * 0.1.
        var b = new JetPackStats();
        var item = new JetpackItem { HandlingUpgradeStep = 0.5f };
        var s = new JetPackStats(b, item, Levels(0, 0, 0, 2));
        Assert.Equal(2 * b.Steer, s.Steer);
        Assert.Equal(2 * b.CasualHorizontalPower, s.CasualHorizontalPower);
        Assert.Equal(b.CounterSteerAid + 2 * 0.1f, s.CounterSteerAid, 5);
        Assert.Equal(b.MaxVelocity, s.MaxVelocity);
    }

    // One level of one stat with step 1 doubles its factor: exactly its own values change.
    [Theory]
    [InlineData(0, 12f, 12f, 900f, 40f)]
    [InlineData(1, 6f, 24f, 900f, 40f)]
    [InlineData(2, 6f, 12f, 1800f, 40f)]
    [InlineData(3, 6f, 12f, 900f, 80f)]
    public void EachJetpackLevelScalesOnlyItsOwnStat(int stat, float maxVelocity, float maxFuel, float power, float steer)
    {
        // All four steps are 1, so if a level were applied to the wrong stat, a second value would
        // double and the tuple would differ.
        var item = new JetpackItem { MaxSpeedUpgradeStep = 1, FuelUpgradeStep = 1, ThrustUpgradeStep = 1, HandlingUpgradeStep = 1 };
        var levels = new int[4];
        levels[stat] = 1;
        var s = new JetPackStats(Base(), item, Levels(levels));
        Assert.Equal((maxVelocity, maxFuel, power, steer), (s.MaxVelocity, s.MaxFuel, s.Power, s.Steer));
        // Linear drag uses the mean of the speed and handling factors, angular drag the handling
        // factor alone. Raising speed gives (2 + 1) * 0.5 * 0.22 = 0.33 and leaves angular drag at
        // 0.12; raising handling gives the same 0.33 but doubles angular drag to 0.24. Fuel and
        // thrust touch neither.
        float speed = stat == 0 ? 2 : 1, handling = stat == 3 ? 2 : 1;
        Assert.Equal((speed + handling) * 0.5f * 0.22f, s.DragFactor);
        Assert.Equal(handling * 0.12f, s.AngularDragFactor);
    }

    [Theory]
    [InlineData(0, 20f, 4f, 6f)]
    [InlineData(1, 10f, 8f, 6f)]
    [InlineData(2, 10f, 4f, 12f)]
    public void EachArmorLevelScalesOnlyItsOwnStat(int stat, float maxArmor, float magnetPower, float magnetRadius)
    {
        // The stat order is health, magnet power, magnet radius. With a step of 1, one level
        // doubles the matching base value of 10, 4 or 6.
        var item = new ArmorItem { HealthUpgradeStep = 1, MagnetPowerUpgradeStep = 1, MagnetRadiusUpgradeStep = 1 };
        var levels = new int[3];
        levels[stat] = 1;
        var s = new ArmorStats(new ArmorStats { MaxArmor = 10, MagnetPower = 4, MagnetRadius = 6 }, item, Levels(levels));
        Assert.Equal((maxArmor, magnetPower, magnetRadius), (s.MaxArmor, s.MagnetPower, s.MagnetRadius));
    }

    /// <summary>
    /// The nested initialisers write into the mode records CompanionStats already holds, so its
    /// constructor has to create both.
    /// </summary>
    static CompanionStats CompanionBase() => new()
    {
        SingleShot = { Damage = 10, ReloadSpeed = 2 },
        Gatling = { Damage = 3, ReloadSpeed = 0.5f },
    };

    [Fact]
    public void ACompanionScalesTheModesItSupportsAndLeavesTheOthersUnavailable()
    {
        var both = new CompanionItem { SingleShot = true, Gatling = true };
        // The order is single-shot damage, single-shot reload, Gatling damage, Gatling reload. No
        // step is set on the item, so its default of 0.1 applies: 3 levels give 10 * 1.3 = 13, and
        // 2 levels give 3 * 1.2 = 3.6.
        var s = new CompanionStats(CompanionBase(), both, Levels(3, 1, 2, 0));
        Assert.True(s.SingleShot.Available);
        Assert.Equal(10 * 1.3f, s.SingleShot.Damage, 5);
        Assert.Equal(2 * 1.1f, s.SingleShot.ReloadSpeed, 5);
        Assert.Equal(3 * 1.2f, s.Gatling.Damage, 5);
        Assert.Equal(0.5f, s.Gatling.ReloadSpeed);

        // The base record has single-shot values of 10 and 2, but an unsupported mode takes none
        // of them and stays at zero.
        var gatlingOnly = new CompanionStats(CompanionBase(), new CompanionItem { Gatling = true }, CompanionItem.emptyProgress);
        Assert.False(gatlingOnly.SingleShot.Available);
        Assert.Equal((0f, 0f), (gatlingOnly.SingleShot.Damage, gatlingOnly.SingleShot.ReloadSpeed));
        Assert.True(gatlingOnly.Gatling.Available);
        // Asking for the settings of an unavailable mode does not throw; it yields zero damage and
        // reload time, so a caller has to look at Available to tell the difference.
        var single = WeaponSettings.GetSettings(WeaponMode.SingleShot, gatlingOnly);
        Assert.Equal((0f, 0f), (single.Damage, single.ReloadTime));
    }

    /// <summary>
    /// WeaponMode.None gets the same settings as SingleShot, including that mode's damage and
    /// reload time; Gatling is the case that differs.
    /// </summary>
    [Theory]
    [InlineData(WeaponMode.Gatling, 0.1f, 0.1f, 3f, 0.5f, 20, 0.2f)]
    [InlineData(WeaponMode.SingleShot, 0.3f, 1f, 10f, 2f, 1, 1234f)]
    [InlineData(WeaponMode.None, 0.3f, 1f, 10f, 2f, 1, 1234f)]
    public void WeaponSettingsFollowTheMode(WeaponMode mode, float laserPause, float interval, float damage, float reload, int bullets, float autoReload)
    {
        var stats = new CompanionStats(CompanionBase(), new CompanionItem { SingleShot = true, Gatling = true }, CompanionItem.emptyProgress);
        var settings = WeaponSettings.GetSettings(mode, stats);
        Assert.Equal((laserPause, interval, 1000f, damage, reload), (settings.LaserPauseOnShot, settings.ShotInterval, settings.MaxDistance, settings.Damage, settings.ReloadTime));
        Assert.Equal((bullets, bullets, autoReload), (settings.MaxBullets, settings.CurrentBullets, settings.AutoReloadAfter));
        Assert.True(settings.FullyLoaded);
        Assert.False(settings.OutOfBullets);
        // OutOfBullets and FullyLoaded follow CurrentBullets as it changes; they are not fixed
        // when the settings are made.
        settings.CurrentBullets = 0;
        Assert.True(settings.OutOfBullets);
        Assert.False(settings.FullyLoaded);
    }

    [Fact]
    public void TheDebugOverrideRoundTripsThroughThePreferencesAndIgnoresDamage()
    {
        using var host = new VellHost();
        var saved = Base();
        saved.SaveToPlayerPrefs();
        // The values are fetched through a fresh record with its own defaults, so a match shows
        // that they came from the preferences.
        var fetched = new JetPackStats().FetchDebugStats<JetPackStats>()!;
        Assert.Equal((saved.Power, saved.MinPower, saved.BoostCooldown, saved.DragFactor), (fetched.Power, fetched.MinPower, fetched.BoostCooldown, fetched.DragFactor));
        // Each stats class has its own key, so a stored jetpack record is not taken for an armor
        // one. Without an entry the fetch returns null.
        Assert.Null(new ArmorStats().FetchDebugStats<ArmorStats>());

        // An empty text, broken JSON, an array in place of an object and a word in place of a
        // number must each be treated like a missing entry, giving null and no exception.
        foreach (var damaged in new[] { "", "{not json", "[1, 2]", "{\"MaxArmor\": \"many\"}" })
        {
            Prefs.SetString("__DEBUG__modified_armor_stats", damaged);
            Assert.Null(new ArmorStats().FetchDebugStats<ArmorStats>());
        }
        saved.ClearPlayerPrefs();
        Assert.False(Prefs.HasKey("__DEBUG__modified_jetpack_stats"));
    }
}
