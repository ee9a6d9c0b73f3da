/*
 * Builds a small scene of a pilot, a camera rig and a lens below it, then steps the test host and
 * reads the positions and projection values that come out. xUnit makes a new instance for each
 * test, so the host starts in the field initialiser, the constructor fills the scene and Dispose
 * ends the host. The rig carries the follow and transition components and the lens the camera and
 * its projection. The stage-start test drives them through the game controller; the easing and
 * matrix formulas are also checked as plain static calls.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The stage camera: its projection, the transition easing, the velocity look-ahead and the stage-start
/// move from the entry point back to the pilot.</summary>
public sealed class CameraTests : IDisposable
{
    readonly VellHost host = new();
    readonly GameController game;
    readonly Rigidbody2D pilotBody;
    readonly Character pilot;
    readonly CharacterFollowCamera follow;
    readonly OrthoTransition transition;
    readonly RPCamera projection;
    readonly Camera camera;

    public CameraTests()
    {
        var go = new GameObject("Pilot") { Tag = Tags.Character };
        pilotBody = go.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity does not change the velocity that the look-ahead test sets.
        pilotBody.BodyType = RigidbodyType2D.Kinematic;
        pilot = go.AddComponent<Character>();
        pilot.Rigidbody = pilotBody;
        var rig = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        rig.Transform.Position = new Vector3(0f, 0f, -10f);
        follow = rig.AddComponent<CharacterFollowCamera>();
        follow.Character = pilot;
        follow.CharacterOffset = new Vector2(0f, 1f);
        transition = rig.AddComponent<OrthoTransition>();
        follow.OrthoTransition = transition;
        var lens = new GameObject("Camera") { Tag = Tags.MainCamera };
        // The lens keeps a local position of zero, so it sits with the rig at z = -10. The
        // transition can then pull it back on its local z without disturbing the rig that follows
        // the pilot.
        lens.Transform.SetParent(rig.Transform, false);
        camera = lens.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6f;
        projection = lens.AddComponent<RPCamera>();
        game = new GameObject("GameController").AddComponent<GameController>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The values fit 4t³ up to the middle, mirrored after it: at 0.25 that is 4 * 0.015625 =
    /// 0.0625, and at 0.75 it is 1 - 0.0625 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(1f, 1f)]
    public void TheTransitionEasesCubicallyInAndOut(float t, float eased) => Assert.Equal(eased, OrthoTransition.Ease(t), 5);

    [Fact]
    public void TheProjectionIsOrthographicAtThePivotDistanceWithPerspective()
    {
        var m = RPCamera.Projection(0.1f, 0.2f, 5f, 10f);
        // With perspective 5 and distance 10, p is -0.05 and the last element 0.5. A point at view
        // depth -10 gets w = -10 * -0.05 + 0.5 = 1, so its size there does not depend on the
        // perspective.
        float p = -0.01f * 5f;
        Assert.Equal(new Matrix4x4(0.1f, 0, 0, 0, 0, 0.2f, 0, 0, 0, 0, -1e-6f, p, 0, 0, p, 1f + 10f * p), m);

        host.Step();
        float aspect = camera.ViewRatio;
        Assert.Equal(10f, projection.distance, 4);
        Assert.Equal(1f / 6f / aspect, projection.m_m00, 5);
        Assert.Equal(1f / 6f, projection.m_m11, 5);
        Assert.Equal(RPCamera.Projection(projection.m_m00, projection.m_m11, 0f, 10f), camera.ProjectionMatrix);
        // A point on the plane at the pivot distance is where the orthographic camera would show it.
        var at = camera.Transform.Position;
        var onPlane = camera.WorldToViewportPoint(new Vector3(at.X + 3f, at.Y + 6f, 0f));
        Assert.Equal(0.5f + 3f / 6f / aspect / 2f, onPlane.X, 4);
        Assert.Equal(1f, onPlane.Y, 4);

        // A changed orthographic size must reach the matrix on the next frame, not only at start.
        camera.OrthographicSize = 3f;
        host.Step();
        Assert.Equal(1f / 3f, projection.m_m11, 5);
    }

    [Fact]
    public void APerspectiveCameraIsRefused()
    {
        var lens = new GameObject("Other");
        var other = lens.AddComponent<Camera>();
        other.Orthographic = false;
        lens.AddComponent<RPCamera>();
        // There is no assertion here: the outcome rests on this expected error, registered before
        // the frame is stepped.
        host.Game.ExpectLog(LogLevel.Error, "Camera projection should be orthographic");
        host.Step();
    }

    [Fact]
    public void TheLookAheadLeadsByTheVelocityUpToItsCapAndDecaysAtRest()
    {
        host.Step();
        Assert.Equal(new Vector3(0f, 1f, -10f), follow.Transform.Position);
        pilotBody.LinearVelocity = new Vector2(0f, 20f);
        host.StepSeconds(1f);
        // At a speed of 20 the offset builds up gradually: still 5 to 12 after one second, and
        // level at 15 after nine.
        float afterOne = follow.currenPreviewOffset.Y;
        Assert.InRange(afterOne, 5f, 12f);
        host.StepSeconds(8f);
        Assert.Equal(15f, follow.currenPreviewOffset.Y, 1);
        var p = pilot.Transform.Position;
        Assert.Equal(p.Y + 1f + follow.currenPreviewOffset.Y, follow.Transform.Position.Y, 3);

        pilotBody.LinearVelocity = Vector2.Zero;
        host.StepSeconds(10f);
        p = pilot.Transform.Position;
        Assert.Equal(0f, follow.currenPreviewOffset.Y, 2);
        Assert.Equal(p.Y + 1f, follow.Transform.Position.Y, 2);
    }

    [Fact]
    public void TheStageStartBeginsAtTheEntryPointPulledBackAndEndsOnThePilot()
    {
        var entry = new GameObject("Entry");
        entry.Transform.Position = new Vector3(8f, 4f, 0f);
        transition.EntryPoint = entry.Transform;
        host.Step();
        game.SetGameReady();
        Assert.Equal(transition.end, projection.perspective);
        // The pull-back is on the lens, while the rig itself goes to the entry point on the next
        // step.
        Assert.Equal(-50f, camera.Transform.LocalPosition.Z);
        host.Step();
        Assert.Equal(new Vector2(8f, 4f), new Vector2(follow.Transform.Position.X, follow.Transform.Position.Y));

        var seen = new List<float>();
        transition.TransitioningIn += seen.Add;
        game.SetGameShown();
        // With game time stopped, the transition can only finish if it runs on real time. It is
        // under way at 1.5 s and over by 3.1 s, about 198 frames, which leaves ample room for more
        // than 100 progress reports ending at 1.
        Time.TimeScale = 0f;
        host.StepSeconds(1.5f);
        Assert.InRange(projection.perspective, 0.5f, 4.5f);
        host.StepSeconds(1.6f);
        Assert.Equal(0f, projection.perspective, 4);
        Assert.Equal(0f, camera.Transform.LocalPosition.Z, 4);
        Assert.False(follow.blending);
        Assert.Equal(new Vector3(0f, 1f, -10f), follow.Transform.Position);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count > 100);
    }
}
