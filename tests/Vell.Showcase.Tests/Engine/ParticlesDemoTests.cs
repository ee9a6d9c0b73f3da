using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tilemaps;
using Xunit;

namespace Showcase.Tests;

/// <summary>The game's particles demo scene, headless: the ball lands on the cave drawn from text rows, throws sparks and trails.</summary>
public class ParticlesDemoTests
{
    [Fact]
    public void TheBallLandsOnTheTilesThrowsSparksAndLeavesATrail()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = Path.Combine(TestPaths.FindRepositoryRoot()!, "content") });
        game.LoadScene("ParticlesDemo");
        var cave = game.Find<Tilemap>("Cave")!;
        Assert.Equal(cave.Rows, cave.ToRows(out var origin));
        Assert.Equal(Vector2Int.Zero, origin);

        var ball = game.Find("Ball")!;
        var sparks = game.Find<ParticleSystem>("Sparks")!;
        int most = 0;
        for (int f = 0; f < 90; f++)
        {
            game.Step();
            most = Math.Max(most, sparks.ParticleCount);
        }
        // On the lava's top (y = -4), the ball's radius above it.
        Assert.Equal(-3.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.GetComponent<ContactBurst>()!.Bursts >= 1);
        Assert.True(most >= 20, $"{most} sparks at most");
        Assert.True(ball.GetComponent<TrailRenderer>()!.PositionCount > 10);
        Assert.True(game.Find<ParticleSystem>("Fountain")!.ParticleCount > 50);

        // Steered right, it rolls along the lava and up against the rock beyond it.
        game.Input.Key(Key.RightArrow).Press();
        game.StepSeconds(3f);
        Assert.InRange(ball.Transform.Position.X, 2f, 10f);
        Assert.True(ball.Transform.Position.Y > -4f);
    }
}
