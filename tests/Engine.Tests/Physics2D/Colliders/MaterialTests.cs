/*
 * Checks that a shared material's friction and bounciness change how bodies move on the ground, by
 * comparing the distance slid or the height regained with a threshold.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class MaterialTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 0f, false)]
    public void FrictionDecidesWhetherABoxSlides(float friction, float bounciness, bool slides)
    {
        using var game = TestGame.Create();
        var material = new PhysicsMaterial2D { Friction = friction, Bounciness = bounciness };
        // Ground and box get the same material, so a mean, minimum or maximum of the two values is
        // that value.
        Ground().GetComponent<Collider2D>()!.SharedMaterial = material;
        var box = Box("Box", 0, 1.01f);
        box.SharedMaterial = material;
        game.Step(5);
        box.LinearVelocity = new Vector2(4, 0);
        game.StepSeconds(1f);
        // Without friction, 4 units per second for one second carries the box about 4 units.
        Assert.Equal(slides, box.Position.X > 3.5f);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(0f, false)]
    public void BouncinessSendsABallBackUp(float bounciness, bool bounces)
    {
        using var game = TestGame.Create();
        Ground();
        var ball = Static<CircleCollider2D>("Ball", 0, 4);
        ball.SharedMaterial = new PhysicsMaterial2D { Bounciness = bounciness };
        var rb = ball.GameObject.AddComponent<Rigidbody2D>();
        Assert.True(game.StepUntil(() => rb.Position.Y < 1.2f, 3));
        // Tracking starts only after the fall, so the drop height of 4 cannot count as a bounce.
        float highest = 0;
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            highest = MathF.Max(highest, rb.Position.Y);
        }
        Assert.Equal(bounces, highest > 2.5f);
    }
}
