/*
 * Steers the ball through the physics playground and then checks the trigger zone, the kick and
 * the hanging rope in one continuous run, so each stage starts from where the last one left the
 * bodies.
 */
using Engine.Testing;
using Xunit;

namespace Showcase.Tests;

/// <summary>The game's physics playground scene, headless: authored colliders, bodies and joints work as loaded.</summary>
public class PlaygroundTests
{
    [Fact]
    public void TheBallGoesWhereItIsSteeredTheZoneFillsAndTheRopeHangs()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = Path.Combine(TestPaths.FindRepositoryRoot()!, "content") });
        game.LoadScene("PhysicsPlayground");
        var pilot = game.Find("Pilot")!;
        // Lets the bodies fall and settle, so that the zone count and the ball's height are
        // stable.
        game.StepSeconds(1.5f);

        var zone = game.Find<TriggerTint>()!;
        Assert.True(zone.Inside >= 2, $"{zone.Inside} inside the zone");
        Assert.Equal(-4.5f, pilot.Transform.Position.Y, 1);

        float x = pilot.Transform.Position.X;
        game.Input.Key(Key.RightArrow).Press();
        game.StepSeconds(1f);
        Assert.True(pilot.Transform.Position.X > x + 1f, $"ball at {pilot.Transform.Position.X}");
        game.Input.Key(Key.RightArrow).Release();
        game.Input.Key(Key.Space).Tap();
        // Read soon after the tap, before gravity has used up the upward speed.
        game.StepSeconds(0.1f);
        Assert.True(pilot.GetComponent<Rigidbody2D>()!.LinearVelocity.Y > 3f, "the kick did not lift the ball");

        var anchor = game.Find("Rope anchor")!.Transform.Position;
        var end = game.Find("Rope end")!.Transform.Position;
        Assert.Equal(anchor.X, end.X, 1);
        // The end hangs straight below the anchor; the range leaves room for the joints to stretch
        // a little.
        Assert.InRange(anchor.Y - end.Y, 5f, 5.6f);
        Assert.Equal(9, game.FindAll<HingeJoint2D>().Length);
    }
}
