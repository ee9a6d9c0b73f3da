/*
 * Checks the hard and easy handling models by setting a body's velocity or lean, flying one or a
 * few physics steps through PilotRig and comparing the change with a hand-computed one. Each case
 * builds its own rig, so no speed, lean or fuel carries over. The hard flag of the rig selects the
 * model, and Pilot.ActiveHandling exposes the fuel demand computed in the last step. Rotation is
 * counter-clockwise positive on the body, while leans are given clockwise.
 */
using System.Numerics;
using Xunit;

namespace Vell.Tests;

/// <summary>The handling models on a pilot body stepped by the harness: the thrust curve, the hard model's torque and
/// speed limit, the easy model's caps, counter-steer, vertical hold and fuel demand.</summary>
public class HandlingTests
{
    /// <summary>
    /// Length of a physics step in seconds. The easy model's expected changes carry it squared:
    /// full power gives 800 × 0.02 × 0.02 = 0.32 per step.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>
    /// The curve has two straight pieces: 0 to 300 over the first tenth, then 300 to 800. Thrust
    /// 0.55 is halfway along the second, so 300 + 0.5 × 500 = 550. Negative thrust gives nothing,
    /// and reverse is a plain −400 times its input.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.05f, 0f, 150f, 0f)]
    [InlineData(0.1f, 0f, 300f, 0f)]
    [InlineData(0.55f, 0f, 550f, 0f)]
    [InlineData(1f, 0f, 800f, 0f)]
    [InlineData(-0.3f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, -400f)]
    [InlineData(0f, 0.5f, 0f, -200f)]
    public void TheThrustCurveRisesToMinPowerOverTheFirstTenthThenToPower(float thrust, float reverse, float up, float down)
    {
        var (u, r) = Handling.getForces(new JetPackStats(), thrust, reverse);
        Assert.Equal(up, u, 3);
        Assert.Equal(down, r, 3);
    }

    /// <summary>The angular velocity after one step of full right steering, from a lean (degrees clockwise).</summary>
    static float TurnAfterOneStep(float lean)
    {
        using var rig = new PilotRig(hard: true);
        rig.Lean(lean);
        rig.Fly(PilotRig.Input(steering: 1f));
        return rig.Body.AngularVelocity;
    }

    [Fact]
    public void HardSteeringRightTurnsClockwiseAndCounterSteerIsAided()
    {
        float plain = TurnAfterOneStep(0f);
        Assert.True(plain < 0f, $"clockwise is negative, got {plain}");
        // Leaning 20 degrees to the side being steered to changes nothing; only steering against
        // the lean is strengthened, by 1.4.
        Assert.Equal(plain, TurnAfterOneStep(20f), 2);
        float aid = 1.3f + 0.1f;
        Assert.Equal(plain * aid, TurnAfterOneStep(-20f), 2);
    }

    /// <summary>
    /// The limit is tested on the speed before the push, and the push is not trimmed to fit: from
    /// 4.9 the body gains the full 800 × 0.017 × 0.02 = 0.272 and ends above 5.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(6f, false)]
    public void HardThrustStopsAtMaxVelocityButStillDemandsFuel(float upward, bool pushed)
    {
        using var rig = new PilotRig(hard: true);
        rig.Body.LinearVelocity = new Vector2(0f, upward);
        float before = rig.Jet.Fuel;
        rig.Fly(PilotRig.Input(thrust: 1f));
        float dv = rig.Body.LinearVelocity.Y - upward;
        Assert.Equal(pushed ? 800f * 0.017f * Step : 0f, dv, 3);
        Assert.Equal(800f, rig.Pilot.ActiveHandling!.FuelConsumption, 3);
        // A full demand of 800 costs 0.02 units per step, also in the rows where the speed limit
        // withholds the push.
        Assert.Equal(before - 800f / 800f * Step, rig.Jet.Fuel, 4);
    }

    [Fact]
    public void HardModelReleasedAppliesNothingAndDemandsNoFuel()
    {
        using var rig = new PilotRig(hard: true);
        rig.Lean(15f);
        // The spin must survive the step unchanged, since the hard model neither damps it nor
        // rights the lean when the input is released.
        rig.Body.AngularVelocity = 30f;
        rig.Fly(PilotRig.Input());
        Assert.Equal(30f, rig.Body.AngularVelocity, 3);
        Assert.Equal(0f, rig.Pilot.ActiveHandling!.FuelConsumption);
        Assert.Equal(10f, rig.Jet.Fuel);
    }

    /// <summary>Steering, starting horizontal velocity, expected horizontal velocity change over one step.</summary>
    [Theory]
    [InlineData(1f, 2f, 800f * Step * Step)]
    [InlineData(1f, -2f, 800f * 1.5f * Step * Step)]
    [InlineData(-1f, 2f, -800f * 1.5f * Step * Step)]
    [InlineData(1f, 5.6f, 0f)]
    [InlineData(-1f, 5.6f, 0f)]
    [InlineData(-1f, -5.6f, 0f)]
    [InlineData(0.5f, 0f, 400f * Step * Step)]
    public void EasyHorizontalForceIsCappedAndAidedAgainstTheDrift(float steering, float vx, float dvx)
    {
        using var rig = new PilotRig(hard: false);
        // Steering against the drift is worth 1.5 times as much: 0.48 instead of 0.32 per step. At
        // 5.6, above the cap, neither direction gets a push, not even the one that would slow the
        // body.
        rig.Body.LinearVelocity = new Vector2(vx, 0f);
        rig.Fly(PilotRig.Input(steering: steering));
        Assert.Equal(dvx, rig.Body.LinearVelocity.X - vx, 4);
    }

    /// <summary>Thrust, reverse, steering, starting vertical velocity, expected vertical velocity change over one step.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 800f * Step * Step)]
    [InlineData(0f, 1f, 0f, 0f, -800f * Step * Step)]
    [InlineData(1f, 0f, 0f, 5.1f, 0f)]
    [InlineData(0.5f, 0f, 0f, 4.9f, 0.5f * 800f * Step * Step)]
    [InlineData(1f, 0f, 1f, 3.6f, 0f)]
    [InlineData(1f, 0f, 1f, 3.4f, 800f * Step * Step)]
    [InlineData(0f, 1f, 0f, -5.1f, 0f)]
    public void EasyVerticalSpeedIsHeldAtTheDirectionsShareOfMaxVelocity(float thrust, float reverse, float steering, float vy, float dvy)
    {
        using var rig = new PilotRig(hard: false);
        // The cap follows the direction of the input, not its strength. Straight up it is 5, even
        // at half thrust, so 4.9 still gains 0.16. With full steering added, the vertical share is
        // 5 / √2 ≈ 3.54, which separates the rows 3.4 and 3.6.
        rig.Body.LinearVelocity = new Vector2(0f, vy);
        rig.Fly(PilotRig.Input(thrust: thrust, reverse: reverse, steering: steering));
        Assert.Equal(dvy, rig.Body.LinearVelocity.Y - vy, 4);
    }

    [Fact]
    public void EasyDiagonalInputDemandsPowerAndTheClampedSteering()
    {
        using var rig = new PilotRig(hard: false);
        rig.Fly(PilotRig.Input(thrust: 1f, steering: 1f));
        // The steering enters as its clamped input of 0.7071, not multiplied by the power, so the
        // root is about 800.0003 and the diagonal costs practically the same as thrust alone.
        Assert.Equal(MathF.Sqrt(800f * 800f + 0.5f), rig.Pilot.ActiveHandling!.FuelConsumption, 2);
    }

    [Fact]
    public void EasyWithoutInputDemandsNoFuelAndRightsThePilot()
    {
        using var rig = new PilotRig(hard: false);
        rig.Lean(20f);
        float fuel = rig.Jet.Fuel;
        // Several steps give the righting torque time to show. It costs no fuel and must not move
        // the body sideways or vertically.
        rig.Fly(PilotRig.Input(), 3);
        Assert.Equal(fuel, rig.Jet.Fuel);
        Assert.True(rig.Body.AngularVelocity > 0f, $"leaning clockwise rights counter-clockwise, got {rig.Body.AngularVelocity}");
        Assert.Equal(0f, rig.Body.LinearVelocity.Length(), 4);
    }

    [Fact]
    public void EasyLeanFollowsTheSteering()
    {
        using var rig = new PilotRig(hard: false);
        rig.Fly(PilotRig.Input(steering: 1f), 3);
        var easy = Assert.IsType<HandlingEasy>(rig.Pilot.ActiveHandling);
        // The target is in the body's counter-clockwise degrees, so steering right gives −30,
        // whereas myAngle below counts clockwise and grows positive.
        Assert.Equal(-30f, easy.TargetRotation);
        Assert.True(rig.Pilot.myAngle > 5f, $"leans clockwise towards 30, got {rig.Pilot.myAngle}");
    }
}
