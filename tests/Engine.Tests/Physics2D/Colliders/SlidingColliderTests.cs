/*
 * Checks a collider that moves relative to its own body while touching the ground. Slider moves
 * the foot in Update, Counter records the contact callbacks, and the test compares them with the
 * physics steps taken. It first lets the walker land, then slides the foot, measures allocations
 * over 200 frames, and last moves and turns the foot by hand to see that shape and centre of mass
 * follow.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class SlidingColliderTests
{
    /// <summary>Slides its object sideways under its body every frame, as a pose moves a limb.</summary>
    sealed class Slider : Behaviour
    {
        public float Reach = 0.3f;
        /// <summary>
        /// The sine keeps the offset within Reach on either side, so the foot stays over the
        /// ground.
        /// </summary>
        protected override void Update() => Transform.LocalPosition = new Vector3(Reach * MathF.Sin(Time.GameTime * 3f), 0, 0);
    }

    sealed class Counter : Behaviour
    {
        public int Enters, Stays, Exits;
        protected override void OnCollisionEnter2D(Collision2D collision) => Enters++;
        protected override void OnCollisionStay2D(Collision2D collision) => Stays++;
        protected override void OnCollisionExit2D(Collision2D collision) => Exits++;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    public void AColliderSlidingUnderItsBodyKeepsItsContactMovesItsShapeAndMassAndAllocatesNothing(string shape)
    {
        // What follows the sliding frames looks at where they left the walker: each attempt builds it afresh.
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = TestGame.Create();
            Ground(0, 20);
            var walker = new GameObject("Walker");
            walker.Transform.Position = new Vector3(0, 1.2f, 0);
            var rb = walker.AddComponent<Rigidbody2D>();
            // With rotation frozen the off-centre foot cannot tip the walker, and the foot's local
            // x stays its world offset from the walker.
            rb.FreezeRotation = true;
            var foot = new GameObject("Foot");
            foot.Transform.SetParent(walker.Transform, false);
            Collider2D collider = shape == "box" ? foot.AddComponent<BoxCollider2D>() : foot.AddComponent<CircleCollider2D>();
            var log = foot.AddComponent<Counter>();
            Assert.True(game.StepUntil(() => log.Enters > 0, 3));
            // Both counts start after landing, so their later differences must match: one stay for
            // each physics step.
            int steps = Steps, stays = log.Stays;
            var slider = foot.AddComponent<Slider>();
            // These frames run before the measurement, which keeps one-off work of the first
            // slides out of the 200 measured ones.
            game.Step(120);

            var world = PhysicsWorld2D.Current!;
            long bytes = FrameAllocations.Once(() => game.Step(200), () => world.AetherAllocatedBytes);

            Assert.Equal(1, log.Enters);
            Assert.Equal(Steps - steps, log.Stays - stays);
            Assert.Equal(0, log.Exits);
            // A running slider would overwrite the position set next.
            slider.Enabled = false;
            foot.Transform.LocalPosition = new Vector3(2f, 0, 0);
            game.Step();
            float x = walker.Transform.Position.X + 2f;
            Assert.True(Physics2D.Raycast(new Vector2(x, 5), -Vector2.UnitY, 10f).Collider == collider, "the shape is where its object went");
            // The foot carries the sole collider and is symmetric, so the centre of mass sits at
            // its local offset of 2.
            Assert.Equal(2f, rb.CenterOfMass.X, 2);
            Assert.Equal(0, log.Exits);

            // Turning it still rebuilds the shape: a tall box laid flat is lower.
            if (collider is BoxCollider2D box)
            {
                box.Size = new Vector2(0.4f, 3f);
                game.Step();
                float top = Physics2D.Raycast(new Vector2(x, 8), -Vector2.UnitY, 10f).Point.Y;
                foot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                game.Step();
                float flat = Physics2D.Raycast(new Vector2(x, 8), -Vector2.UnitY, 10f).Point.Y;
                // Half heights are 1.5 upright and 0.2 flat, a drop of 1.3; the limit of 1 leaves
                // 0.3 for the walker's own movement in that step.
                Assert.True(top - flat > 1f, $"upright top {top}, flat top {flat}");
            }
            return bytes;
        });
        Assert.Equal(0, allocated);
    }
}
