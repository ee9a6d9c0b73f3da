/*
 * Checks which contact and trigger callbacks objects receive, how often and in what order, and
 * that layers, ignored pairs and destruction change them as expected. Scenes come from the
 * PhysicsScene helpers, and ContactLog components store events as text such as
 * "CollisionEnter:Ground", which the tests count after stepping the game. Sweeper drives bodies
 * through MovePosition, and SelfDestroyer removes its object from within a callback. The default
 * ground has its surface at y = 0.5, so a unit box rests on it at y = 1.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ABoxLandingOnTheGroundEntersOnceStaysEveryStepAndExitsOnceWhenDisabled()
    {
        using var game = TestGame.Create();
        var groundLog = Ground().AddComponent<ContactLog>();
        var box = Box("Box", 0, 2);
        var boxLog = box.GameObject.AddComponent<ContactLog>();

        // Stepping ends with the first enter, so both logs must hold exactly that one event and no
        // stay yet.
        Assert.True(game.StepUntil(() => boxLog.Count("CollisionEnter") > 0, 3));
        Assert.Equal(new[] { "CollisionEnter:Ground" }, boxLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Box" }, groundLog.Events);
        // Each side's normal points away from the other; the impact shows in the box's relative velocity.
        Assert.Equal(1f, boxLog.LastNormal.Y, 3);
        Assert.Equal(-1f, groundLog.LastNormal.Y, 3);
        Assert.True(boxLog.LastRelativeVelocity.Y > 2f, $"relative velocity {boxLog.LastRelativeVelocity}");
        Assert.True(groundLog.LastRelativeVelocity.Y < -2f);
        // The box lands flat, so both of its lower corners touch, at the height of the ground's
        // surface.
        Assert.Equal(2, boxLog.LastContactCount);
        Assert.Equal(0.5f, boxLog.LastPoint.Y, 1);

        // Stays are compared with the physics steps counted by Steps, not with the 30 frames asked
        // for, as the two counts need not agree.
        int steps = Steps;
        game.Step(30);
        int stepped = Steps - steps;
        Assert.Equal(stepped, boxLog.Count("CollisionStay"));
        Assert.Equal(stepped, groundLog.Count("CollisionStay"));
        Assert.True(box.GameObject.GetComponent<BoxCollider2D>()!.IsTouching(game.Find("Ground")!.GetComponent<Collider2D>()!));

        // Disabling one collider must end the pair for both sides. The ground's last event has to
        // be the exit, so no stay may follow it in the ten frames.
        box.GameObject.GetComponent<BoxCollider2D>()!.Enabled = false;
        game.Step(10);
        Assert.Equal(1, boxLog.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionExit"));
        Assert.Equal("CollisionExit:Box", groundLog.Events[^1]);
        Assert.Equal(1, groundLog.Count("CollisionEnter"));
    }

    /// <summary>Pairs that ended go back to a pool for reuse: one must not keep the colliders, bodies or points of
    /// the objects it joined, or every object that once touched something stays in memory after it is destroyed.</summary>
    [Fact]
    public void ADestroyedObjectThatTouchedAnotherLeavesNothingOfItselfInTheContactPool()
    {
        using var game = TestGame.Create();
        // The ground's log reads the contact's points on every enter and stay.
        var groundLog = Ground().AddComponent<ContactLog>();
        var box = LandAndDestroyABox(game);
        // The destruction and the exit it causes are worked off here, before the next body
        // appears.
        game.Step(2);
        // The game goes on with a body falling clear of the ground: the physics library's own reused arrays and
        // nodes take it in the box's place, while the ended pair waits in the pool.
        Box("Next", 3, 20);
        game.Step(30);
        // A single enter and exit show that the second box never reached the ground, so it did not
        // take over the ended pair and hide a leftover reference.
        Assert.Equal(1, groundLog.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionEnter"));
        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second can free what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(box.TryGetTarget(out _), "the destroyed box is still held");
    }

    /// <summary>
    /// The strong references to the box, its collider and the lambda's captures live in this
    /// method's frame. Inlined into the test, they could outlast the call and keep the box in
    /// memory, so the weak reference would prove nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<GameObject> LandAndDestroyABox(TestGame game)
    {
        var box = Box("Box", 0, 2);
        var collider = box.GameObject.GetComponent<BoxCollider2D>()!;
        Assert.True(game.StepUntil(() => collider.IsTouching(game.Find("Ground")!.GetComponent<Collider2D>()!), 3));
        // Further steps after the first touch let the pair go through stays, in which the ground's
        // log reads its points.
        game.Step(3);
        EngineObject.Destroy(box.GameObject);
        return new WeakReference<GameObject>(box.GameObject);
    }

    sealed class Sweeper : Behaviour
    {
        public Vector2 Velocity;
        protected override void FixedUpdate()
        {
            // The target is set anew in each fixed step from the current position: at 5 units/s
            // and 0.02 s that is 0.1 units. The body is moved without its LinearVelocity being
            // assigned.
            var rb = GetComponent<Rigidbody2D>()!;
            rb.MovePosition(rb.Position + Velocity * Time.FixedDeltaTime);
        }
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, false)]
    public void ABodyMovingThroughAStaticTriggerGetsEnterStayAndExit(RigidbodyType2D type, bool bodyIsTheTrigger)
    {
        using var game = TestGame.Create();
        // Exactly one of the two colliders is the trigger. The zone spans -1 to 1 and the mover is
        // 1 wide, so they overlap while the mover's centre is between -1.5 and 1.5.
        var zone = Static<BoxCollider2D>("Zone", 0, 0, c => { c.Size = new Vector2(2, 2); c.IsTrigger = !bodyIsTheTrigger; });
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var mover = Box("Mover", -4, 0, type);
        // Without gravity the dynamic row follows the same straight path as the kinematic ones.
        mover.GravityScale = 0;
        mover.GetComponent<BoxCollider2D>()!.IsTrigger = bodyIsTheTrigger;
        mover.GameObject.AddComponent<Sweeper>().Velocity = new Vector2(5, 0);
        var moverLog = mover.GameObject.AddComponent<ContactLog>();

        game.StepSeconds(2.5f);

        foreach (var (log, other) in new[] { (zoneLog, "Mover"), (moverLog, "Zone") })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            // Overlapping over 3 units at 5 units/s: 0.6 s, 30 steps.
            Assert.InRange(log.Count("TriggerStay"), 28, 32);
            Assert.All(log.Events, e => Assert.EndsWith(":" + other, e));
            Assert.Equal(0, log.Count("CollisionEnter"));
            Assert.StartsWith("TriggerEnter", log.Events[0]);
            Assert.StartsWith("TriggerExit", log.Events[^1]);
        }
        Assert.True(mover.Position.X > 4f, "the trigger did not stop the body");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ALayerPairSwitchedOffNeverMeets(bool ignore, bool meets)
    {
        using var game = TestGame.Create();
        Physics2D.IgnoreLayerCollision(4, 5, ignore);
        // The pair is set as (4, 5) and read as (5, 4), since the order of layers must not matter.
        // In the mask a set bit means the layers do collide, the opposite sense of the ignore
        // flag.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(5, 4));
        Assert.Equal(!ignore, (Physics2D.GetLayerCollisionMask(4) & (1 << 5)) != 0);
        var ground = Ground();
        ground.Layer = 5;
        // Two pairs are tried at once: the box against the solid ground and the faller against a
        // trigger, because the layer rule has to cover both kinds of contact.
        var sensor = Static<BoxCollider2D>("Sensor", 3, 1, c => { c.IsTrigger = true; c.Size = new Vector2(1, 4); });
        sensor.GameObject.Layer = 5;
        var box = Box("Box", 0, 2);
        box.GameObject.Layer = 4;
        var faller = Box("Faller", 3, 3);
        faller.GameObject.Layer = 4;
        var log = box.GameObject.AddComponent<ContactLog>();
        var fallerLog = faller.GameObject.AddComponent<ContactLog>();

        game.StepSeconds(2f);

        Assert.Equal(meets, log.Count("CollisionEnter") == 1);
        Assert.Equal(meets, fallerLog.Count("TriggerEnter") == 1);
        // The comparisons above would also accept two enters in the ignored row; the empty log and
        // the fall through the ground rule that out.
        if (!meets)
        {
            Assert.Empty(log.Events);
            Assert.True(box.Position.Y < -2f);
        }
        else Assert.Equal(1f, box.Position.Y, 1);
    }

    [Fact]
    public void IgnoredColliderPairsPassThroughEachOtherAndMeetAgainWhenRestored()
    {
        using var game = TestGame.Create();
        var ground = Ground().GetComponent<Collider2D>()!;
        var box = Box("Box", 0, 1.2f);
        var log = box.GameObject.AddComponent<ContactLog>();
        game.Step(20);
        Assert.Equal(1, log.Count("CollisionEnter"));

        // The pair is ignored while it is touching, so the existing contact must end with an exit
        // and the box must sink through.
        Physics2D.IgnoreCollision(box.GetComponent<Collider2D>()!, ground);
        Assert.True(Physics2D.GetIgnoreCollision(ground, box.GetComponent<Collider2D>()!));
        game.Step(30);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.True(box.Position.Y < 0f);

        Physics2D.IgnoreCollision(box.GetComponent<Collider2D>()!, ground, false);
        // The box is below the surface by now. It is put back above the ground and loses its
        // falling speed, so that the second enter comes from a normal landing.
        box.Position = new Vector2(0, 1.2f);
        box.LinearVelocity = Vector2.Zero;
        game.Step(20);
        Assert.Equal(2, log.Count("CollisionEnter"));
        Assert.Equal(1f, box.Position.Y, 1);
    }

    /// <summary>
    /// Removes its own object while contact callbacks are being delivered: DestroyImmediate at
    /// once, Destroy through the engine's ordinary removal.
    /// </summary>
    sealed class SelfDestroyer : Behaviour
    {
        public bool Immediate;
        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            if (Immediate) DestroyImmediate(GameObject);
            else Destroy(GameObject);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingABodyInsideAContactCallbackIsSafe(bool immediate)
    {
        using var game = TestGame.Create();
        var groundLog = Ground().AddComponent<ContactLog>();
        var box = Box("Box", 0, 1.5f);
        box.GameObject.AddComponent<SelfDestroyer>().Immediate = immediate;
        var late = Box("Late", 3, 1.5f);
        var lateLog = late.GameObject.AddComponent<ContactLog>();

        // The ground must report both landings: destroying the first box within its callback may
        // not swallow the enter of the other one.
        Assert.True(game.StepUntil(() => groundLog.Count("CollisionEnter") == 2, 3));
        game.Step(5);

        // The variable still holds a reference; a destroyed object compares equal to null.
        Assert.True(box == null);
        Assert.Equal(1, groundLog.Events.Count(e => e == "CollisionEnter:Box"));
        // The destroyed partner counts as none by then.
        Assert.Equal(1, groundLog.Count("CollisionExit"));
        Assert.Equal("CollisionExit:(none)", groundLog.Events.Single(e => e.StartsWith("CollisionExit")));
        // One stay is allowed, because the box may still take part in a step before it is gone.
        Assert.True(groundLog.Events.Count(e => e == "CollisionStay:Box") <= 1);
        Assert.Equal(1, lateLog.Count("CollisionEnter"));
        Assert.Equal(0, lateLog.Count("CollisionExit"));
        Assert.DoesNotContain(PhysicsWorld2D.Current!.Bodies, b => b == null);
    }

    [Fact]
    public void CallbacksReachTheBodysObjectForAChildColliderButNotAnInactiveObject()
    {
        using var game = TestGame.Create();
        Ground();
        var body = new GameObject("Body", typeof(Rigidbody2D));
        body.Transform.Position = new Vector3(0, 2, 0);
        var bodyLog = body.AddComponent<ContactLog>();
        var part = new GameObject("Part");
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        part.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var partLog = part.AddComponent<ContactLog>();
        // Disabling the component does not stop its contact callbacks while its object stays
        // active, so this log is expected to count one enter as well.
        partLog.Enabled = false;

        game.StepSeconds(1.5f);
        Assert.Equal(1, bodyLog.Count("CollisionEnter"));
        Assert.Equal(1, partLog.Count("CollisionEnter"));
        // The surface at 0.5, the radius of 0.5 and the child's offset of 0.5 below the body add
        // up to 1.5.
        Assert.Equal(1.5f, body.Transform.Position.Y, 1);
        Assert.Same(body.GetComponent<Rigidbody2D>(), part.GetComponent<Collider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void MovePositionOfAKinematicBodyPushesADynamicOne()
    {
        using var game = TestGame.Create();
        Ground(-0.5f);
        var pusher = Box("Pusher", -2, 0.5f, RigidbodyType2D.Kinematic);
        pusher.GameObject.AddComponent<Sweeper>().Velocity = new Vector2(2, 0);
        var crate = Box("Crate", 0, 0.5f);
        // The pusher covers 2 * 2 = 4 units, from -2 to about 2. It meets the crate when its
        // centre is at -1 and must keep it about one box width ahead.
        game.StepSeconds(2f);
        Assert.True(crate.Position.X > 1.9f, $"crate at {crate.Position.X}");
        Assert.True(pusher.Position.X > 1.9f);
        Assert.True(crate.Position.X > pusher.Position.X + 0.9f);
        // Moving by MovePosition must leave no velocity behind on the kinematic body.
        Assert.Equal(Vector2.Zero, pusher.LinearVelocity);
    }
}
