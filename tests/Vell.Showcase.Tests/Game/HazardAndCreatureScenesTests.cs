/*
 * Runs two scenes without input and watches for events that must happen within a bounded number of
 * frames, not at an exact one. Start creates a separate game from the repository's content, which
 * the calling test disposes. The loops gather flags and extremes frame by frame, and the
 * assertions read them afterwards.
 */
using System.Numerics;
using Engine.Testing;
using Vell;
using Xunit;

namespace Showcase.Tests;

/// <summary>The hazards and creatures scenes, headless: their loops run the pieces again and again without an error.</summary>
public class HazardAndCreatureScenesTests
{
    static TestGame Start(string scene)
    {
        var game = TestGame.Create(new TestGameOptions { ContentRoot = Path.Combine(TestPaths.FindRepositoryRoot()!, "content") });
        game.LoadScene(scene);
        return game;
    }

    [Fact]
    public void TheHazardsSceneDropsAStalactiteHangsANewOneAndMovesTheLavaBothWays()
    {
        using var game = Start("Hazards");
        var lava = game.Find<RisingLava>("RisingLava")!;
        var first = game.Find<Stalactite>("Stalactite")!;
        float top = 0f, bottom = 0f;
        bool shattered = false, rehung = false;
        for (int i = 0; i < 30 * 60; i++)
        {
            game.Step();
            (top, bottom) = (MathF.Max(top, lava.progress), MathF.Max(bottom, 1f - lava.progress));
            // A destroyed engine object compares equal to null, which is how the held reference
            // shows that the first stalactite is gone. Only then is a hanging one looked for, or
            // the first would count as its own replacement.
            shattered |= first == null;
            if (shattered && !rehung) rehung = game.FindAll<Stalactite>().Any(s => !s.falling);
        }
        Assert.True(shattered, "the first stalactite fell and shattered");
        Assert.True(rehung, "a new one hangs in its place");
        // Bottom follows 1 - progress, so both values reaching 1 means that progress has been up
        // to 1 and down to 0.
        Assert.Equal(1f, top, 2);
        Assert.Equal(1f, bottom, 2);
        Assert.True(game.FindAll<VelocityParticleSystem>().Single().Simulating > 0, "pebbles trickle");
    }

    [Fact]
    public void TheCreaturesSceneSendsTheBirdAtThePlayerAndPerchesANewOne()
    {
        using var game = Start("Creatures");
        var bird = game.Find<TriggerBird>("TriggerBird")!;
        bool flew = false;
        for (int i = 0; i < 20 * 60 && !flew; i++)
        {
            game.Step();
            flew = bird == null || bird.Flying;
        }
        Assert.True(flew, "the bird took off at the swinging player");
        Assert.True(game.StepUntil(() => game.FindAll<TriggerBird>().Any(b => !b.Flying && !b.Died), 15f), "a new bird perches");
        Assert.NotEqual(Vector3.Zero, game.Find<Fish>("Fish")!.Transform.Position);
    }
}
