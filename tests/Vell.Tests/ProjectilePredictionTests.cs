/*
 * Tests the ballistic motion and the launch angle on their own, then runs the whole prediction
 * scene. Each test creates its own host, which must exist before any game object and is disposed
 * at the end of the test. Time moves only when the test steps the game, so the expected positions
 * follow from the number of fixed steps.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The projectile prediction scene and its parts: the Verlet motion, the shuttling target, the launch angle.</summary>
public sealed class ProjectilePredictionTests
{
    [Fact]
    public void AKinematicMotionAtRestFallsByVerletSteps()
    {
        using var host = new VellHost();
        var go = new GameObject("Ball");
        var motion = go.AddComponent<BallisticMotion>();
        motion.Initialize(new Vector3(0f, 10f, 0f), 10f, true);
        host.Game.Step(2, Time.FixedDeltaTime);
        // With a fixed step of 0.02 and gravity 10, one step adds 10 * 0.02 * 0.02 = 0.004 to the
        // fall per step: 0.004, then 0.008, together 0.012.
        Assert.Equal(10f - 0.012f, go.Transform.Position.Y, 4);
    }

    [Fact]
    public void AnImpulseOnAKinematicMotionActsAsAVelocityAndBelowMinusFiveItIsGone()
    {
        using var host = new VellHost();
        var go = new GameObject("Ball");
        var motion = go.AddComponent<BallisticMotion>();
        motion.Initialize(new Vector3(0f, -4f, 0f), 0f, true);
        motion.AddImpulse(new Vector3(5f, 0f, 0f));
        host.Game.Step(1, Time.FixedDeltaTime);
        host.Game.Step(1, Time.FixedDeltaTime);
        // Without gravity the impulse of 5 acts as 5 units per second: two steps of 0.02 give 0.2.
        Assert.Equal(0.2f, go.Transform.Position.X, 4);
        // Gravity 50 adds 0.02 in the first step, which takes -4.99 to -5.01, past the limit of
        // -5. The earlier height of -4 was still above it.
        motion.Initialize(new Vector3(0f, -4.99f, 0f), 50f, true);
        host.Game.Step(5, Time.FixedDeltaTime);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void ATargetOutOfReachHasNoLaunchAngle()
    {
        using var host = new VellHost();
        // The result -1 means that no angle reaches the target, so callers must test for it before
        // using the value as radians.
        Assert.Equal(-1f, Predictor.CalculateLaunchAngle(1f, 100f, 0f));
        // A level target within reach can be hit by a flat and a steep arc; the upper bound of a
        // quarter of pi accepts the flat one.
        float angle = Predictor.CalculateLaunchAngle(20f, 10f, 0f);
        Assert.InRange(angle, 0f, MathF.PI / 4f);
    }

    [Fact]
    public void TheSceneShuttlesItsTargetAndFiresEveryKindWithoutAnError()
    {
        using var host = new VellHost(startScene: "ProjectilePrediction");
        host.Step(2);
        var target = host.Game.FindAll<Target>().Single();
        var turret = host.Game.FindAll<global::Turret>().Single();
        Assert.True(target.Moving);
        float startX = target.rigidbody!.Position.X;
        host.Game.StepSeconds(7f);
        Assert.True(turret.Fired >= 6, $"{turret.Fired} shots");
        Assert.NotEqual(startX, target.rigidbody.Position.X);
        // Every pool has handed something out.
        Assert.NotEmpty(host.Game.FindAll<Spear>(includeInactive: true));
        // Inactive objects count too, because a projectile may already have gone back to its pool
        // by now.
        Assert.NotEmpty(host.Game.FindAll<HomingMissile>(includeInactive: true));
        Assert.NotEmpty(host.Game.FindAll<LavaDroplet>(includeInactive: true));
        // Firing each kind directly covers them all whatever the turret chose by itself. Nothing
        // is asserted afterwards: the test passes if the following six seconds run without an
        // exception.
        foreach (var kind in Enum.GetValues<global::Turret.Kind>()) turret.Fire(kind);
        host.Game.StepSeconds(6f);
    }
}
