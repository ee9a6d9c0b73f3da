/*
 * Checks the aim forecast, which finds where a shot of a given speed meets a moving target. The
 * static solver is tested alone with a table of positions and velocities. The component tests then
 * feed velocity samples to a target, whose average serves as the velocity for the solver. The last
 * test adds a wall and checks that the forecast point is pulled back in front of it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Intercept solutions, the velocity history and the wall check of the aim forecast.</summary>
public sealed class AimForecastTests : EngineFixture
{
    /// <summary>
    /// In the first row the target moves sideways at 1 and the shot flies at 2, so 100 + t² = 4t²
    /// and t = 5.7735. The aim point is 5.7735 up and the distance 2t = 11.547. In the fourth row
    /// the speeds are equal, the squared term vanishes, and t = −100 / −20 = 5.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, bool, Vector2, float> Intercepts => new()
    {
        // target position, target velocity, projectile speed → solved, aim point, distance
        { new(10, 0), new(0, 1), 2, true, new(10, 5.7735f), 11.547f },
        { new(10, 0), Vector2.Zero, 5, true, new(10, 0), 10 },
        { new(10, 0), new(3, 0), 2, false, Vector2.Zero, 0 },       // running away faster
        { new(10, 0), new(-1, 0), 1, true, new(5, 0), 5 },          // as fast as the shot, coming closer: t = −c/b
        { new(10, 0), new(1, 0), 1, false, Vector2.Zero, 0 },       // as fast, moving away
        { new(10, 0), new(0, 1), 1, false, Vector2.Zero, 0 },       // as fast, sideways: never met
        { Vector2.Zero, Vector2.Zero, 3, false, Vector2.Zero, 0 },  // at the shooter: no direction
    };

    [Theory, MemberData(nameof(Intercepts))]
    public void InterceptSolutions(Vector2 target, Vector2 velocity, float speed, bool solved, Vector2 aim, float distance)
    {
        Assert.Equal(solved, PredictableTarget.GetShootDirectionForecast(Vector2.Zero, target, velocity, speed, out var p));
        Assert.True(p.position.Near(aim, 1e-3f), $"aim {p.position}");
        Assert.Equal(distance, p.distance, 2);
        // A failed solution leaves the direction at zero, so callers must look at the returned
        // flag before using it.
        if (solved) Assert.Equal(1, p.directionNormalized.Length(), 4);
        else Assert.Equal(Vector2.Zero, p.directionNormalized);
    }

    static PredictableTarget Target(Vector2 at, RigidbodyType2D type)
    {
        var go = new GameObject("target");
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        var target = go.AddComponent<PredictableTarget>();
        target.Rigidbody = body;
        return target;
    }

    [Fact]
    public void TheHistorySlidesOverTheLastSamplesAndOnlyDynamicBodiesSample()
    {
        var target = Target(Vector2.Zero, RigidbodyType2D.Kinematic);
        // An empty history averages to zero, with no division by zero.
        Assert.Equal(Vector2.Zero, target.VelocityAverage);
        // The average of 15.5 is the mean of 6 to 25, so the window holds 20 samples and the first
        // five have dropped out.
        for (int i = 1; i <= 25; i++) target.AddData(new Vector2(i, 0));
        Assert.Equal(new Vector2(15.5f, 0), target.VelocityAverage);
        // A kinematic body must add no samples of its own, or its zero velocity would pull the
        // average down.
        Game.StepSeconds(0.5f);
        Assert.Equal(new Vector2(15.5f, 0), target.VelocityAverage);

        var falling = Target(Vector2.Zero, RigidbodyType2D.Dynamic);
        Game.StepSeconds(0.5f);
        Assert.True(falling.VelocityAverage.Y < 0);
    }

    [Fact]
    public void WithoutSamplesTheForecastAimsAtTheTarget()
    {
        // With no samples the velocity is zero, so the aim point is the target itself, at distance
        // 5 by the 3-4-5 triangle.
        var target = Target(new Vector2(3, 4), RigidbodyType2D.Kinematic);
        Game.Step();
        Assert.True(target.GetShootDirectionForecast(Vector2.Zero, 10, out var p));
        Assert.True(p.position.Near(new Vector2(3, 4), 1e-4f));
        Assert.Equal(5, p.distance, 3);
    }

    [Fact]
    public void TheAimPointStopsHalfAUnitBeforeAWall()
    {
        var wall = new GameObject("wall") { Layer = 10 };
        // The wall is 0.2 high and centred at 3.1, so its lower face is at y = 3.
        wall.Transform.Position = new Vector3(0, 3.1f, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.2f);
        var target = Target(Vector2.Zero, RigidbodyType2D.Kinematic);
        target.AddData(new Vector2(0, 1));
        var origin = new Vector2(10, 0);
        Game.Step();

        // Walls on another layer do not count.
        target.blockingMask = 1 << 11;
        Assert.True(target.GetShootDirectionForecast(origin, 2, out var open));
        Assert.True(open.position.Near(new Vector2(0, 5.7735f), 1e-3f), $"open {open.position}");

        // The check follows the target's way from (0, 0) up to (0, 5.7735), not the flight of the
        // shot. It meets the wall at y = 3 and stops at 2.5.
        target.blockingMask = 1 << 10;
        Assert.True(target.GetShootDirectionForecast(origin, 2, out var blocked));
        Assert.True(blocked.position.Near(new Vector2(0, 2.5f), 1e-3f), $"blocked {blocked.position}");
        // Distance and direction are taken again from the origin to the shortened point: 10 across
        // and 2.5 up.
        Assert.Equal(MathF.Sqrt(100 + 6.25f), blocked.distance, 3);
        Assert.True(blocked.directionNormalized.Near((blocked.position - origin) / blocked.distance, 1e-5f));
    }
}
