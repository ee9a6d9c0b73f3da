/*
 * Turns a hinged lever and checks when it locks and how its sounds respond. One test builds the
 * crank by hand and lets a motor turn it, reading the damper volumes midway and the lock
 * afterwards; the other loads the lever template and tips it with an impulse. In both, one
 * direction ends locked with a static body and the other ends free.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem.Joints;
using Xunit;

namespace Vell.Tests;

/// <summary>A lever on its hinge: the dampers follow its turning, and at its limit it locks with one clunk.</summary>
public sealed class LeverTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    sealed class CountingSound : Sound
    {
        /// <summary>
        /// Counting calls instead of playing would show a clunk repeated on later frames.
        /// </summary>
        public int Plays;

        public override void Play() => Plays++;
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(-60f, false)]
    public void TheDampersFollowTheTurnAndTheLimitLocksTheCrankWithOneClunk(float motorSpeed, bool reachesTheLimitToCheck)
    {
        var go = new GameObject("Crank");
        var body = go.AddComponent<Rigidbody2D>();
        // Without gravity the motor alone sets the turning speed, on which the damper volume
        // depends.
        body.GravityScale = 0f;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 2f);
        var hinge = go.AddComponent<HingeJoint2D>();
        hinge.Limits = new JointAngleLimits2D { Min = -40f, Max = 40f };
        hinge.UseLimits = true;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D { MotorSpeed = motorSpeed, MaxMotorTorque = 500f };
        var lever = go.AddComponent<Lever>();
        lever.HingeJoint = hinge;
        lever.LimitToCheck = JointLimitState2D.UpperLimit;
        lever.RigidbodyCrank = body;
        var clunk = go.AddComponent<CountingSound>();
        lever.SoundCrank = clunk;
        lever.DamperSqueak = new GameObject("Squeak").AddComponent<SoundDamper>();
        lever.DamperReset = new GameObject("Reset").AddComponent<SoundDamper>();
        // 0.3 s at 60 degrees a second is about 18 degrees, still short of the stop at 40.
        host.Game.StepSeconds(0.3f);
        // Turning at 60° a second: the one damper at 0.6, the other silent.
        var sounding = motorSpeed > 0f ? lever.DamperReset : lever.DamperSqueak;
        var silent = motorSpeed > 0f ? lever.DamperSqueak : lever.DamperReset;
        Assert.Equal(0.6f, sounding.TargetVolume, 1);
        Assert.Equal(0f, silent.TargetVolume);
        Assert.False(lever.Locked);
        // The stop is reached after about 0.67 s, so by 1.8 s the crank has settled. Turning the
        // other way ends at the lower limit, which is not the one checked, so it neither locks nor
        // clunks.
        host.Game.StepSeconds(1.5f);
        Assert.Equal(reachesTheLimitToCheck, lever.Locked);
        Assert.Equal(reachesTheLimitToCheck ? 1 : 0, clunk.Plays);
        Assert.Equal(reachesTheLimitToCheck ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic, body.BodyType);
        if (reachesTheLimitToCheck)
        {
            Assert.Equal(0f, lever.DamperReset.TargetVolume);
            Assert.Equal(0f, lever.DamperSqueak.TargetVolume);
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void TheLeverTemplatePushedOverToTheRightLocksThereAndToTheLeftRestsFree(float push, bool locks)
    {
        var root = EngineObject.Instantiate(Engine.ContentSystem.Content.LoadTemplate("LevelObjects/Lever"), new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        var lever = root.GetComponent<Lever>()!;
        var body = root.GetComponent<Rigidbody2D>()!;
        host.Step(2);
        // Pushing 2 units above the body's position turns the lever rather than just shoving it.
        body.AddForceAtPosition(new Vector2(push * 2f, 0f), body.Position + new Vector2(0f, 2f), ForceMode2D.Impulse);
        host.Game.StepSeconds(2f);
        Assert.Equal(locks, lever.Locked);
        Assert.Equal(locks ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic, body.BodyType);
        float angle = lever.HingeJoint!.JointAngle;
        // Tipping right ends at a negative joint angle and tipping left at a positive one, both
        // between 40 and 50 degrees from zero.
        Assert.InRange(angle, locks ? -50f : 40f, locks ? -40f : 50f);
    }
}
