using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The pilot's boost: latched from the frame to the next physics step, dropped during the cooldown, its
/// force, fuel and decaying drag, and the barrier window that ends with the boost or at its own end time.</summary>
public class BoostTests
{
    /// <summary>A boost eats BoostPower × 4 / Consumption × step = 0.1 units, so a full tank survives several.</summary>
    static PilotRig Rig(float maxFuel = 10f) => new(hard: true, maxFuel: maxFuel, stats: s => s.BoostConsumptionMultiplier = 4f);

    static CharacterInputData BoostTowards(Vector2 direction) => new() { Boost = true, BoostDirection = direction };

    [Fact]
    public void RequestsOfSeveralFramesBeforeOneStepFireOneBoost()
    {
        using var rig = Rig();
        rig.UnlockBoost();
        for (int i = 0; i < 3; i++) rig.Pilot.HandleInput(BoostTowards(new Vector2(3f, 0f)));
        rig.Steps();
        Assert.True(rig.Pilot.IsBoosting);
        Assert.True(rig.Pilot.BarrierIFramesActive);
        // One step of the boost force, under the boost's drag of 3.
        Assert.Equal(1000f * 0.02f * (1f - 0.02f * 3f), rig.Body.LinearVelocity.X, 3);
        Assert.Equal(0f, rig.Body.LinearVelocity.Y, 4);
        Assert.Equal(10f - 0.1f, rig.Jet.Fuel, 4);
        Assert.Equal(Time.FixedTime + 2f, rig.Pilot.NextPossibleBoost, 4);
    }

    [Fact]
    public void AHeldRequestFiresOnceAndARequestDuringTheCooldownIsDroppedNotKept()
    {
        using var rig = Rig();
        rig.UnlockBoost();
        rig.Fly(BoostTowards(Vector2.UnitY), 25);
        float next = rig.Pilot.NextPossibleBoost;
        Assert.Equal(10f - 0.1f, rig.Jet.Fuel, 4);

        rig.Fly(BoostTowards(Vector2.UnitY));
        rig.Fly(default, 150);
        Assert.Equal(next, rig.Pilot.NextPossibleBoost);
        Assert.Equal(10f - 0.1f, rig.Jet.Fuel, 4);

        rig.Fly(BoostTowards(Vector2.UnitY));
        Assert.True(rig.Pilot.NextPossibleBoost > next);
    }

    [Fact]
    public void NoBoostBeforeItIsUnlockedNorWithAnEmptyTank()
    {
        using var rig = Rig();
        rig.Fly(BoostTowards(Vector2.UnitX), 3);
        Assert.False(rig.Pilot.IsBoosting);
        Assert.Equal(0f, rig.Body.LinearVelocity.X);

        rig.UnlockBoost();
        rig.Jet.ConsumeFuel(1e9f);
        rig.Fly(BoostTowards(Vector2.UnitX), 3);
        Assert.False(rig.Pilot.IsBoosting);
    }

    [Fact]
    public void AZeroDirectionStillFiresWithoutForce()
    {
        using var rig = Rig();
        rig.UnlockBoost();
        rig.Fly(BoostTowards(Vector2.Zero));
        Assert.True(rig.Pilot.IsBoosting);
        Assert.Equal(Vector2.Zero, rig.Body.LinearVelocity);
        Assert.Equal(3f, rig.Body.LinearDamping);
    }

    [Fact]
    public void ABoostThatEmptiesTheTankStartsTheMotorDeath()
    {
        using var rig = Rig(maxFuel: 0.05f);
        rig.UnlockBoost();
        rig.Fly(BoostTowards(Vector2.UnitX));
        Assert.True(rig.Pilot.IsBoosting);
        Assert.Equal(0f, rig.Jet.Fuel);
        Assert.True(rig.Pilot.MotorDying);
    }

    [Fact]
    public void TheDragDecaysByTwicePerSecondBackToTheJetpacksDrag()
    {
        using var rig = Rig();
        rig.UnlockBoost();
        rig.Fly(BoostTowards(Vector2.UnitX));
        Assert.Equal(3f, rig.Body.LinearDamping);
        rig.Fly(default, 10);
        Assert.Equal(3f - 10 * 0.04f, rig.Body.LinearDamping, 3);
        int steps = 10;
        while (rig.Pilot.IsBoosting && steps < 200)
        {
            rig.Fly(default);
            steps++;
        }
        // 2.9 of drag at 0.04 a step snaps back in the 73rd step; the boost ends one step later.
        Assert.Equal(74, steps);
        Assert.Equal(0f, rig.Body.LinearDamping);
    }

    /// <summary>
    /// The barrier window lasts the shorter of its own duration and the boost: a window longer than the drag's
    /// decay used to stay open until the next boost.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void TheBarrierWindowEndsWithTheBoostOrAtItsEndTime(float window)
    {
        using var rig = Rig();
        rig.Pilot.boostIFramesDuration = window;
        rig.UnlockBoost();
        rig.Fly(BoostTowards(Vector2.UnitX));
        float started = Time.FixedTime;
        int open = 0;
        for (int i = 0; i < 400; i++)
        {
            rig.Fly(default);
            if (rig.Pilot.BarrierIFramesActive)
            {
                open++;
                Assert.True(rig.Pilot.IsBoosting, "the window outlived the boost");
                Assert.True(Time.FixedTime < started + window + 1e-4f, "the window outlived its end time");
            }
        }
        Assert.False(rig.Pilot.BarrierIFramesActive);
        Assert.False(rig.Pilot.IsBoosting);
        Assert.True(open > 10);
    }
}
