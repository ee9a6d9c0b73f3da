/*
 * Drives the small level helpers with hand-picked inputs and checks what they write back. The
 * bobbing, following and blinking components sit on bare game objects inside a VellHost that lives
 * for one test; the resolution and rounding helpers are plain calls. Where a component has to
 * start first, the test steps the host, then calls Place or Advance itself, so the times tested
 * are the arguments it passes.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The small movers and helpers level objects carry, and the timed despawn.</summary>
public sealed class HelperComponentTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFloatBobsBetweenItsAmountsOverTwoPiAndRestsAfterBlendingOut()
    {
        var bob = new GameObject("Bob").AddComponent<Float>();
        bob.randomize = false;
        host.Step();
        float min = float.MaxValue, max = float.MinValue;
        // A full turn in steps of 0.01 passes within 0.005 of both extremes, close enough for the
        // three decimals compared below.
        for (float t = 0f; t < 2f * MathF.PI; t += 0.01f)
        {
            bob.Place(t);
            min = MathF.Min(min, bob.Transform.LocalPosition.Y);
            max = MathF.Max(max, bob.Transform.LocalPosition.Y);
        }
        Assert.Equal(-0.2f, min, 3);
        Assert.Equal(0.2f, max, 3);
        bob.Place(1f);
        float y = bob.Transform.LocalPosition.Y;
        bob.Place(1f + 2f * MathF.PI);
        Assert.Equal(y, bob.Transform.LocalPosition.Y, 4);
        bob.Blend(false, 1f);
        bob.Place(2f);
        Assert.Equal(0f, bob.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The scale is the target over the shorter side: 1080 x 2340 gives 720 / 1080, so 2340 becomes
    /// 1560.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1080, 2340, 720, 1560)]
    [InlineData(1280, 720, 1280, 720)]
    public void TheShorterSideBecomesTheTarget(int w, int h, int ew, int eh) => Assert.Equal((ew, eh), SetResolution.For(w, h, 720));

    [Fact]
    public void VectorsRoundHalvesToEven()
    {
        // Rounding away from zero would turn 2.5 into 3; to even it gives 2, while -3.5 gives -4
        // either way.
        Assert.Equal(new Vector2(2f, -4f), new Vector2(2.5f, -3.5f).RoundVector());
        Assert.Equal(new Vector3(-2f, 4f, 0f), new Vector3(-2.5f, 3.5f, 0.4f).RoundVector());
    }

    [Theory]
    [InlineData(Follow.Anchor.Right, 16f, 0f)]
    [InlineData(Follow.Anchor.Top, 0f, 9f)]
    [InlineData(Follow.Anchor.Left, -16f, 0f)]
    [InlineData(Follow.Anchor.Bottom, 0f, -9f)]
    [InlineData(Follow.Anchor.Center, 0f, 0f)]
    public void AFollowerSitsAtItsAnchorOfTheCameraPlusItsOffset(Follow.Anchor anchor, float x, float y)
    {
        var follower = new GameObject("Follower").AddComponent<Follow>();
        follower.cameraAnchor = anchor;
        follower.Offset = new Vector2(1f, 2f);
        follower.CameraSizeChanged(new Vector2(16f, 9f));
        Assert.Equal(new Vector2(x + 1f, y + 2f), follower.offset);
    }

    [Fact]
    public void TheDespawnTimerBlinksThenBlinksFasterThenRemovesItsObject()
    {
        var crate = new GameObject("Crate");
        var timer = crate.AddComponent<DespawnAfter>();
        timer.flicker = crate.AddComponent<FlickerMeshRenderer>();
        host.Step();
        int despawned = 0;
        timer.OnDespawn.AddListener(() => despawned++);
        Assert.False(timer.flicker.Enabled);
        // The calls add up: 2.9 s is still steady, 3.1 s blinks, 4.1 s blinks at the 0.1 s pace
        // and 5.05 s despawns.
        timer.Advance(2.9f);
        Assert.False(timer.flicker.Enabled);
        timer.Advance(0.2f);
        Assert.True(timer.flicker.Enabled, "no blinking from 3 s");
        timer.Advance(1f);
        Assert.Equal(0.1f, timer.flicker.VisibleTime);
        Assert.Equal(0.1f, timer.flicker.InvisibleTime);
        // Gone at 5 s.
        timer.Advance(0.95f);
        Assert.Equal(1, despawned);
        // The event has already fired inside Advance; the object is checked only after a frame has
        // run.
        host.Step();
        Assert.False(crate.IsAlive());
    }
}
