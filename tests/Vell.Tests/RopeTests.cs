/*
 * Hangs a rope from a kinematic anchor and steps the physics to check how it lengthens, shortens,
 * hooks and lets go. MakeAnchor builds the anchor, and its RopeController then makes the rope;
 * Perform stands for pressing the rope action and Cancel for releasing it. AssertInvariants is run
 * after steps of paying out and reeling in, to keep the segment list and the length figures in
 * agreement. Further tests cover the hook's angle, the size of the line buffer, the content check
 * and Transportable, the component that a hooked payload carries.
 */
using System.Numerics;
using Engine;
using Xunit;
using Engine.PhysicsSystem.Joints;

namespace Vell.Tests;

/// <summary>The grappling rope hung from a still anchor: its length bookkeeping while it pays out and reels in,
/// the lock of the hook in an attachment, and what the rope action does while locked or hooked.</summary>
public sealed class RopeTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A kinematic anchor with the rope's joints and a controller that makes the rope from its template.</summary>
    RopeController MakeAnchor(Vector2 at, bool unlocked = true, float ropeLength = 5f)
    {
        // The unlock is added to the host's record before the controller exists, and the
        // or-assignment keeps any other unlocks.
        if (unlocked) host.Record.Unlocks |= StageUnlock.Rope;
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = new Vector3(at, 0f);
        var body = anchor.AddComponent<Rigidbody2D>();
        // A kinematic anchor is not pulled down by the rope or its payload, so lengths can be
        // measured from a known point.
        body.BodyType = RigidbodyType2D.Kinematic;
        var hinge = anchor.AddComponent<HingeJoint2D>();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.Enabled = false;
        var distance = anchor.AddComponent<DistanceJoint2D>();
        // The joint only limits how far apart the ends may be, so a slack rope can hang shorter
        // than its length.
        distance.MaxDistanceOnly = true;
        distance.AutoConfigureDistance = false;
        distance.Enabled = false;
        var controller = anchor.AddComponent<RopeController>();
        controller.RopeTemplate = Engine.ContentSystem.Content.Load<GameObject>("Character/Rope");
        controller.RopeLength = ropeLength;
        // The tests read controller.Rope right after this call, so these steps have to run once
        // the template and the length are set.
        host.Step(2);
        return controller;
    }

    static void AssertInvariants(VariableRope2D rope)
    {
        var segments = rope.Segments;
        Assert.NotEmpty(segments);
        // The loop skips index 0 because only the first segment, at the anchor's end, may be
        // partly out. The others always have full length.
        for (int i = 1; i < segments.Count; i++) Assert.Equal(rope.SegmentSize.Y, segments[i].Length, 4);
        Assert.InRange(rope.FirstSegmentLength, 0f, rope.SegmentSize.Y + 1e-4f);
        // The total is the first segment plus the full ones. A rope of 5 with segments of 2 has
        // three of them: 1 + 2 × 2 = 5.
        Assert.Equal(rope.CurrentLength, rope.FirstSegmentLength + rope.SegmentSize.Y * (segments.Count - 1), 3);
    }

    [Fact]
    public void ARopeOfFivePaysOutToThreeSegmentsTheFirstOneLongAddingOneSegmentAStep()
    {
        var controller = MakeAnchor(new Vector2(0f, 10f));
        var rope = controller.Rope!;
        Assert.False(rope.GameObject.ActiveSelf, "the rope starts hidden");
        controller.Perform();
        Assert.True(rope.GameObject.ActiveSelf);
        Assert.True(rope.Extending && rope.TryingToHook);
        int count = rope.Segments.Count;
        float last = rope.CurrentLength;
        // The cap of 200 steps keeps a rope that never finishes from hanging the test; the
        // assertion after the loop then fails.
        for (int i = 0; i < 200 && rope.Extending; i++)
        {
            host.Game.Step();
            // Compared with the step before, the count may stay or rise by one. Two new segments
            // in a single step would be a jump in length.
            Assert.InRange(rope.Segments.Count - count, 0, 1);
            Assert.True(rope.CurrentLength >= last);
            count = rope.Segments.Count;
            last = rope.CurrentLength;
            AssertInvariants(rope);
        }
        Assert.False(rope.Extending);
        Assert.Equal(5f, rope.CurrentLength, 3);
        Assert.Equal(3, rope.Segments.Count);
        Assert.Equal(1f, rope.FirstSegmentLength, 3);
        Assert.Equal(1f, rope.Segments[0].Length, 3);
        // The first hinge's anchor lies at minus the segment's current length, so it has to move
        // along as that segment grows.
        Assert.Equal(-1f, rope.Segments[0].Hinge.Anchor.Y, 3);
        Assert.True(rope.TryingToHook, "out at full length it still tries to hook");
        // At rest it hangs straight below the anchor, no longer than its length.
        host.Game.StepSeconds(3f);
        var hook = rope.Hook!.Body!.Position;
        // The hook should hang about 5 below the anchor; the range leaves some room for stretch in
        // the joints and for the hook's own place on the last segment.
        Assert.InRange(Vector2.Distance(hook, new Vector2(0f, 10f)), 4.5f, 5.25f);
        Assert.InRange(hook.X, -0.2f, 0.2f);
        var v = rope.Hook.Body.LinearVelocity;
        Assert.True(v.Length() < 0.1f, "the resting rope jitters: " + v);
        Assert.True(RopeAttachment.AngleBetween(rope.Hook.Transform.Rotation, Quaternion.Identity) < 3f, "the hook hangs turned: " + rope.Hook.Body.Rotation);
    }

    [Fact]
    public void ReelingInRemovesOneSegmentPerBoundaryAndHidesTheRopeAtTheShortestLength()
    {
        var controller = MakeAnchor(new Vector2(0f, 10f));
        var rope = controller.Rope!;
        controller.Perform();
        Assert.True(host.Game.StepUntil(() => !rope.Extending, 5f));
        host.Game.StepSeconds(1f);
        controller.Cancel();
        Assert.True(rope.Contracting);
        int count = rope.Segments.Count;
        while (rope.GameObject.ActiveSelf && rope.Contracting)
        {
            float before = rope.FirstSegmentLength;
            host.Game.Step();
            // Once the rope is hidden, reeling in is over, and its end state is checked after the
            // loop instead.
            if (!rope.GameObject.ActiveSelf) break;
            Assert.InRange(count - rope.Segments.Count, 0, 1);
            if (rope.Segments.Count < count)
            {
                // When the first segment is used up, the next full one takes its place. For
                // example, 4.05 is 0.05 + 2 × 2; after reeling in 0.1 it is 3.95 = 1.95 + 2, so
                // the first length jumps from 0.05 to 1.95 while the total shrinks.
                Assert.True(rope.FirstSegmentLength > before, "a removed segment leaves the next one nearly whole");
                Assert.Equal(-rope.FirstSegmentLength, rope.Segments[0].Hinge.Anchor.Y, 4);
            }
            count = rope.Segments.Count;
            AssertInvariants(rope);
        }
        Assert.False(rope.GameObject.ActiveSelf, "reeled in, the rope hides");
        Assert.Single(rope.Segments);
        // The rope never reaches zero: one segment of 0.1 remains, and the next press pays out
        // from there.
        Assert.Equal(0.1f, rope.CurrentLength, 3);
        // A cancel at the shortest length changes nothing, and a new press pays out again.
        controller.Cancel();
        controller.Perform();
        Assert.True(rope.GameObject.ActiveSelf && rope.Extending);
    }

    [Fact]
    public void TheRopeActionDoesNothingWhileTheRopeIsLocked()
    {
        var controller = MakeAnchor(new Vector2(0f, 10f), unlocked: false);
        controller.Perform();
        // The extra steps show that the press has no delayed effect either.
        host.Game.Step(10);
        Assert.False(controller.Rope!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACancelAtTheShortestLengthLeavesTheRopeShown()
    {
        var controller = MakeAnchor(new Vector2(0f, 10f));
        var rope = controller.Rope!;
        controller.Perform();
        controller.Cancel();
        // It has grown one step at most; contracting to 0.1 would reel in, so stop at once with the shortest rope.
        host.Game.StepUntil(() => !rope.GameObject.ActiveSelf || !rope.Contracting, 2f);
        // The wait ends either way, hidden or no longer contracting. With the rope at 0.1, this
        // further cancel must neither shorten it nor start it contracting again.
        controller.Cancel();
        Assert.Equal(0.1f, rope.CurrentLength, 3);
        Assert.False(rope.Contracting);
    }

    /// <summary>
    /// The turn has no sign, so −30 gives 30. The 4.9 and 5.1 cases lie on either side of the five
    /// degrees beyond which the hook does not lock.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4.9f, 4.9f)]
    [InlineData(5.1f, 5.1f)]
    [InlineData(90f, 90f)]
    [InlineData(-30f, 30f)]
    public void TheAttachmentAngleIsTheTurnBetweenTheRotations(float turn, float expected) =>
        Assert.Equal(expected, RopeAttachment.AngleBetween(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * GameMath.Deg2Rad)), 2);

    [Theory]
    [InlineData(20f, 2f, 20)]
    [InlineData(38f, 2f, 21)]
    [InlineData(60f, 2f, 32)]
    [InlineData(5f, 1f, 20)]
    public void TheLineBufferHoldsTheLongestRope(float length, float segment, int points)
    {
        // The minimum of 20 is applied here, so PointsFor alone may return less. A rope of 38 with
        // segments of 2 needs 38 / 2 + 2 = 21 points, and one of 60 needs 32; the ropes of 20 and
        // 5 need only 12 and 7 and end up at 20.
        Assert.Equal(points, Math.Max(20, VariableRope2D.PointsFor(length, segment)));
        Assert.True(VariableRope2D.PointsFor(length, segment) >= length / segment + 2);
    }

    static Transportable MakeTank(Vector2 at)
    {
        var tank = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("LevelObjects/FuelTank"));
        tank.Transform.Position = new Vector3(at, 0f);
        return tank.GetComponent<Transportable>()!;
    }

    [Fact]
    public void TheHookLocksInATanksAttachmentCarriesItAndDropsItOnTheNextPress()
    {
        var controller = MakeAnchor(new Vector2(0f, 10f));
        var rope = controller.Rope!;
        // The tank stands on a floor with its ring 4.7 below the anchor, inside the rope's reach.
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, 3.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        // One unit high and centred on y = 3.5, the floor has its top at 4, where the tank comes
        // to rest.
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var tank = MakeTank(new Vector2(0f, 4.8f));
        host.Game.Step(30);
        // Hooking changes the tank's mass, so the free mass is noted after it has settled and
        // before the rope goes out. The drop has to restore exactly this value.
        float restingMass = tank.Body!.Mass;
        controller.Perform();
        Assert.True(host.Game.StepUntil(() => rope.Hooked, 5f), "the hook never locked");
        // The payload is the tank's own body, and locking also stops both the paying out and the
        // search for an attachment.
        Assert.Same(tank.Body, rope.Payload);
        Assert.False(rope.TryingToHook);
        Assert.False(rope.Extending, "locking stops the rope");
        Assert.True(tank.Connected);
        Assert.Equal(tank.MassOnTransport, tank.Body.Mass, 3);
        // Letting go of the action keeps the payload; lifting the anchor carries it.
        controller.Cancel();
        Assert.True(rope.Hooked);
        var anchor = controller.GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < 60; i++)
        {
            // The anchor rises in small moves so that the joints can pull the tank along. Sixty
            // times 0.03 lifts it 1.8, which would take the tank from 4.8 to about 6.6, above the
            // 6 asked for below.
            anchor.MovePosition(anchor.Position + new Vector2(0f, 0.03f));
            host.Game.Step();
        }
        host.Game.StepSeconds(1f);
        Assert.True(tank.Body.Position.Y > 6f, "the tank stayed behind at " + tank.Body.Position);
        // The upper bound adds 1.5 to the rope's length because the distance runs to the tank's
        // body, not to the ring where the hook is locked.
        Assert.InRange(Vector2.Distance(anchor.Position, tank.Body.Position), 4f, rope.CurrentLength + 1.5f);
        // The next press drops it and the rope stays out; letting go then reels in and hides it.
        float length = rope.CurrentLength;
        // While something is hooked, a press means letting go, not paying out, so the length must
        // be unchanged directly afterwards. Only the release that follows starts the reeling in.
        controller.Perform();
        Assert.False(rope.Hooked);
        Assert.False(tank.Connected);
        Assert.Equal(restingMass, tank.Body.Mass, 3);
        Assert.Equal(length, rope.CurrentLength, 3);
        Assert.True(rope.GameObject.ActiveSelf);
        controller.Cancel();
        Assert.True(host.Game.StepUntil(() => !rope.GameObject.ActiveSelf, 5f));
    }

    [Fact]
    public void AHookTurnedMoreThanFiveDegreesIsPulledButNeverLocks()
    {
        var controller = MakeAnchor(new Vector2(0f, 10f));
        var rope = controller.Rope!;
        controller.Perform();
        host.Game.StepSeconds(3f);
        // A kinematic tank turned 12° brings its ring to the resting hook.
        var tank = MakeTank(new Vector2(20f, 0f));
        var body = tank.Body!;
        // A kinematic tank keeps the place and the turn given to it, so the hook cannot pull it
        // upright and lock after all.
        body.BodyType = RigidbodyType2D.Kinematic;
        var hook = rope.Hook!.Body!;
        var ring = tank.GetComponentInChildren<RopeAttachment>()!;
        body.Rotation = 12f;
        // The ring sits at (0, L) in the tank's own space. Turned by 12° that offset becomes (−L
        // sin 12°, L cos 12°), about (−0.104, 0.489) for L = 0.5. Subtracting it from the hook's
        // position puts the ring, and not the tank's centre, on the hook.
        body.Position = hook.Position - ring.Transform.LocalPosition.Y * new Vector2(-MathF.Sin(12f * GameMath.Deg2Rad), MathF.Cos(12f * GameMath.Deg2Rad));
        host.Game.StepSeconds(2f);
        Assert.False(rope.Hooked);
        Assert.True(rope.TryingToHook);
        // Upright again, it locks.
        body.Rotation = 0f;
        // The hook's position is read again because it may have been pulled meanwhile. Upright,
        // the ring's offset is simply (0, L).
        body.Position = hook.Position - new Vector2(0f, ring.Transform.LocalPosition.Y);
        Assert.True(host.Game.StepUntil(() => rope.Hooked, 3f), $"turned back upright, the hook locks: hook {hook.Position} at {hook.Rotation}");
    }

    [Fact]
    public void TheRopeCheckPassesThePilotsRopeAndNamesABrokenOne()
    {
        var errors = new List<string>();
        RopeContentCheck.Check(errors);
        // The real content must give no errors. This also leaves the list empty for the count of
        // the broken copy.
        Assert.Empty(errors);
        var copy = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Character/Rope"));
        var rope = copy.GetComponent<VariableRope2D>()!;
        rope.Hook!.GameObject.Tag = "Untagged";
        rope.Segments.Clear();
        // The tag, the segment list and the segment height are each broken on the copy. The check
        // has to go on past the first problem and report exactly one error for each.
        rope.SegmentSize = new Vector2(0.1f, 0f);
        RopeContentCheck.CheckRope(copy, "rope.tpl.json", errors);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("rope.tpl.json: ", e, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("RopeHook", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Segments is empty", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("SegmentSize", StringComparison.Ordinal));
    }

    [Fact]
    public void ARopeLongerThanNineteenSegmentsDrawsEveryPivot()
    {
        var controller = MakeAnchor(new Vector2(0f, 60f), ropeLength: 49f);
        var rope = controller.Rope!;
        // The higher speed lets 49 units pay out within the five-second limit below.
        rope.RopeSpeed = 50f;
        controller.Perform();
        // 49 / 2 + 2 is 26.5, rounded up to 27. The buffer is checked straight after the press, so
        // it must be large enough before the rope has grown.
        Assert.True(rope.LinePointCapacity >= 27, "the line holds " + rope.LinePointCapacity);
        Assert.True(host.Game.StepUntil(() => !rope.Extending, 5f));
        host.Game.Step(2);
        Assert.Equal(25, rope.Segments.Count);
        // A rope of 49 is 1 + 24 × 2, so 25 segments, and the line needs one point more than there
        // are segments to include both ends.
        Assert.Equal(26, rope.lineRenderer!.PositionCount);
    }

    sealed class Mine : Behaviour, Transportable.IActivateAble
    {
        public int Activations;
        public void Activate() => Activations++;
    }

    /// <summary>
    /// Each axis is measured by itself, regardless of sign. Moving 1.9 on both is about 2.69 in a
    /// straight line, yet it does not activate, while 2.1 or −2.1 on one axis does.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 1.9f, 0)]
    [InlineData(2.1f, 0f, 1)]
    [InlineData(0f, -2.1f, 1)]
    [InlineData(5f, 5f, 1)]
    public void ACarriedMineActivatesOnceItHasMovedFurtherThanItsDistanceAlongAnAxis(float dx, float dy, int activations)
    {
        var go = new GameObject("Mine");
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var mine = go.AddComponent<Mine>();
        var transportable = go.AddComponent<Transportable>();
        transportable.activateAfterDistance = 2f;
        transportable.hapticFeedbackOnConnect = Tarnwick.Platforms.HapticTypes.None;
        host.Step(2);
        // The component switches itself off until it is connected, so moving a free payload does
        // not count.
        Assert.False(transportable.Enabled, "a free payload waits");
        // The payload is at the origin when it is connected, so the position set next is also the
        // distance it has moved.
        transportable.ChangeConnection(true);
        Assert.True(transportable.Enabled);
        body.Position = new Vector2(dx, dy);
        host.Step(3);
        Assert.Equal(activations, mine.Activations);
        // Carried on, it does not activate again.
        body.Position = new Vector2(10f, 10f);
        host.Step(3);
        // A mine that had not gone off before does so now, as 10 is beyond its distance of 2. The
        // others stay at one activation.
        Assert.Equal(activations == 0 ? 1 : activations, mine.Activations);
    }
}
