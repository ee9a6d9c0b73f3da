/*
 * Drops balls onto a ground or through a trigger area and checks what the contact components pass
 * on. Forwarders filter contacts by layer mask, and the collision forwarder also by an area,
 * before calling an observer that logs them. The eventor raises events instead, and the collision
 * observer remembers who touched it. Most tests build their scene with Ground, Ball and Area, step
 * the physics long enough for the ball to land or pass, and then read the log. The last test
 * checks that steady contact allocates no memory.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Counts what a forwarder hands on.</summary>
public sealed class ContactLog : Behaviour, ICollisionObserver, ITriggerObserver
{
    public readonly List<string> Seen = new();
    // A behaviour implements the observer explicitly: its own contact callbacks have the same names.
    void ICollisionObserver.OnCollisionEnter2D(Collision2D collision) => Seen.Add("enter " + collision.GameObject.Name);
    void ICollisionObserver.OnCollisionStay2D(Collision2D collision) => Seen.Add("stay");
    void ICollisionObserver.OnCollisionExit2D(Collision2D collision) => Seen.Add("exit");
    void ITriggerObserver.OnTriggerEnter2D(Collider2D collider) => Seen.Add("trigger enter " + collider.GameObject.Name);
    void ITriggerObserver.OnTriggerExit2D(Collider2D collider) => Seen.Add("trigger exit");
    void ITriggerObserver.OnTriggerStay2D(Collider2D collider) => Seen.Add("trigger stay");
}

/// <summary>Keeps the contact centres the ground sees.</summary>
public sealed class CentreLog : Behaviour
{
    public readonly List<(string Phase, Vector2 Centre)> Centres = new();
    /// <summary>
    /// Enter and exit are both kept, because the centre is worked out from the contact points and
    /// an exit has none.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision) => Centres.Add(("enter", collision.GetContactsCenter()));
    protected override void OnCollisionExit2D(Collision2D collision) => Centres.Add(("exit", collision.GetContactsCenter()));
}

/// <summary>Collision and trigger forwarding, the trigger eventor and the collision observer over the physics engine.</summary>
public sealed class ContactForwardingTests : EngineFixture
{
    /// <summary>
    /// These are layer numbers. The filters take masks, hence the shifts such as 1 &lt;&lt; Player
    /// in the tests.
    /// </summary>
    const int Player = 8, Enemy = 9;

    /// <summary>
    /// The box is 1 high and centred at −0.5, so its surface lies at y = 0 and a resting ball of
    /// radius 0.5 has its centre at 0.5.
    /// </summary>
    static GameObject Ground()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        return ground;
    }

    static Rigidbody2D Ball(string name, float x, float y, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return body;
    }

    /// <summary>
    /// A square trigger centred on the point: Area(0, 2, 2) covers y from 1 to 3.
    /// </summary>
    static Collider2D Area(float x, float y, float size)
    {
        var go = new GameObject("area");
        go.Transform.Position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// An empty mask means "everything" only while there is no constraint. Once an area is set, the
    /// layer must be in the mask and the ball must be inside the area, so mask 0 then blocks every
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, Enemy, true)]       // no rule: everything passes
    [InlineData(1 << Player, false, false, Player, true)]
    [InlineData(1 << Player, false, false, Enemy, false)]
    [InlineData(0, true, true, Player, false)]       // a constraint with an empty mask passes nothing
    [InlineData(1 << Player, true, true, Player, true)]
    [InlineData(1 << Player, true, false, Player, false)]
    public void CollisionForwardersFilterByLayerAndArea(int mask, bool constrained, bool inside, int layer, bool passes)
    {
        var log = new GameObject("observer").AddComponent<ContactLog>();
        var forwarder = Ground().AddComponent<CollisionForwarder>();
        // This field takes a game object here and the component itself in the allocation test.
        forwarder.forwardToICollisionObserver = log.GameObject;
        forwarder.activatableBy = mask;
        // The near area covers y from −2 to 4 and so holds the resting ball. The far one lies
        // around (30, 30), away from everything.
        if (constrained) forwarder.constraint = inside ? Area(0, 1, 6) : Area(30, 30, 2);
        var ball = Ball("ball", 0, 1, layer);

        Game.StepSeconds(1f);
        // Lifting the ball to y = 20 ends the contact and also takes it out of the near area,
        // whose top is at 4.
        ball.Position = new Vector2(0, 20);
        Game.StepSeconds(0.1f);

        if (passes)
        {
            Assert.Equal("enter ball", log.Seen[0]);
            Assert.Contains("stay", log.Seen);
            // The exit happens with the ball outside the area, so a constrained forwarder drops it.
            Assert.Equal(!constrained, log.Seen[^1] == "exit");
        }
        else Assert.Empty(log.Seen);
    }

    [Theory]
    [InlineData(0, Enemy, true)]
    [InlineData(1 << Player, Player, true)]
    [InlineData(1 << Player, Enemy, false)]
    public void TriggerForwardersFilterByLayer(int mask, int layer, bool passes)
    {
        var log = new GameObject("observer").AddComponent<ContactLog>();
        var zone = Area(0, 2, 2);
        var forwarder = zone.GameObject.AddComponent<TriggerForwarder>();
        forwarder.forwardToITriggerObserver = log;
        forwarder.activatableBy = mask;
        // The ball starts above the area with its lower edge at 3.5. There is no ground in this
        // scene, so it falls right through and leaves within the time stepped below.
        Ball("ball", 0, 4, layer);

        Game.StepSeconds(1.5f);

        // Stays are left out of the comparison because their number depends on how many physics
        // steps the fall takes.
        if (passes) Assert.Equal(["trigger enter ball", "trigger exit"], log.Seen.Where(s => s != "trigger stay"));
        else Assert.Empty(log.Seen);
    }

    /// <summary>
    /// Zero and two are the counts on either side of the only accepted one, and each has its own
    /// message.
    /// </summary>
    [Theory]
    [InlineData(0, "TriggerEventor - needs 1 collider")]
    [InlineData(2, "TriggerEventor - should only be attached to 1 collider")]
    public void ATriggerEventorNeedsExactlyOneCollider(int colliders, string error)
    {
        var go = new GameObject("eventor");
        for (int i = 0; i < colliders; i++) go.AddComponent<BoxCollider2D>().IsTrigger = true;
        go.AddComponent<TriggerEventor>();
        Game.ExpectLog(LogLevel.Error, error);
        Game.Step();
    }

    [Fact]
    public void ATriggerEventorRaisesItsEventsWithTheOtherColliderFirst()
    {
        var zone = Area(0, 2, 2);
        var eventor = zone.GameObject.AddComponent<TriggerEventor>();
        var seen = new List<(string, Collider2D, Collider2D)>();
        // The first argument is the collider that came in, the second the eventor's own. Swapping
        // them would still compile, since both have the same type.
        eventor.onEnter.AddListener((other, own) => seen.Add(("enter", other, own)));
        eventor.onExit.AddListener((other, own) => seen.Add(("exit", other, own)));
        // Only counted, as the number of steps spent inside is not fixed.
        int stays = 0;
        eventor.onStay.AddListener((_, _) => stays++);
        var ball = Ball("ball", 0, 4, Player);

        Game.StepSeconds(1.5f);

        var collider = ball.GetComponent<CircleCollider2D>()!;
        Assert.Equal([("enter", (Collider2D)collider, zone), ("exit", collider, zone)], seen);
        Assert.True(stays > 0);
    }

    [Fact]
    public void TheObserversTargetIsClearedOnAnyExitAndAnExitHasNoContactCentre()
    {
        var ground = Ground();
        var observer = ground.AddComponent<CollisionObserver>();
        var centres = ground.AddComponent<CentreLog>();
        var first = Ball("first", -2, 0.6f, Player);
        var target = first.GameObject.AddComponent<PredictableTarget>();
        // The first ball starts 0.1 above its resting height and lands almost at once. This one
        // falls 2.5 and lands later, so it is the latest contact and becomes the target.
        var second = Ball("second", 2, 3f, Player);

        Game.StepSeconds(1.5f);
        Assert.True(observer.IsColliding);
        Assert.Same(second.Transform, observer.Target);
        Assert.Same(second, observer.TargetRigidbody);
        // The second ball has no such component, so nothing may remain from the first ball, which
        // has one.
        Assert.Null(observer.PredictableTarget);
        Assert.Equal(2, observer.Contact.X, 1);
        Assert.All(centres.Centres, c => Assert.Equal(0, c.Centre.Y, 1));

        // The ball that leaves is not the current target, yet the target is cleared and
        // IsColliding turns false while the second ball still lies on the ground. Code reading
        // IsColliding cannot take it as a count of contacts.
        first.Position = new Vector2(-2, 30);
        Game.StepSeconds(0.1f);
        Assert.False(observer.IsColliding);
        Assert.Null(observer.Target);
        // The remembered body stays.
        Assert.Same(second, observer.TargetRigidbody);
        // An exit carries no contact points, so its centre is the zero vector and not a place in
        // the world.
        Assert.Contains(("exit", Vector2.Zero), centres.Centres);

        first.Position = new Vector2(-2, 0.6f);
        // The ball has picked up speed while falling from y = 30, so it is stopped before it
        // touches down again.
        first.LinearVelocity = Vector2.Zero;
        Game.StepSeconds(0.5f);
        Assert.Same(target, observer.PredictableTarget);
    }

    [Fact]
    public void SteadyContactsForwardedObservedAndSampledAllocateNothing()
    {
        var log = new GameObject("observer").AddComponent<CountingObserver>();
        var ground = Ground();
        var forwarder = ground.AddComponent<CollisionForwarder>();
        forwarder.forwardToICollisionObserver = log;
        forwarder.activatableBy = 1 << Player;
        forwarder.constraint = Area(0, 1, 6);
        ground.AddComponent<CollisionObserver>();
        var ball = Ball("ball", 0, 0.6f, Player);
        var target = ball.GameObject.AddComponent<PredictableTarget>();
        target.Rigidbody = ball;
        // Two seconds let the ball settle and any first-use allocations happen before the
        // measurement starts.
        Game.StepSeconds(2f);

        Assert.Equal(0, Game.AllocatedOver(120));
        // Without this check the test would also pass if no contact were forwarded at all. The
        // count includes the stays of the settling time.
        Assert.True(log.Stays > 100);
    }
}

/// <summary>
/// Counts in a plain integer, because a log kept in a growing list would allocate during the
/// measurement.
/// </summary>
public sealed class CountingObserver : Behaviour, ICollisionObserver
{
    public int Stays;
    void ICollisionObserver.OnCollisionEnter2D(Collision2D collision) { }
    void ICollisionObserver.OnCollisionStay2D(Collision2D collision) => Stays++;
    void ICollisionObserver.OnCollisionExit2D(Collision2D collision) { }
}
