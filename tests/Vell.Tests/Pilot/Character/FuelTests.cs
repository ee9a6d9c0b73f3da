/*
 * Drives a PilotRig through burning, refilling and motor death, then reads the state of jetpack,
 * armour and pilot. Demand turns into fuel at 800 per unit and second, so a test that wants to
 * burn n units in one call asks for n × 800 / Time.DeltaTime. RunDry is the shared start of the
 * motor death tests: it nearly empties the tank, flies until the motor is dying and returns the
 * unscaled time of that moment. The time scale is global state, which the test that changes it
 * sets back to 1.
 */
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The fuel tank and the armour: consumption, refills rounded halves to even, the low-fuel alert's crossings,
/// and the pilot's motor death on real time with its refuelling.</summary>
public class FuelTests
{
    /// <summary>
    /// The tank and the armour both hold 10, so 0.25 asks for 2.5 and gets 2, while 0.75 asks for
    /// 7.5 and gets 8. Plain rounding up of halves would fail the rows 0.05, 0.25 and 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2f)]
    [InlineData(0.75f, 8f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.15f, 2f)]
    [InlineData(0.35f, 4f)]
    [InlineData(0.45f, 4f)]
    [InlineData(1f, 10f)]
    public void AFractionOfTheTankRoundsHalvesToEven(float fraction, float added)
    {
        using var rig = new PilotRig();
        // A demand far beyond the content stops at 0 rather than going negative, which gives the
        // refill an exact starting point.
        rig.Jet.ConsumeFuel(1e9f);
        Assert.Equal(0f, rig.Jet.Fuel);
        Assert.Equal(added, rig.Jet.AddFuelPercentage(fraction));

        rig.Armour.Value = 0f;
        rig.Armour.RepairArmorPercentage(fraction);
        Assert.Equal(added, rig.Armour.Value);
    }

    [Fact]
    public void RefillsStopAtTheMaximumAndTheRunCountsWhatWasAskedFor()
    {
        using var rig = new PilotRig();
        rig.Game!.StartLevel();
        rig.Jet.ConsumeFuel(2f * 800f / Time.DeltaTime);
        Assert.Equal(8f, rig.Jet.Fuel, 4);
        // The return value is the new level, capped at 10, not the amount that fitted. The run
        // statistics still count the 5 asked for, although only 2 went in.
        Assert.Equal(10f, rig.Jet.AddFuel(5f));
        Assert.Equal(5f, rig.Game.RuntimeAchievementsChecker!.FuelCollected);

        rig.Armour.Value = 9f;
        // 0.25 is rounded to 2 before it is added, and 9 + 2 is cut to the maximum of 10.
        rig.Armour.RepairArmorPercentage(0.25f);
        Assert.Equal(10f, rig.Armour.Value);
        Assert.Equal(0f, rig.Jet.ConsumeFuel(1e9f));
        Assert.Equal(0f, rig.Jet.ConsumeFuel(1e9f));
    }

    [Fact]
    public void TheLowFuelAlertSwitchesOnlyOnCrossings()
    {
        using var rig = new PilotRig();
        var jet = rig.Jet;
        float perUnit = 800f / Time.DeltaTime;
        // Leaves 3 units, which is not yet low. The next 0.3 brings the tank to 2.7 and crosses
        // the threshold.
        jet.ConsumeFuel(7f * perUnit);
        Assert.False(jet.FuelAlertShown);
        var changes = new List<bool>();
        var alert = new GameObject("Alert");
        jet.FuelAlert = alert;
        jet.ConsumeFuel(0.3f * perUnit);
        Assert.True(jet.FuelAlertShown);
        Assert.True(alert.ActiveSelf);
        // Hiding the object by hand exposes repeated switching: if each burn below the threshold
        // showed the alert again, it would be active after the next one.
        alert.SetActive(false);
        jet.ConsumeFuel(0.5f * perUnit);
        Assert.False(alert.ActiveSelf);

        jet.Reset();
        // Reset leaves the shown state as it was. The steps below fit a full tank: 10 − 8 + 0.2 =
        // 2.2 is still low, and 2 more make 4.2, which clears the alert.
        Assert.True(jet.FuelAlertShown);
        jet.ConsumeFuel(8f * perUnit);
        jet.AddFuel(0.2f);
        Assert.True(jet.FuelAlertShown);
        jet.AddFuel(2f);
        Assert.False(jet.FuelAlertShown);
        jet.ApplyUpdate();
        jet.ConsumeFuel(0.1f * perUnit);
        Assert.False(jet.FuelAlertShown);
    }

    /// <summary>Flies with full thrust until the motor starts dying, with the time scale the test gives.</summary>
    static float RunDry(PilotRig rig, float timeScale)
    {
        // Burns 9.95 of the 10 units in one call, so a few steps of full thrust finish the rest.
        // The two factors of 0.02 cancel out.
        rig.Jet.ConsumeFuel((10f - 0.05f) * 800f / 0.02f * 0.02f / Time.DeltaTime);
        int guard = 0;
        while (!rig.Pilot.MotorDying)
        {
            rig.Pilot.HandleInput(PilotRig.Input(thrust: 1f));
            rig.Host.Step();
            Assert.True(++guard < 100, "the tank never ran dry");
        }
        float started = Time.UnscaledTime;
        // The scale is changed only once the motor is dying, so the flight that empties the tank
        // is not slowed or frozen by it.
        Time.TimeScale = timeScale;
        return started;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void TheMotorDiesAfter0646And1472SecondsOfRealTime(float timeScale)
    {
        using var rig = new PilotRig();
        float started = RunDry(rig, timeScale);
        Assert.Equal(1, rig.Pilot.MotorDeathStage);
        Assert.Equal(0f, rig.Jet.Fuel);
        var seen = new List<(float At, int Stage)>();
        int stage = 1;
        while (Time.UnscaledTime < started + 2f)
        {
            rig.Pilot.HandleInput(PilotRig.Input(thrust: 1f));
            rig.Host.Step();
            // Records the time of each stage change, so a skipped, repeated or extra stage shows
            // up in the list as well as a late one.
            if (rig.Pilot.MotorDeathStage != stage)
            {
                stage = rig.Pilot.MotorDeathStage;
                seen.Add((Time.UnscaledTime - started, stage));
            }
        }
        Assert.Equal([2, 3], seen.Select(s => s.Stage));
        // A stage change is seen at the first frame past its time, hence up to one frame late; the
        // small extra absorbs float rounding.
        float frame = VellHost.FrameDelta + 1e-4f;
        Assert.InRange(seen[0].At, 0.646f, 0.646f + frame);
        Assert.InRange(seen[1].At, 1.472f, 1.472f + frame);
        Assert.True(rig.Pilot.IsOutOfFuel);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void OutOfFuelPhysicsStepsDoNothingAndRefuellingFliesAgain()
    {
        using var rig = new PilotRig();
        RunDry(rig, 1f);
        // 1.6 seconds lie past the 1.472 at which the last stage is reached.
        rig.Host.StepSeconds(1.6f);
        Assert.True(rig.Pilot.IsOutOfFuel);
        // The dying motor kept pushing on the empty tank until now, at the speed limit.
        var v = rig.Body.LinearVelocity;
        rig.Fly(PilotRig.Input(reverse: 1f, steering: 1f), 5);
        Assert.Equal(v, rig.Body.LinearVelocity);
        Assert.Equal(0f, rig.Body.AngularVelocity);

        rig.Pilot.CollectedFuel(0.5f, usePercent: true, unlimited: false);
        Assert.False(rig.Pilot.IsOutOfFuel);
        Assert.Equal(5f, rig.Jet.Fuel);
        rig.Fly(PilotRig.Input(reverse: 1f, steering: 1f), 5);
        // Reverse pushes down and steering right turns clockwise, which is negative, so both
        // inputs are shown to work again.
        Assert.True(rig.Body.LinearVelocity.Y < v.Y);
        Assert.True(rig.Body.AngularVelocity < 0f);
    }

    [Fact]
    public void RefuellingDuringTheMotorDeathCancelsIt()
    {
        using var rig = new PilotRig();
        RunDry(rig, 1f);
        // Releasing the thrust keeps the collected 3 units unburnt, so the final check can be
        // exact.
        rig.Pilot.HandleInput(default);
        // One second falls between the two stage times, so the refuelling meets a death already
        // under way. The two seconds after it would carry an uncancelled one past its end.
        rig.Host.StepSeconds(1f);
        rig.Pilot.CollectedFuel(3f, usePercent: false, unlimited: false);
        rig.Host.StepSeconds(2f);
        Assert.False(rig.Pilot.IsOutOfFuel);
        Assert.Equal(0, rig.Pilot.MotorDeathStage);
        Assert.Equal(3f, rig.Jet.Fuel);
    }

    [Fact]
    public void UnlimitedFuelBurnsNothing()
    {
        using var rig = new PilotRig(stats: s => s.BoostConsumptionMultiplier = 4f);
        rig.UnlockBoost();
        rig.Pilot.CollectedFuel(0f, usePercent: false, unlimited: true);
        // At 0.02 units per step, 100 steps of full thrust would normally burn 2 units.
        rig.Fly(PilotRig.Input(thrust: 1f), 100);
        rig.Fly(new CharacterInputData { Thrust = 1f, Boost = true, BoostDirection = System.Numerics.Vector2.UnitX });
        Assert.True(rig.Pilot.IsBoosting);
        Assert.Equal(10f, rig.Jet.Fuel);
        Assert.Equal(0, rig.Pilot.MotorDeathStage);
    }
}
