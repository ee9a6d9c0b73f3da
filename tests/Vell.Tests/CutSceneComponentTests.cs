/*
 * Each test builds one small component on a bare game object, sets its fields by hand and steps a
 * headless game until the effect shows. Time moves only through the shared game's step calls, so
 * every expected position or index follows from the speeds and durations set in the test. xUnit
 * creates the class anew for each test case, so each one gets its own game, disposed afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The small components of the opening and the cut scenes: the falling camera, clouds, the toggle, the
/// camera marker and the fall's animation speed.</summary>
public sealed class CutSceneComponentTests : IDisposable
{
    readonly TestGame game = TestGame.Create();

    public void Dispose() => game.Dispose();

    [Fact]
    public void ClearingTheFollowFreezesTheGoalAndTheBlurKeepsTheLastSpeed()
    {
        var target = new GameObject("target").Transform;
        var camera = new GameObject("camera").AddComponent<FallingCamera>();
        camera.target = target;
        camera.followTarget = true;
        camera.follow = true;
        camera.offset = 0f;
        target.Position = new Vector3(0f, -10f, 0f);
        // Three seconds let the camera settle within 0.2 of the target at -10 before the goal is
        // frozen.
        game.StepSeconds(3f);
        Assert.InRange(camera.Transform.Position.Y, -10.2f, -9.8f);
        camera.followTarget = false;
        game.Step();
        Assert.Equal(-10f, camera.endY);
        // The target jumps 40 units down while the camera no longer tracks it. The camera must
        // stay near -10, because it still heads for the kept endY.
        target.Position = new Vector3(0f, -50f, 0f);
        game.StepSeconds(2f);
        Assert.InRange(camera.Transform.Position.Y, -10.2f, -9.8f);
        // Moving on, the follow switched off: the camera stands, its last speed stays.
        camera.followTarget = true;
        // Stepping the component by hand, with the target at -50 and the follow still on, takes
        // the velocity from a camera under way. The ten frames after that must change neither
        // position nor velocity.
        camera.Step();
        camera.follow = false;
        float y = camera.Transform.Position.Y, v = camera.currentVelocity;
        game.Step(10);
        Assert.Equal(y, camera.Transform.Position.Y);
        Assert.Equal(v, camera.currentVelocity);
    }

    [Fact]
    public void ACloudDriftsLeftAndComesBackInOnTheRight()
    {
        var cloud = new GameObject("cloud").AddComponent<Cloud>();
        cloud.speed = 2f;
        cloud.xOut = -1f;
        cloud.xIn = 5f;
        cloud.Transform.Position = new Vector3(0f, 3f, 1f);
        // At speed 2 the cloud reaches -0.9 after 0.45 s, just short of xOut.
        game.StepSeconds(0.45f);
        Assert.InRange(cloud.Transform.Position.X, -1f, -0.8f);
        // It crosses -1 at about 0.5 s, re-enters at 5 and drifts for the remaining 0.15 s, which
        // gives about 4.7.
        game.StepSeconds(0.2f);
        Assert.InRange(cloud.Transform.Position.X, 4.4f, 5f);
        Assert.Equal((3f, 1f), (cloud.Transform.Position.Y, cloud.Transform.Position.Z));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheToggleShowsOneObjectAtATimeStartingWithTheFirst(int count)
    {
        var objects = Enumerable.Range(0, count).Select(i => new GameObject($"o{i}")).ToArray();
        foreach (var o in objects) o.SetActive(false);
        var toggle = new GameObject("toggle").AddComponent<GameObjectToggle>();
        toggle.gameObjects = objects;
        toggle.toggleDuration = 0.5f;
        game.Step();
        Assert.Equal(0, toggle.currentIndex);
        Assert.Equal(1, objects.Count(o => o.ActiveSelf));
        Assert.True(objects[0].ActiveSelf);
        // Slightly more than one duration makes exactly one switch. Three objects move on to index
        // 1, while a single object wraps back to 0 and must stay shown.
        game.StepSeconds(0.55f);
        Assert.True(count == 1 ? toggle.currentIndex == 0 : toggle.currentIndex == 1, $"index {toggle.currentIndex} at {Time.UnscaledTime}");
        Assert.Equal(1, objects.Count(o => o.ActiveSelf));
        Assert.True(objects[toggle.currentIndex].ActiveSelf);
    }

    [Fact]
    public void TheCameraMarkerHidesItselfAndStillPlacesTheCamera()
    {
        var camera = new GameObject("camera").Transform;
        camera.Position = new Vector3(0f, 0f, -10f);
        var marker = new GameObject("marker").AddComponent<PositionCamera>();
        marker.cameraTransform = camera;
        marker.Transform.Position = new Vector3(4f, -2f, 0f);
        game.Step();
        Assert.False(marker.GameObject.ActiveSelf);
        // The marker is inactive by now, so the call is made directly. X and the raised Y come
        // from the marker, while Z stays the camera's own -10.
        marker.CameraSizeChanged();
        Assert.Equal(new Vector3(4f, -2f + PixelPerfectCameraSize.SizeExact.Y / 2f, -10f), camera.Position);
    }

    [Fact]
    public void TheFallsAnimationSpeedIsPassedOnOnlyWhenItChanges()
    {
        var root = new GameObject("fall");
        var animator = root.AddComponent<Engine.Animation.Animator>();
        animator.Controller = Engine.ContentSystem.Content.Load<Engine.Animation.AnimatorController>("intro_falling");
        var scene = root.AddComponent<FallingScene>();
        scene.fallAnimator = animator;
        scene.fallAnimationSpeed = 2f;
        game.Step();
        Assert.Equal(2f, animator.GetFloat("AnimationSpeed"));
        Assert.Equal(2f, scene.lastFallAnimationSpeed);
        // Writing 7 behind the scene's back exposes needless writes: if the speed were passed on
        // each frame, the value would be 2 again after three steps.
        animator.SetFloat("AnimationSpeed", 7f);
        game.Step(3);
        Assert.Equal(7f, animator.GetFloat("AnimationSpeed"));
        scene.fallAnimationSpeed = 0.5f;
        game.Step();
        Assert.Equal(0.5f, animator.GetFloat("AnimationSpeed"));
    }
}
