/*
 * Guards the reproducibility of the physics by hashing the end state of one fixed scene.
 * RunMixedScene builds the scene, steps it by script, and folds body states, transforms and
 * callback counts into a 64-bit hash. The test runs it twice and then compares the result with the
 * stored constant. The order in which objects are created and hashed belongs to the result, as do
 * the numbers in the scene.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// A mixed scene (boxes, circles, capsules, a concave polygon, a hinge chain, a rope, a kinematic sweeper and a
/// trigger) run for 500 steps must end in the same state, bit for bit, in this process and in any other: the
/// golden hash below was written by an earlier process.
/// </summary>
public class DeterminismTests
{
    /// <summary>
    /// Valid for 500 steps of exactly this scene and this order of mixing; a change to either gives
    /// another value.
    /// </summary>
    const ulong GoldenHash = 15634808186738357697;

    /// <summary>
    /// A marker without behaviour: the step loop finds its object and moves it.
    /// </summary>
    sealed class Sweep : Behaviour { }

    sealed class Counter : Behaviour
    {
        public int Events;
        protected override void OnCollisionEnter2D(Collision2D collision) => Events++;
        /// <summary>
        /// The weight of 1000 keeps the two kinds apart in one number: 2 triggers and 3 collisions
        /// give 2003.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => Events += 1000;
    }

    internal static ulong RunMixedScene(int steps)
    {
        using var game = TestGame.Create();
        // In script mode the world advances through the Simulate calls below, so the result does
        // not hang on frame timing.
        Physics2D.SimulationMode = SimulationMode2D.Script;
        PhysicsScene.Ground(-4, 30);
        var counter = new GameObject("Counter").AddComponent<Counter>();
        counter.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(30, 1);
        counter.Transform.Position = new Vector3(0, -4, 0);
        var zone = PhysicsScene.Static<BoxCollider2D>("Zone", 0, 0, c => { c.IsTrigger = true; c.Size = new Vector2(4, 4); });
        zone.GameObject.AddComponent<Counter>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Body" + i);
            // Rows of ten: body 23 is in column 3 and row 2, at x = -8 + 5.1 = -2.9 and y = 2 + 3
            // = 5, and gets the polygon since 23 % 4 = 3.
            go.Transform.Position = new Vector3(-8 + (i % 10) * 1.7f, 2 + (i / 10) * 1.5f, 0);
            go.Transform.Rotation = Quat.Euler(new Vector3(0, 0, i * 17));
            var rb = go.AddComponent<Rigidbody2D>();
            switch (i % 4)
            {
                case 0: go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.6f); break;
                case 1: go.AddComponent<CircleCollider2D>().Radius = 0.4f; break;
                case 2: go.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.5f, 1.2f); break;
                default:
                    go.AddComponent<PolygonCollider2D>().Points = new Vector2[] { new(-0.5f, 0), new(0.5f, 0), new(0.5f, 0.8f), new(0, 0.3f), new(-0.5f, 0.8f) };
                    break;
            }
            rb.AngularVelocity = i * 10;
        }
        Rigidbody2D? previous = null;
        for (int i = 0; i < 6; i++)
        {
            var link = PhysicsScene.Box("Link" + i, 10, 6 - i * 0.6f, size: 0.3f);
            var hinge = link.GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(0, 0.3f);
            // The first link has no previous one and hangs from the world. Anchors lie 0.3 above a
            // link's centre, halfway to its neighbour 0.6 away.
            hinge.ConnectedBody = previous;
            previous = link;
        }
        var bob = PhysicsScene.Box("Bob", -12, 2, size: 0.5f);
        var rope = bob.GameObject.AddComponent<DistanceJoint2D>();
        rope.MaxDistanceOnly = true;
        rope.ConnectedAnchor = new Vector2(-10, 6);
        var sweeper = PhysicsScene.Box("Sweeper", 0, -2, RigidbodyType2D.Kinematic);
        sweeper.GameObject.AddComponent<Sweep>();

        for (int i = 0; i < steps; i++)
        {
            // The target depends on the step index alone and is set before the step that uses it.
            foreach (var b in game.FindAll<Sweep>()) b.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(MathF.Sin(i * 0.02f) * 6f, -2f));
            Physics2D.Simulate(0.02f);
        }

        ulong hash = 14695981039346656037UL;
        void Mix(float f)
        {
            // Mixing the raw bits makes the smallest difference count, even 0 against -0. The
            // multiplication is meant to wrap around.
            hash ^= (uint)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var rb in PhysicsWorld2D.Current!.Bodies)
        {
            Mix(rb.Position.X); Mix(rb.Position.Y); Mix(rb.Rotation);
            Mix(rb.LinearVelocity.X); Mix(rb.LinearVelocity.Y); Mix(rb.AngularVelocity);
            var t = rb.Transform.Position;
            Mix(t.X); Mix(t.Y);
        }
        foreach (var c in game.FindAll<Counter>()) Mix(c.Events);
        return hash;
    }

    [Fact]
    public void FiveHundredStepsOfAMixedSceneGiveTheSameStateHashInEveryRun()
    {
        ulong first = RunMixedScene(500);
        ulong second = RunMixedScene(500);
        // A mismatch here points to state carried over between runs in one process; a mismatch
        // with the constant alone means the simulation's result has changed.
        Assert.Equal(first, second);
        Assert.Equal(GoldenHash, first);
    }
}
