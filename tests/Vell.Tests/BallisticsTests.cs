/*
 * Checks the ballistic formulas on cases small enough to work out by hand, without a running game.
 * The polynomial solvers come first, then arcs of fixed speed, arcs of fixed lateral speed, and
 * the two-dimensional launch helpers. Several tests fly the returned velocity through the
 * equations of motion instead of comparing it with a stored number. The solvers return a count or
 * a success flag beside their out values, and the tests also pin what some of those values hold
 * when there is no solution.
 */
using System.Numerics;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The ballistic solver: polynomial roots, fixed-speed and lateral arcs, and the game's 2D shortcuts.</summary>
public sealed class BallisticsTests
{
    /// <summary>
    /// The rows are a double root, reported once (x² - 2x + 1), no real root (x² + 1), and two
    /// roots with the larger first (x² - 3x + 2).
    /// </summary>
    [Theory]
    [InlineData(1, -2, 1, 1, 1, double.NaN)]
    [InlineData(1, 0, 1, 0, double.NaN, double.NaN)]
    [InlineData(1, -3, 2, 2, 2, 1)]
    public void QuadricRootsComeInTheirOrderWithNaNInTheEmptySlots(double a, double b, double c, int count, double s0, double s1)
    {
        Assert.Equal(count, Ballistics.SolveQuadric(a, b, c, out double r0, out double r1));
        // Assert.Equal takes NaN as equal to NaN, so the empty slots can be checked like the
        // roots.
        Assert.Equal(s0, r0, 9);
        Assert.Equal(s1, r1, 9);
    }

    [Fact]
    public void ACubicWithThreeRealRootsGivesThreeThenTwoThenOne()
    {
        // The coefficients are those of (x - 1)(x - 2)(x - 3).
        Assert.Equal(3, Ballistics.SolveCubic(1, -6, 11, -6, out double s0, out double s1, out double s2));
        Assert.Equal([3.0, 2.0, 1.0], new[] { Math.Round(s0, 9), Math.Round(s1, 9), Math.Round(s2, 9) });
    }

    [Fact]
    public void AQuarticWithoutAnAbsoluteTermGivesOneThenZero()
    {
        // x⁴ - x is x(x³ - 1), whose real roots are 1 and 0; the other two are complex, and their
        // slots hold NaN.
        Assert.Equal(2, Ballistics.SolveQuartic(1, 0, 0, -1, 0, out double s0, out double s1, out double s2, out double s3));
        Assert.Equal(1, s0, 9);
        Assert.Equal(0, s1, 9);
        Assert.True(double.IsNaN(s2) && double.IsNaN(s3));
    }

    [Fact]
    public void OutOfRangeThereIsNoArcAndAtTheMaximumRangeOne()
    {
        // On level ground the farthest reach is v² / g = 100 / 10 = 10 units, so a target at 100
        // has no arc, and both velocities come back as zero.
        Assert.Equal(0, Ballistics.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(100f, 0f, 0f), 10f, out var s0, out var s1));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (s0, s1));
        // Speed 10 under gravity 10 reaches 10 units at 45°, once.
        Assert.Equal(1, Ballistics.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(10f, 0f, 0f), 10f, out s0, out _));
        Assert.Equal(s0.X, s0.Y, 3);
        Assert.Equal(2, Ballistics.solve_ballistic_arc(Vector3.Zero, 10f, new Vector3(5f, 0f, 0f), 10f, out s0, out s1));
        Assert.True(s0.Y < s1.Y, "the flat shot comes first, the lob second");
    }

    [Fact]
    public void AMovingTargetIsMetAtTheEarliestTime()
    {
        var target = new Vector3(10f, 0f, 0f);
        var velocity = new Vector3(1f, 0f, 0f);
        int n = Ballistics.solve_ballistic_arc(Vector3.Zero, 20f, target, velocity, 10f, out var s0, out _);
        Assert.True(n >= 1);
        // Flying s0 under gravity meets the target when it is back at y 0.
        float t = 2f * s0.Y / 10f;
        // The time solves s0.Y * t - 5t² = 0. By then the target has moved on by its own velocity,
        // so the shot must cover the start distance and that drift.
        Assert.Equal(target.X + velocity.X * t, s0.X * t, 2);
    }

    [Fact]
    public void LateralArcsToATargetStraightAboveFail()
    {
        // Straight above there is no lateral distance, so a fixed lateral speed gives no flight
        // time. The first two forms mark the failure with a NaN gravity, the one for moving
        // targets with 0.
        Assert.False(Ballistics.solve_ballistic_arc_lateral(Vector3.Zero, 5f, new Vector3(0f, 3f, 0f), 8f, out _, out float g3));
        Assert.True(float.IsNaN(g3));
        Assert.False(Ballistics.solve_ballistic_arc_lateral2D(Vector2.Zero, 5f, new Vector2(0f, 3f), 8f, out _, out float g2));
        Assert.True(float.IsNaN(g2));
        Assert.False(Ballistics.solve_ballistic_arc_lateral(Vector3.Zero, 5f, new Vector3(0f, 3f, 0f), Vector3.Zero, 2f, out _, out float gm, out _));
        Assert.Equal(0f, gm);
    }

    [Fact]
    public void ALateralArcPeaksAtItsHeightHalfWay()
    {
        Assert.True(Ballistics.solve_ballistic_arc_lateral2D(Vector2.Zero, 5f, new Vector2(10f, 0f), 5f, out var v, out float g));
        // 2 s of flight: the peak after 1 s at 5 units.
        Assert.Equal(5f, v.X);
        // The solver chooses the gravity and returns it as a positive number, hence the
        // subtraction: v.Y = 10 and g = 10 give 10 - 5 = 5.
        Assert.Equal(5f, v.Y * 1f - 0.5f * g * 1f, 3);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0f, -5f)]
    public void PredictImpactOfATargetStraightAboveOrBelowFails(float x, float y)
    {
        var data = new Ballistics.LaunchData2D();
        Assert.False(Ballistics.PredictImpact(new Ballistics.Parameters { DefaultSpeed = 10f, ArcRelativePeak = 2f }, Vector2.Zero, new Vector2(x, y), Vector2.Zero, data, out _));
    }

    [Fact]
    public void PredictImpactOfAFleeingTargetAddsItsSpeed()
    {
        var data = new Ballistics.LaunchData2D();
        // The result is written into the data object passed in, which is read below.
        Assert.True(Ballistics.PredictImpact(new Ballistics.Parameters { DefaultSpeed = 10f }, Vector2.Zero, new Vector2(10f, 0f), new Vector2(3f, 0f), data, out _));
        // At the default speed of 10 the 10 units take 1 s. The target's speed is added to the
        // launch, 10 + 3 = 13, and in that second it moves from 10 to 13.
        Assert.Equal(1f, data.TimeToTarget, 4);
        Assert.Equal(13f, data.InitialVelocity.X, 4);
        Assert.Equal(new Vector2(13f, 0f), data.PredictedImpact);
    }

    [Theory]
    [InlineData(8f, 0f, 2f)]
    [InlineData(4f, 3f, 3.6f)]
    public void CalculateLaunchDataPeaksAtAQuarterOfTheDistanceOrAboveTheRise(float dx, float dy, float peak)
    {
        const float g = -10f;
        var data = Ballistics.CalculateLaunchData(Vector2.Zero, new Vector2(dx, dy), g, 0f, float.MaxValue);
        // A shot rising at v.Y peaks at v.Y² / (2|g|); g is negative here, so its sign is turned.
        // 8 across peaks at 8 / 4 = 2, but 4 across would peak at 1, below the rise of 3, so that
        // peak is lifted to 3.6.
        Assert.Equal(peak, data.InitialVelocity.Y * data.InitialVelocity.Y / (2f * -g), 3);
        // Flown under g, the shot is at the target after its time.
        float t = data.TimeToTarget;
        Assert.Equal(dx, data.InitialVelocity.X * t, 3);
        Assert.Equal(dy, data.InitialVelocity.Y * t + 0.5f * g * t * t, 3);
    }

    [Fact]
    public void ATargetAtTheOriginHasNoFiniteLaunch()
    {
        var data = Ballistics.CalculateLaunchData(Vector2.Zero, new Vector2(0f, 0f), -10f, 0f, float.MaxValue);
        // A zero distance throws nothing: the sideways speed comes back infinite or NaN.
        Assert.False(float.IsFinite(data.InitialVelocity.X));
    }

    /// <summary>
    /// Up is -90 and down is 90. The angle does not tell left from right, as 5 and -5 both give 0,
    /// and a zero velocity reads like straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -90f)]
    [InlineData(0f, 5f, -90f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(0f, -5f, 90f)]
    public void TheBarrelAngleIsTheNegatedElevation(float x, float y, float angle)
    {
        var data = new Ballistics.LaunchData2D { InitialVelocity = new Vector2(x, y) };
        Assert.Equal(angle, data.GetAngle(), 3);
        Assert.Equal(angle, new BallisticsOld.LaunchData2D(new Vector2(x, y), 1f).GetAngle(), 3);
    }
}
