/*
 * Checks a timeline component that counts down delayed events and runs each when its delay is
 * over. Most tests put an animator on a new object, queue events and step the host in fixed
 * frames, so a delay turns into a known frame number. The last test calls an event's own Update
 * instead and needs no animator. Position and move events go through the same queue and are judged
 * by where the target ends up.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The timeline of delayed events: firing order, restarted delays, stopping, moves and placements.</summary>
public sealed class ScriptedAnimatorTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EventsFireOnceWhenTheirDelayRunsOutAndThoseDueInOneFrameLastAddedFirst()
    {
        var animator = new GameObject("Timeline").AddComponent<ScriptedAnimator>();
        var fired = new List<(string Name, int Frame)>();
        int frame = 0;
        // The local function captures the variable frame itself, not its value, so each entry
        // records the loop count at the moment of firing.
        ScriptedAnimationWillBeginDelegate Log(string name) => _ => fired.Add((name, frame));
        animator.AddAnimation(new ScriptedAnimationEvent(Log("a"), 0.5f));
        animator.AddAnimation(new ScriptedAnimationEvent(Log("b"), 0.5f));
        animator.AddAnimation(new ScriptedAnimationEvent(Log("early"), 0.25f));
        animator.AddAnimation(new ScriptedAnimationEvent(Log("now"), 0f));
        for (frame = 1; frame <= 64; frame++) host.Step();
        // 1/64 s frames: 0.25 s is frame 16, 0.5 s frame 32; a delay of 0 fires on the next frame.
        Assert.Equal([("now", 1), ("early", 16), ("b", 32), ("a", 32)], fired);
        Assert.Equal(0, animator.PendingCount);
    }

    [Fact]
    public void SettingTheDelayOfAPendingEventRestartsItsCountdown()
    {
        var animator = new GameObject("Timeline").AddComponent<ScriptedAnimator>();
        int firedAt = -1, frame;
        var pending = new ScriptedAnimationEvent(_ => firedAt = Time.FrameCount, 0.5f);
        animator.AddAnimation(pending);
        // After 24 of the 32 frames only 8 are left. Setting the delay again must cost a full 32
        // frames more, and the loop's limit of 40 leaves room for that while still ending if the
        // event never fires.
        host.Step(24);
        Assert.Equal(-1, firedAt);
        int restartedAt = Time.FrameCount;
        pending.Delay = 0.5f;
        for (frame = 0; frame < 40 && firedAt < 0; frame++) host.Step();
        Assert.Equal(restartedAt + 32, firedAt);
        Assert.True(pending.IsCompleted);
    }

    [Fact]
    public void StopDropsPendingEventsUnfired()
    {
        var animator = new GameObject("Timeline").AddComponent<ScriptedAnimator>();
        int fired = 0;
        animator.AddAnimation(new ScriptedAnimationEvent(_ => fired++, 0.1f));
        animator.AddAnimation(new ScriptedAnimationEvent(_ => fired++, 0.2f));
        host.Step(2);
        animator.Stop();
        // The delays of 0.1 s and 0.2 s would run out by frames 7 and 13, so 32 frames in all
        // would show any event that survived the stop.
        host.Step(30);
        Assert.Equal(0, fired);
        Assert.Equal(0, animator.PendingCount);
    }

    [Theory]
    [InlineData(false, 3f, 1f)]
    [InlineData(true, 2f, 4f)]
    public void AMoveGoesByItsVectorInTheTargetsSpaceAndAPlacementSetsTheLocalOrWorldPosition(bool local, float x, float y)
    {
        var parent = new GameObject("Parent");
        // The parent's offset keeps the two spaces apart: a local (2, 4) is (3, 7) in the world,
        // so a placement in the wrong space misses the expected values.
        parent.Transform.Position = new Vector3(1f, 3f, 0f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var animator = new GameObject("Timeline").AddComponent<ScriptedAnimator>();
        bool told = false;
        animator.AddAnimation(new ScriptedPositionAnimation(child.Transform, new Vector3(x, y, 0f), local, 0.1f)
        {
            WillBeginCallback = _ => told = true,
        });
        // 0.1 s is 6.4 frames, so the placement is due on the seventh, and eight steps cover it.
        host.Step(8);
        Assert.True(told);
        var placed = local ? child.Transform.LocalPosition : child.Transform.Position;
        Assert.Equal(x, placed.X, 4);
        Assert.Equal(y, placed.Y, 4);
        var before = child.Transform.Position;
        // Turned a quarter, the child's own x axis points up the world.
        animator.AddAnimation(new ScriptedMoveAnimation(child.Transform, new Vector3(2f, 0f, 0f), 0f));
        host.Step();
        var moved = child.Transform.Position - before;
        Assert.Equal(0f, moved.X, 4);
        Assert.Equal(2f, moved.Y, 4);
    }

    [Fact]
    public void ASingleAnimationDrivenByHandFiresOnceWhenItsDelayRunsOut()
    {
        int fired = 0;
        var single = new ScriptedAnimationEvent(_ => fired++, 0.3f);
        // 0.2 of 0.3 leaves 0.1, so the second update overshoots and fires. The remaining delay is
        // held at 0 rather than going negative, and the third update must not fire again.
        single.Update(0.2f);
        Assert.Equal(0, fired);
        single.Update(0.2f);
        single.Update(0.2f);
        Assert.Equal(1, fired);
        Assert.True(single.IsCompleted);
        Assert.Equal(0f, single.CurrentDelay);
    }
}
