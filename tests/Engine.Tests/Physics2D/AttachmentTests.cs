/*
 * Checks that the physics world follows changes made to objects while it is running: colliders
 * leaving and returning, layers, parents, constraints, and a step requested from inside a step.
 * Each test creates a TestGame, places bodies with the PhysicsScene helpers, lets the scene
 * settle, makes one change and steps again. The results are read from body positions, queries or
 * the contact events that behaviours on the objects receive.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class AttachmentTests
{
    /// <summary>
    /// The flag tells whether the leaving box logs its own exit. With only the collider or the
    /// simulation off, its object stays active and hears it; a deactivated or destroyed object does
    /// not. The ground hears one exit in all four cases.
    /// </summary>
    [Theory]
    [InlineData("disable collider", true)]
    [InlineData("deactivate object", false)]
    [InlineData("unsimulate body", true)]
    [InlineData("destroy object", false)]
    public void EveryWayOfLeavingSendsOneExitAndComingBackEntersAgain(string how, bool leaverHearsIt)
    {
        using var game = TestGame.Create();
        var groundLog = Ground().AddComponent<ContactLog>();
        var box = Box("Box", 0, 1.01f);
        var log = box.GameObject.AddComponent<ContactLog>();
        game.Step(10);
        Assert.Equal(1, groundLog.Count("CollisionEnter"));

        // Stays a no-op for the destroyed box, which has no way back and leaves the test before
        // this is called.
        Action back = () => { };
        switch (how)
        {
            case "disable collider":
                var c = box.GetComponent<BoxCollider2D>()!;
                c.Enabled = false;
                back = () => c.Enabled = true;
                break;
            case "deactivate object":
                box.GameObject.SetActive(false);
                back = () => box.GameObject.SetActive(true);
                break;
            case "unsimulate body":
                box.Simulated = false;
                back = () => box.Simulated = true;
                break;
            default:
                EngineObject.Destroy(box.GameObject);
                break;
        }
        game.Step(10);
        Assert.Equal(1, groundLog.Count("CollisionExit"));
        Assert.Equal(leaverHearsIt ? 1 : 0, log.Count("CollisionExit"));
        Assert.StartsWith("CollisionExit", groundLog.Events[^1], StringComparison.Ordinal);

        if (how == "destroy object") return;
        back();
        game.Step(10);
        Assert.Equal(2, groundLog.Count("CollisionEnter"));
        // The two counts match only if no logged event ends in "(none)".
        Assert.Equal(groundLog.Events.Count, groundLog.Events.Count(e => !e.EndsWith("(none)", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALayerChangedAtRunTimeTakesTheNewRowOfTheMatrix()
    {
        using var game = TestGame.Create();
        Physics2D.IgnoreLayerCollision(0, 4);
        Ground();
        var box = Box("Box", 0, 1.01f);
        game.Step(30);
        Assert.Equal(1f, box.Position.Y, 1);
        // The box has first come to rest at y 1, so the pair did collide before this change.
        // Ending below 0 then means that the existing contact was given up.
        box.GameObject.Layer = 4;
        game.Step(30);
        Assert.True(box.Position.Y < 0f, "the box still stands on the ground");
    }

    [Fact]
    public void AColliderReparentedUnderABodyBecomesPartOfIt()
    {
        using var game = TestGame.Create();
        var body = Box("Body", 0, 5);
        body.GravityScale = 0;
        var part = Static<CircleCollider2D>("Part", 3, 5);
        game.Step();
        Assert.True(part.AttachedRigidbody == null);

        part.Transform.SetParent(body.Transform, true);
        // Two units per second for half a second takes body and part from y 5 to 4. Gravity is
        // off, so nothing else adds to the distance.
        body.LinearVelocity = new Vector2(0, -2);
        game.StepSeconds(0.5f);
        Assert.Same(body, part.AttachedRigidbody);
        Assert.Equal(4f, part.Transform.Position.Y, 1);
        Assert.True(Physics2D.OverlapPoint(new Vector2(3, part.Transform.Position.Y)) == part);

        // The body keeps its velocity, so a part that was still attached would go on to about y 3
        // instead of staying at 4.
        part.Transform.SetParent(null, true);
        game.StepSeconds(0.5f);
        Assert.True(part.AttachedRigidbody == null);
        Assert.Equal(4f, part.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.None, 0f, true, false)]
    [InlineData(RigidbodyConstraints2D.None, 1f, true, true)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, 1f, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, 1f, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, 1f, true, true)]
    public void ConstraintsAndGravityScaleHoldTheirAxes(RigidbodyConstraints2D constraints, float gravityScale, bool movesX, bool movesY)
    {
        using var game = TestGame.Create();
        var box = Box("Box", 0, 0);
        box.Constraints = constraints;
        box.GravityScale = gravityScale;
        // The push acts half a unit above the centre, so it turns the box as well as moving it
        // along x. That is why the rotation may be exactly 0 only in the FreezeRotation row.
        box.AddForceAtPosition(new Vector2(50, 0), new Vector2(0, 0.5f), ForceMode2D.Impulse);
        game.StepSeconds(0.5f);
        Assert.Equal(movesX, MathF.Abs(box.Position.X) > 0.5f);
        Assert.Equal(movesY, MathF.Abs(box.Position.Y) > 0.5f);
        Assert.Equal(constraints == RigidbodyConstraints2D.FreezeRotation, box.Rotation == 0f);
        if (gravityScale == 0) Assert.Equal(0f, box.Position.Y, 3);
    }

    sealed class Stepper : Behaviour
    {
        /// <summary>
        /// Starts as true, so a false at the end proves both that the callback ran and that the
        /// nested call was refused.
        /// </summary>
        public bool Result = true;
        protected override void OnCollisionEnter2D(Collision2D collision) => Result = Physics2D.Simulate(0.02f);
    }

    [Fact]
    public void SteppingTheWorldFromItsOwnCallbackIsRefusedWithAnError()
    {
        using var game = TestGame.Create();
        Ground();
        var stepper = Box("Box", 0, 1.2f).GameObject.AddComponent<Stepper>();
        game.ExpectLog(LogLevel.Error, "Physics2D.Simulate was called from inside a physics step");
        game.StepSeconds(1f);
        Assert.False(stepper.Result);
    }
}
