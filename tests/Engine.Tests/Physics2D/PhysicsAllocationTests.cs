/*
 * Proves that running the physics costs no managed memory beyond what the physics library itself
 * allocates. Each test builds a scene in code, runs it long enough for pools and lists to grow,
 * then reads the thread's allocation counter around more steps and takes off the growth of
 * AetherAllocatedBytes. The warm-up must exercise the same kinds of work as the measured part, or
 * first-time growth would be counted. Small behaviours supply the load: receivers that count
 * callbacks, a prober that runs queries, and movers that change positions and parents.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    sealed class Listener : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Adds the number of contacts, not of calls, so a collision reported without contact
        /// points leaves the sum unchanged.
        /// </summary>
        protected override void OnCollisionStay2D(Collision2D collision) => Calls += collision.ContactCount;
        protected override void OnTriggerStay2D(Collider2D other) => Calls++;
    }

    /// <summary>
    /// Runs five queries each frame. The two result arrays are made once and overwritten by each
    /// query, so the prober adds no garbage of its own to the measurement.
    /// </summary>
    sealed class Prober : Behaviour
    {
        readonly Collider2D[] found = new Collider2D[8];
        readonly RaycastHit2D[] hits = new RaycastHit2D[4];
        public int Seen;
        protected override void Update()
        {
            // This overload takes no buffer; the returned hit converts to true when it found a
            // collider.
            if (Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY)) Seen++;
            Seen += Physics2D.OverlapCircle(Vector2.Zero, 3f, ContactFilter2D.NoFilter(), found);
            Seen += Physics2D.OverlapBox(new Vector2(2, 0), Vector2.One, 30f, ContactFilter2D.NoFilter(), found);
            Seen += Physics2D.Raycast(new Vector2(-10, 0.5f), Vector2.UnitX, ContactFilter2D.NoFilter(), hits);
            Seen += Physics2D.CircleCast(new Vector2(0, 10), 0.3f, -Vector2.UnitY, ContactFilter2D.NoFilter(), hits);
        }
    }

    /// <summary>
    /// Sweeps x between -4 and 4 at height 3. The sine repeats after 2π, about 6.28 seconds of
    /// fixed time, which sets how long a full swing takes.
    /// </summary>
    sealed class Walker : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            rb.MovePosition(new Vector2(MathF.Sin(Time.FixedTime) * 4f, 3f));
        }
    }

    /// <summary>Moves its object between two parents every frame, as pools do with what they hand out and take back.</summary>
    sealed class Shuttle : Behaviour
    {
        public Transform? A, B;
        /// <summary>
        /// Starting under neither parent, the object goes to A first, then alternates. A and B must
        /// be set before the first frame.
        /// </summary>
        protected override void Update() => Transform.SetParent(Transform.Parent == A ? B : A, true);
    }

    // Contact receivers of kinds nothing in this process has heard from before.
    sealed class FirstOfItsKind : Behaviour
    {
        public int Enters;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
    }

    /// <summary>
    /// The empty handler makes this a trigger receiver of another type, so the warm-up fills the
    /// pool of pairs without using FirstOfItsKind.
    /// </summary>
    sealed class WarmsThePairs : Behaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other) { }
    }

    static GameObject Zone<T>(string name, float x) where T : Behaviour
    {
        // The receiver before the collider, as a template's objects are built.
        var zone = new GameObject(name);
        zone.Transform.Position = new Vector3(x, 0, 0);
        zone.AddComponent<T>();
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// The mover meets one zone and leaves it, which pools a pair, then meets a zone whose receiver
    /// type is new. Only that second meeting is measured.
    /// </summary>
    [Fact]
    public void TheFirstContactOfAReceiverOfANewKindAllocatesNothing()
    {
        using var game = TestGame.Create();
        var mover = PhysicsScene.Box("Mover", 0, 0, RigidbodyType2D.Kinematic);
        // A first pair, made and then pooled when it ends.
        Zone<WarmsThePairs>("Warm", 0);
        game.Step(3);
        // At x 20 the mover spans 19.5 to 20.5, clear of both the warm zone at 0 and the later one
        // at 10.
        mover.Transform.Position = new Vector3(20, 0, 0);
        game.Step(3);
        // Built and stepped before the counters are read, so creating the zone is not measured,
        // only its first contact.
        var heard = Zone<FirstOfItsKind>("Zone", 10).GetComponent<FirstOfItsKind>()!;
        game.Step(2);

        var world = PhysicsWorld2D.Current!;
        long library = world.AetherAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        mover.Transform.Position = new Vector3(10, 0, 0);
        game.Step(3);
        // Total growth less the library's growth. If 500 bytes were allocated and the library
        // counted 500 of them, the result is 0.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (world.AetherAllocatedBytes - library);
        Assert.Equal(1, heard.Enters);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SteadyFramesWithContactsTriggersAndQueriesAllocateNothingBeyondAethersStep()
    {
        using var game = TestGame.Create();
        PhysicsScene.Ground(-0.5f, 40).AddComponent<Listener>();
        PhysicsScene.Static<BoxCollider2D>("Zone", 0, 0.5f, c => { c.IsTrigger = true; c.Size = new Vector2(6, 2); }).GameObject.AddComponent<Listener>();
        // Two rows of 30: i = 31 gives x -14 and y 1.51. The rows start 0.01 apart, and the
        // ground's top is at 0.
        for (int i = 0; i < 60; i++)
        {
            var rb = PhysicsScene.Box("Box" + i, -15 + (i % 30), 0.5f + (i / 30) * 1.01f);
            rb.GameObject.AddComponent<Listener>();
        }
        var walker = PhysicsScene.Box("Walker", 0, 3, RigidbodyType2D.Kinematic);
        walker.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        walker.GameObject.AddComponent<Walker>();
        var prober = new GameObject("Prober").AddComponent<Prober>();
        var shuttle = PhysicsScene.Box("Shuttle", 12, 5).GameObject.AddComponent<Shuttle>();
        // Kinematic, so the box does not fall while its parent keeps changing.
        shuttle.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        shuttle.A = new GameObject("A").Transform;
        shuttle.B = new GameObject("B").Transform;
        // A full swing of the walker first, so every pool and list has reached its size.
        game.Step(420);

        var world = PhysicsWorld2D.Current!;
        Assert.Equal(0, game.AllocatedOver(300, () => world.AetherAllocatedBytes));
        // These two checks show that queries and contacts really happened; an idle scene would
        // also allocate nothing.
        Assert.True(prober.Seen > 0);
        Assert.True(game.FindAll<Listener>().Sum(l => l.Calls) > 0);
    }

    [Fact]
    public void PairsBeginningInOneStepAndBodiesLeavingTheWorldAllocateNothingBeyondAethersStep()
    {
        using var game = TestGame.Create();
        PhysicsScene.Ground(-0.5f, 40).AddComponent<Listener>();
        var resting = new[] { PhysicsScene.Box("A", -4, 0.5f), PhysicsScene.Box("B", -2, 0.5f), PhysicsScene.Box("C", 0, 0.5f) };
        var leaving = new Rigidbody2D[6];
        // Centres 2 apart leave a gap of 1 between unit boxes, so each box pairs with the ground
        // and not with a neighbour.
        for (int i = 0; i < leaving.Length; i++) leaving[i] = PhysicsScene.Box("Leaving" + i, 4 + 2 * i, 0.5f);
        game.Step(30);
        // Boxes leave the simulation and come back: their pairs with the ground begin again together.
        void Bounce(Rigidbody2D[] boxes)
        {
            // The two steps after each switch let the old pairs end before the boxes return, and
            // the new ones begin before the method returns.
            foreach (var rb in boxes) rb.Simulated = false;
            game.Step(2);
            foreach (var rb in boxes) rb.Simulated = true;
            game.Step(2);
        }
        // Every box at once first, so the pool of pairs has room for all of them.
        Bounce([.. resting, .. leaving]);
        // One unmeasured round of what the loop below does, using leaving[0]; that is why the loop
        // starts at 1.
        Bounce(resting);
        leaving[0].GameObject.SetActive(false);
        game.Step();

        var world = PhysicsWorld2D.Current!;
        long aetherBefore = world.AetherAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < leaving.Length; i++)
        {
            Bounce(resting);
            leaving[i].GameObject.SetActive(false);
            game.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long aether = world.AetherAllocatedBytes - aetherBefore;

        Assert.Equal(0, allocated - aether);
        // A box at rest has its centre at 0.5, so this shows the boxes still lie on the ground
        // after being switched off and on.
        Assert.All(resting, rb => Assert.InRange(rb.Position.Y, 0.4f, 0.6f));
    }
}
