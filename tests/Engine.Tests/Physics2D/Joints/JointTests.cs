/*
 * Checks that joints hold, break, limit and drive bodies as configured. Bodies come from the
 * PhysicsScene helpers, and the joint is added to the moving body, with the other end on a second
 * body or, if none is connected, on the world. The tests then step the game and compare positions,
 * angles or the joint's own readings. Breaks are seen in two ways: ContactLog counts JointBreak
 * events, and the broken joint component is gone.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A chain hanging from the world: segment i hinges on segment i-1 at its top.</summary>
    static List<Rigidbody2D> Chain(int count, float breakForce)
    {
        var segments = new List<Rigidbody2D>();
        for (int i = 0; i < count; i++)
        {
            // Centres are one unit apart and the anchor lies 0.5 above, so segment i turns about y
            // = -i: segment 0 at the world's origin, segment 4 at -4, midway between -3.5 and
            // -4.5.
            var rb = Box("Segment" + i, 0, -0.5f - i, size: 0.4f);
            var hinge = rb.GameObject.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(0, 0.5f);
            hinge.BreakForce = breakForce;
            if (i > 0) hinge.ConnectedBody = segments[i - 1];
            rb.GameObject.AddComponent<ContactLog>();
            segments.Add(rb);
        }
        return segments;
    }

    [Fact]
    public void AHingeChainWithABreakForceHoldsItsWeightAndBreaksUnderAKick()
    {
        using var game = TestGame.Create();
        var chain = Chain(5, 200f);
        game.StepSeconds(1f);
        Assert.Equal(5, game.FindAll<HingeJoint2D>().Length);
        Assert.Equal(-4.5f, chain[4].Position.Y, 1);
        // A load above 30, yet below the break force of 200, shows that the chain held because of
        // the limit and not because the joint reports no force.
        Assert.True(chain[0].GetComponent<HingeJoint2D>()!.ReactionForce.Length() > 30f, "the top joint carries the chain");

        // Stopping an impulse of 60 within one step of 0.02 s takes a force of about 3000, far
        // beyond 200.
        chain[4].AddForce(new Vector2(0, -60f), ForceMode2D.Impulse);
        game.Step(2);

        var logs = chain.Select(s => s.GetComponent<ContactLog>()!).ToArray();
        // How many joints give way is left open, but events and remaining hinges must add up to
        // the five that were made.
        int breaks = logs.Sum(l => l.Count("JointBreak"));
        Assert.True(breaks >= 1, "no joint broke");
        Assert.Equal(5 - breaks, game.FindAll<HingeJoint2D>().Length);
        game.StepSeconds(1f);
        Assert.True(chain[4].Position.Y < -6f, "the broken end falls");
    }

    [Fact]
    public void ABreakTorqueBreaksAFixedJointThatIsTwisted()
    {
        using var game = TestGame.Create();
        var arm = Box("Arm", 1, 0, size: 0.5f);
        var weld = arm.GameObject.AddComponent<FixedJoint2D>();
        // The anchor falls on the world's origin, one unit left of the arm's centre, so the arm's
        // weight twists the weld with a lever of 1.
        weld.Anchor = new Vector2(-1, 0);
        weld.BreakTorque = 15f;
        var log = arm.GameObject.AddComponent<ContactLog>();
        game.StepSeconds(0.5f);
        Assert.Equal(0, log.Count("JointBreak"));
        Assert.Equal(0f, arm.Position.Y, 1);

        // Twenty times the gravity means twenty times the torque, which takes it from below the
        // limit of 15 to above it.
        arm.GravityScale = 20f;
        game.StepSeconds(0.5f);
        Assert.Equal(1, log.Count("JointBreak"));
        Assert.True(arm.GetComponent<FixedJoint2D>() == null);
    }

    [Theory]
    [InlineData(false, 2f, 2f)]
    [InlineData(true, 0.5f, 2f)]
    public void DistanceJointsHoldTheDistanceOrOnlyTheMaximum(bool maxOnly, float minExpected, float maxExpected)
    {
        using var game = TestGame.Create();
        var anchor = Box("Anchor", 0, 0, RigidbodyType2D.Static, 0.2f);
        var bob = Box("Bob", 0, -2, size: 0.2f);
        var joint = bob.GameObject.AddComponent<DistanceJoint2D>();
        joint.ConnectedBody = anchor;
        joint.MaxDistanceOnly = maxOnly;
        game.StepSeconds(0.5f);
        // No distance was set: the joint measured it from the placement, from y = 0 to y = -2.
        Assert.Equal(2f, joint.Distance, 3);
        // Throw the bob up towards the anchor: a rope goes slack, a rod keeps its length.
        bob.LinearVelocity = new Vector2(0, 6);
        // The extremes are gathered over the frames because the end position alone would not show
        // a short slack. Both kinds must reach 2 and not exceed it; a rope also has to come below
        // 1.5.
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            float d = (bob.Position - anchor.Position).Length();
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        Assert.InRange(max, maxExpected - 0.05f, maxExpected + 0.05f);
        if (maxOnly) Assert.True(min < 1.5f, $"rope went no slacker than {min}");
        else Assert.InRange(min, minExpected - 0.05f, minExpected + 0.05f);
    }

    [Fact]
    public void RetargetingAJointRemakesItOnTheNewBody()
    {
        using var game = TestGame.Create();
        var left = Box("Left", -2, 0, RigidbodyType2D.Static, 0.2f);
        var right = Box("Right", 2, 0, RigidbodyType2D.Static, 0.2f);
        var bob = Box("Bob", -2, -1, size: 0.2f);
        var rope = bob.GameObject.AddComponent<DistanceJoint2D>();
        rope.ConnectedBody = left;
        game.StepSeconds(1f);
        Assert.True(bob.Position.X < -1.5f);

        // Measuring is switched off before the new length and body are set. From (-2, -1) the
        // right anchor is sqrt(17), about 4.12, away, and a measured length would replace the
        // wanted 1.
        rope.AutoConfigureDistance = false;
        rope.Distance = 1f;
        rope.ConnectedBody = right;
        game.StepSeconds(4f);
        // The rope has to pull the bob across to within its length of 1, with 0.05 to spare for
        // the solver.
        Assert.True((bob.Position - right.Position).Length() < 1.05f, $"bob at {bob.Position}");
    }

    [Fact]
    public void AHingeMotorTurnsAndLimitsStopIt()
    {
        using var game = TestGame.Create();
        var wheel = Box("Wheel", 0, 0, size: 1f);
        wheel.GravityScale = 0;
        var hinge = wheel.GameObject.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D { MotorSpeed = 90f, MaxMotorTorque = 1000f };
        game.StepSeconds(0.5f);
        Assert.Equal(90f, hinge.JointSpeed, 0);
        // Half a second at 90 degrees per second gives 45; the range allows for the start-up. The
        // transform is checked too, as it must follow the body.
        Assert.InRange(wheel.Rotation, 30f, 50f);
        Assert.InRange(wheel.Transform.EulerAngles.Z, 30f, 50f);

        // The motor keeps running and would turn the wheel about 90 degrees further in the next
        // second, so an angle near 60 shows the limit at work.
        hinge.Limits = new JointAngleLimits2D { Min = -10f, Max = 60f };
        hinge.UseLimits = true;
        game.StepSeconds(1f);
        Assert.InRange(hinge.JointAngle, 55f, 65f);
    }

    /// <summary>
    /// In 1.5 s the motor would turn 135 degrees either way, past the limits of 45 and -30. The
    /// last row uses the same speed with limits off and must report none.
    /// </summary>
    [Theory]
    [InlineData(90f, true, JointLimitState2D.UpperLimit)]
    [InlineData(-90f, true, JointLimitState2D.LowerLimit)]
    [InlineData(0f, true, JointLimitState2D.Inactive)]
    [InlineData(90f, false, JointLimitState2D.Inactive)]
    public void AHingeTellsWhichLimitItStandsAt(float motorSpeed, bool limited, JointLimitState2D expected)
    {
        using var game = TestGame.Create();
        var crank = Box("Crank", 0, 0, size: 1f);
        crank.GravityScale = 0;
        var hinge = crank.GameObject.AddComponent<HingeJoint2D>();
        hinge.Limits = new JointAngleLimits2D { Min = -30f, Max = 45f };
        hinge.UseLimits = limited;
        // At the start the angle is 0, inside the limits, so no limit is reached yet.
        Assert.Equal(JointLimitState2D.Inactive, hinge.LimitState);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D { MotorSpeed = motorSpeed, MaxMotorTorque = 1000f };
        game.StepSeconds(1.5f);
        Assert.Equal(expected, hinge.LimitState);
        // Equal limits are reported at once, without a step, whatever the crank's angle, but just
        // where limits are in use.
        hinge.Limits = new JointAngleLimits2D { Min = 10f, Max = 10f };
        Assert.Equal(limited ? JointLimitState2D.EqualLimits : JointLimitState2D.Inactive, hinge.LimitState);
    }

    [Fact]
    public void ASpringPullsBackToItsDistanceAndOvershootsWithoutDamping()
    {
        using var game = TestGame.Create();
        var anchor = Box("Anchor", 0, 0, RigidbodyType2D.Static, 0.2f);
        // Starts a bob at distance 4 from the anchor on a spring of length 2 and returns the
        // nearest it came. Undamped, it swings about 2 with an amplitude of 2 and so gets close to
        // 0; critically damped, it stops near 2.
        float Swing(float damping)
        {
            var bob = Box("Bob" + damping, 4, 0, size: 0.2f);
            bob.GravityScale = 0;
            var spring = bob.GameObject.AddComponent<SpringJoint2D>();
            spring.ConnectedBody = anchor;
            spring.Distance = 2f;
            spring.Frequency = 2f;
            spring.DampingRatio = damping;
            float nearest = float.MaxValue;
            for (int i = 0; i < 180; i++)
            {
                game.Step();
                nearest = MathF.Min(nearest, (bob.Position - anchor.Position).Length());
            }
            // The damped bob must have settled at its length. The undamped one is still moving, so
            // its place is merely kept within bounds.
            Assert.InRange((bob.Position - anchor.Position).Length(), damping >= 1 ? 1.95f : 0f, damping >= 1 ? 2.05f : 6f);
            EngineObject.Destroy(bob.GameObject);
            // The old bob is gone after this step, so the next call starts at the same spot
            // without touching it.
            game.Step();
            return nearest;
        }
        Assert.True(Swing(0f) < 1f, "an undamped spring overshoots its distance");
        Assert.True(Swing(1f) > 1.9f, "a critically damped spring settles without overshoot");
    }
}
