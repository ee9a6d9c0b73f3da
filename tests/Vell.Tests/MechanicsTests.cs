/*
 * Tests doors, arenas, switches, panels, dispensers, magnets and drafts, each built in code with
 * just the parts it needs. A test sets up its objects, steps the shared host so that they start,
 * then advances time and compares the state with what the set durations predict. Times are mostly
 * chosen a little before or after a limit, such as 2.1 seconds for a two-second door, so frame
 * rounding does not decide the result. The last class loads the Mechanics scene instead and checks
 * several mechanisms running together.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The level's mechanisms on their own: doors and arenas, pressure switches and panels, dispensers, drafts
/// and magnets.</summary>
public sealed class MechanicsTests : IDisposable
{
    /// <summary>
    /// A new host is made for each test, since xUnit creates the class anew, and disposing it ends
    /// that test's game.
    /// </summary>
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a door on a kinematic body, so only the door's own code moves it and gravity does
    /// not. The collider is 6 high, which is also how far the opened door is expected to rise.
    /// </summary>
    static Door MakeDoor(bool continuous, Vector2 at = default)
    {
        var go = new GameObject("Door");
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 6f);
        var door = go.AddComponent<Door>();
        door.doorRigidbody = body;
        door.Continuous = continuous;
        return door;
    }

    [Fact]
    public void ADoorThatIsNotContinuousIgnoresHalfOpensOverFiveRealSecondsAtTimeScaleZeroAndSaysSoOnce()
    {
        var door = MakeDoor(continuous: false);
        int opened = 0;
        door.DidOpen.AddListener(() => opened++);
        host.Step(2);
        // A door that is not continuous takes no partial value, so even after ten steps it has not
        // moved.
        door.Interact(0.5f);
        host.Step(10);
        Assert.Equal(0f, door.CurrentOpenValue);
        Time.TimeScale = 0f;
        try
        {
            door.Interact(1f);
            host.Game.StepSeconds(2.5f);
            // Half of the five seconds have passed, so the door should be about half open although
            // game time stands still.
            Assert.InRange(door.CurrentOpenValue, 0.4f, 0.6f);
            host.Game.StepSeconds(3f);
            Assert.Equal(1f, door.CurrentOpenValue);
            // A second request on an open door must not raise DidOpen again; the count below stays
            // at 1.
            door.Interact(1f);
            host.Game.StepSeconds(1f);
            Assert.Equal(1, opened);
        }
        finally
        {
            // The time scale is static and would stay at zero for later tests if an assertion
            // above failed, hence the finally block.
            Time.TimeScale = 1f;
        }
        // The body's position is checked only after some steps at normal time scale, as the open
        // value alone advanced while time stood still.
        host.Step(4);
        Assert.Equal(6f, door.doorRigidbody!.Position.Y, 3);
    }

    static ArenaTrigger MakeTrigger(ArenaController.ArenaEvent kind)
    {
        var trigger = new GameObject("Trigger " + kind).AddComponent<ArenaTrigger>();
        trigger.TriggerState = kind;
        return trigger;
    }

    (ArenaController Arena, Door Door, ArenaTrigger Start, ArenaTrigger EndA, ArenaTrigger EndB, List<ArenaController.ArenaState> Seen) MakeArena()
    {
        var door = MakeDoor(continuous: true);
        // The arena's door begins open, so that Start has something to close and the open value
        // runs from 1 to 0 and back.
        door.startOpen = true;
        var arena = new GameObject("Arena").AddComponent<ArenaController>();
        arena.doors = [door];
        var (start, endA, endB) = (MakeTrigger(ArenaController.ArenaEvent.Start), MakeTrigger(ArenaController.ArenaEvent.End), MakeTrigger(ArenaController.ArenaEvent.End));
        // Two End triggers are registered, so the arena may open only after both have fired.
        arena.arenaTriggers = [start, endA, endB];
        var seen = new List<ArenaController.ArenaState>();
        // The listener is added before the first step, otherwise the change to Waiting would be
        // missed.
        arena.ArenaStateChanged.AddListener(seen.Add);
        host.Step(2);
        return (arena, door, start, endA, endB, seen);
    }

    [Fact]
    public void AnArenaClosesInTwoSecondsOpensOnlyAfterItsLastEndTriggerAndIgnoresALateStart()
    {
        var (arena, door, start, endA, endB, seen) = MakeArena();
        Assert.Same(arena, ArenaController.Current);
        Assert.Equal([ArenaController.ArenaState.Waiting], seen);
        Assert.Equal(1f, door.CurrentOpenValue);
        start.Trigger();
        Assert.Equal(ArenaController.ArenaState.Closing, arena.State);
        // One second into the two-second closing, the door should be near 0.5.
        host.Game.StepSeconds(1f);
        Assert.InRange(door.CurrentOpenValue, 0.4f, 0.6f);
        host.Game.StepSeconds(1.1f);
        Assert.Equal(ArenaController.ArenaState.OnGoing, arena.State);
        Assert.Equal(0f, door.CurrentOpenValue);
        // This late Start must change nothing; a second Closing would show up in the list of
        // states compared at the end.
        start.Trigger();
        endA.Trigger();
        host.Game.StepSeconds(0.5f);
        // Only one of the two End triggers has fired, so the arena is still going on half a second
        // later.
        Assert.Equal(ArenaController.ArenaState.OnGoing, arena.State);
        endB.Trigger();
        Assert.Equal(ArenaController.ArenaState.Opening, arena.State);
        host.Game.StepSeconds(2.1f);
        Assert.Equal(ArenaController.ArenaState.Finished, arena.State);
        Assert.Equal(1f, door.CurrentOpenValue);
        Assert.Equal([ArenaController.ArenaState.Waiting, ArenaController.ArenaState.Closing, ArenaController.ArenaState.OnGoing,
            ArenaController.ArenaState.Opening, ArenaController.ArenaState.Finished], seen);
    }

    [Fact]
    public void TheLastEndTriggerFiredWhileTheDoorsCloseOpensThemOnceClosed()
    {
        var (arena, door, start, endA, endB, _) = MakeArena();
        start.Trigger();
        host.Game.StepSeconds(0.5f);
        endA.Trigger();
        endB.Trigger();
        // Both End triggers have fired, but the doors finish closing first.
        Assert.Equal(ArenaController.ArenaState.Closing, arena.State);
        // 0.5 and 1.7 seconds make 2.2, just past the closing time, so the remembered End triggers
        // have now started the opening.
        host.Game.StepSeconds(1.7f);
        Assert.Equal(ArenaController.ArenaState.Opening, arena.State);
        host.Game.StepSeconds(2.1f);
        Assert.Equal(ArenaController.ArenaState.Finished, arena.State);
        Assert.Equal(1f, door.CurrentOpenValue);
    }

    [Fact]
    public void ADestroyedTriggerFiresWhenAskedTo()
    {
        var (arena, _, start, endA, endB, _) = MakeArena();
        endA.triggerOnDestroy = true;
        start.Trigger();
        host.Game.StepSeconds(2.1f);
        endB.Trigger();
        // Destroying this trigger stands in for calling it: endB has already fired, so this is the
        // last one the arena waits for.
        EngineObject.Destroy(endA.GameObject);
        host.Step(2);
        Assert.Equal(ArenaController.ArenaState.Opening, arena.State);
    }

    /// <summary>
    /// Keeps each value that the switch sends, in order, so tests can look at the last one, at
    /// those on the way and at their number.
    /// </summary>
    sealed class Receiver : Behaviour, IInteractorReceiver<float>
    {
        public readonly List<float> Values = new();
        public void Interact(float value) => Values.Add(value);
    }

    [Fact]
    public void ASwitchLatchesAfterHalfASecondHoldsForItsLatchTimeThenRisesOverItsReleaseTime()
    {
        var plateObject = new GameObject("Plate");
        var plate = plateObject.AddComponent<Rigidbody2D>();
        plate.BodyType = RigidbodyType2D.Kinematic;
        plateObject.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.4f);
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        var sw = plateObject.AddComponent<Switch>();
        sw.rigidbodySwitch = plate;
        sw.maxTravel = 1f;
        sw.depressDuration = 0.5f;
        sw.releaseDuration = 3f;
        sw.latchDuration = 1f;
        sw.target = receiver;
        int latches = 0, pressings = 0, notPressed = 0;
        sw.DidLatchEvent.AddListener(_ => latches++);
        // Counts every call and, separately, those with false, to show that the event is also
        // raised while nothing presses.
        sw.PressingEvent.AddListener(p => { pressings++; if (!p) notPressed++; });
        host.Step(4);
        Assert.Empty(receiver.Values);
        Assert.True(notPressed > 0, "the event comes also with false");
        // A heavy crate set on the plate sinks it, falling as fast as the plate goes down.
        var crate = new GameObject("Crate");
        // The crate's centre at 0.7 less its half height of 0.5 is 0.2, exactly the top of the 0.4
        // thick plate, so it starts in contact without falling.
        crate.Transform.Position = new Vector3(0f, 0.7f, 0f);
        var crateBody = crate.AddComponent<Rigidbody2D>();
        crateBody.Mass = 5f;
        crateBody.GravityScale = 12f;
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        Assert.True(host.Game.StepUntil(() => sw.OnPlate, 1f));
        // Measured in fixed time, from the first contact to the latch, to compare with the press
        // duration of 0.5 seconds.
        float pressedAt = Time.FixedTime;
        Assert.True(host.Game.StepUntil(() => sw.Latched, 2f));
        Assert.InRange(Time.FixedTime - pressedAt, 0.44f, 0.56f);
        Assert.Equal(1, latches);
        Assert.Equal(1f, receiver.Values[^1], 3);
        // A value near 0.5 shows that the target is told of the plate's way down and not only of
        // its end.
        Assert.Contains(receiver.Values, v => MathF.Abs(v - 0.5f) < 0.05f);
        Assert.Equal(-1f, plate.Position.Y, 2);
        Assert.True(sw.active);
        EngineObject.Destroy(crate);
        // 0.8 seconds is still within the latch time of one second, so the plate stays down
        // without the crate.
        host.Game.StepSeconds(0.8f);
        Assert.True(sw.Latched && sw.active, "it holds after the crate is gone");
        Assert.Equal(1f, sw.CurrentPosition);
        host.Game.StepSeconds(0.4f);
        Assert.False(sw.active);
        // About 1.7 seconds of the three-second release have passed by now: 1 - 1.7 / 3 is about
        // 0.43, within the range below.
        host.Game.StepSeconds(1.5f);
        Assert.InRange(sw.CurrentPosition, 0.4f, 0.65f);
        host.Game.StepSeconds(1.7f);
        Assert.Equal(0f, sw.CurrentPosition);
        int calls = receiver.Values.Count;
        // A plate back at rest sends nothing more, so the number of values must stay the same.
        host.Game.StepSeconds(0.5f);
        Assert.Equal(calls, receiver.Values.Count);
        Assert.Equal(1, latches);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Ignore", false)]
    public void ADoorPanelOpensItsDoorInTwoSecondsAndClosesItWhenLeft(string tag, bool counts)
    {
        // The door stands ten units away so that the visitor, who appears at the origin, touches
        // only the panel.
        var door = MakeDoor(continuous: true, at: new Vector2(10f, 0f));
        var panelObject = new GameObject("Panel");
        panelObject.AddComponent<BoxCollider2D>().IsTrigger = true;
        var panel = panelObject.AddComponent<DoorActivatorPanel>();
        panel.door = door;
        var changes = new List<bool>();
        panel.Activated += (_, a) => changes.Add(a);
        host.Step(2);
        var visitor = new GameObject("Visitor") { Tag = tag };
        var body = visitor.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        visitor.AddComponent<CircleCollider2D>().Radius = 0.2f;
        host.Game.StepSeconds(1f);
        // The visitor tagged Ignore lies on the panel just the same, but neither activates it nor
        // moves the door.
        if (!counts)
        {
            Assert.False(panel.IsActive);
            Assert.Equal(0f, door.CurrentOpenValue);
            return;
        }
        Assert.True(panel.IsActive);
        Assert.InRange(door.CurrentOpenValue, 0.4f, 0.6f);
        host.Game.StepSeconds(1.1f);
        Assert.Equal(1f, door.CurrentOpenValue);
        // Moves the visitor far off the panel; 2.1 seconds are then enough for the fully open door
        // to close.
        body.Position = new Vector2(0f, 20f);
        host.Game.StepSeconds(2.1f);
        Assert.False(panel.IsActive);
        Assert.Equal(0f, door.CurrentOpenValue);
        // The event comes once on entering and once on leaving, not on every step in between.
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void AnAutomaticDispenserDispensesAtTwoFiveAndEightSecondsAndARestartDropsTheRunningCycle()
    {
        var template = new GameObject("Thing");
        template.SetActive(false);
        var dispenser = new GameObject("Dispenser").AddComponent<Dispenser>();
        dispenser.spawnedObjectPrefab = template;
        dispenser.interval = 2f;
        dispenser.pauseInterval = 1f;
        dispenser.dispenseAutomatically = true;
        host.Step(2);
        // Starting the cycle by hand gives a known zero point, whatever the automatic start did in
        // the two steps before.
        dispenser.StartDispenseCycle();
        float started = Time.GameTime;
        var at = new List<float>();
        int seen = 0;
        // Stops at 8.5 seconds, after the third dispense at 8 and well before a fourth at 11.
        while (Time.GameTime - started < 8.5f)
        {
            host.Game.Step();
            if (dispenser.Dispensed > seen)
            {
                seen = dispenser.Dispensed;
                at.Add(Time.GameTime - started);
            }
        }
        Assert.Equal(3, at.Count);
        // One round is the interval of 2 plus the pause of 1, so the times are 2, 5 and 8; the
        // margin allows for a few frames of delay.
        for (int i = 0; i < 3; i++) Assert.InRange(at[i], 2f + 3f * i - 0.01f, 2f + 3f * i + 0.06f);
        // A restart 1.5 s into a cycle waits the whole interval again.
        host.Game.StepSeconds(0.6f);
        int before = dispenser.Dispensed;
        dispenser.StartDispenseCycle();
        // 1.9 seconds fall just short of the fresh interval, and the 0.2 after them pass it, so
        // the count rises by exactly one.
        host.Game.StepSeconds(1.9f);
        Assert.Equal(before, dispenser.Dispensed);
        host.Game.StepSeconds(0.2f);
        Assert.Equal(before + 1, dispenser.Dispensed);
    }

    /// <summary>
    /// The pull falls off in a straight line to zero at the radius: with power 100 and radius 4,
    /// distance 1 gives 100 × (1 - 1/4) = 75 and distance 2 gives 50. Beyond the radius it stays
    /// zero and does not turn into a push.
    /// </summary>
    [Theory]
    [InlineData(1f, 75f)]
    [InlineData(2f, 50f)]
    [InlineData(4f, 0f)]
    [InlineData(6f, 0f)]
    public void ASphereMagnetPullsHardestCloseByAndNotAtItsRadius(float distance, float perSecond)
    {
        var magnet = new GameObject("Magnet").AddComponent<MagnetSphere>();
        magnet.MagnetPower = 100f;
        magnet.Radius = 4f;
        var pull = magnet.Pull(Vector2.Zero, new Vector2(distance, 0f), 0.02f);
        // The target lies to the right of the magnet, so the pull is negative: 75 per second over
        // 0.02 seconds is -1.5.
        Assert.Equal(-perSecond * 0.02f, pull.X, 4);
        Assert.Equal(0f, pull.Y);
    }

    [Fact]
    public void ADraftLiftsACrateThatSleepsOnTheFloor()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = crate.AddComponent<Rigidbody2D>();
        body.Mass = 1f;
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        // Three seconds let the crate settle and fall asleep before the draft exists, so the draft
        // has to wake it.
        host.Game.StepSeconds(3f);
        float rest = body.Position.Y;
        var draftObject = new GameObject("Draft");
        draftObject.Transform.Position = new Vector3(0f, 2f, 0f);
        var area = draftObject.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(3f, 4f);
        area.IsTrigger = true;
        var draft = draftObject.AddComponent<Draft>();
        draft.collider = area;
        // The mask holds one bit for each layer; shifting 1 by the layer's number selects the
        // default layer alone.
        draft.affectedLayers = new LayerMask(1 << Layers.Default.ToInt());
        draft.draftPower = 15f;
        host.Game.StepSeconds(0.5f);
        Assert.True(body.Position.Y > rest + 0.2f, $"the crate stays at {body.Position.Y} (rest {rest}, awake {body.IsAwake()}, mass {body.Mass})");
    }

    [Fact]
    public void ADraftPushesEachBodyOnceAlongItsTurnedDirection()
    {
        var draftObject = new GameObject("Draft");
        // A quarter turn about Z carries the draft's up direction onto negative X.
        draftObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var area = draftObject.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(4f, 4f);
        area.IsTrigger = true;
        var draft = draftObject.AddComponent<Draft>();
        draft.collider = area;
        draft.affectedLayers = new LayerMask(1 << Layers.Default.ToInt());
        draft.forceDirection = Vector2.UnitY;
        draft.draftPower = 10f;
        var thing = new GameObject("Thing");
        var body = thing.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = 1f;
        thing.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var second = new GameObject("Second");
        // The child has a collider but no body of its own, so both colliders belong to the same
        // body.
        second.Transform.SetParent(thing.Transform, false);
        second.AddComponent<CircleCollider2D>().Radius = 0.2f;
        host.Step(2);
        // The draft has already pushed during the two steps before, so only the change in velocity
        // from here on is judged.
        var v0 = body.LinearVelocity;
        host.Game.StepSeconds(0.2f);
        var dv = body.LinearVelocity - v0;
        // Turned a quarter, up becomes left: 10 N on 1 kg, once per step though it has two colliders.
        Assert.True(dv.X < 0f && MathF.Abs(dv.Y) < 0.05f, dv.ToString());
        // 10 units of acceleration over 0.2 seconds give about 2; pushing once for each collider
        // would give about 4 and fail.
        Assert.InRange(-dv.X, 1.5f, 2.3f);
    }

    /// <summary>
    /// The same object is outside the unturned box and inside the turned one. Unturned, the box
    /// reaches 4 sideways and 0.5 up, so a height of 2.5 is missed; after a quarter turn it reaches
    /// 0.5 sideways and 4 up, which includes (-0.3, 2.5).
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void ARectMagnetsBoxTurnsWithItAndPushesAlongItsUpAxis(float turn, bool pushed)
    {
        var magnet = new GameObject("Magnet");
        magnet.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * GameMath.Deg2Rad);
        var rect = magnet.AddComponent<MagnetRect>();
        rect.MagnetsLayer = new LayerMask(1 << Layers.Default.ToInt());
        rect.MagnetPower = 500f;
        // The query box is sized by the extents: 8 × 1.
        rect.Box = new Bounds(Vector3.Zero, new Vector3(16f, 2f, 0f));
        // The magnet acts on objects with this tag, which the new object has by default.
        rect.affectedTag = "Untagged";
        var thing = new GameObject("Thing");
        thing.Transform.Position = new Vector3(-0.3f, 2.5f, 0f);
        var body = thing.AddComponent<Rigidbody2D>();
        // Without gravity, any velocity comes from the magnet, so the untouched case can be
        // compared with exact zero.
        body.GravityScale = 0f;
        thing.AddComponent<CircleCollider2D>().Radius = 0.1f;
        host.Step(2);
        host.Game.StepSeconds(0.3f);
        var v = body.LinearVelocity;
        if (!pushed)
        {
            Assert.Equal(Vector2.Zero, v);
            return;
        }
        // Turned a quarter, the box stands upright and the magnet's up axis lies along x: the push is along x only.
        Assert.True(MathF.Abs(v.Y) < 1e-3f && MathF.Abs(v.X) > 0.1f, v.ToString());
    }
}

/// <summary>The mechanisms scene: each mechanism does its part on its own.</summary>
public sealed class MechanicsSceneTests
{
    [Fact]
    public void TheMechanismsSceneRunsEachMechanism()
    {
        using var game = Engine.Testing.TestGame.Create(new Engine.Testing.TestGameOptions { StartScene = "Mechanics" });
        // Long enough for all the scene's mechanisms to act by themselves, as the test gives no
        // input.
        game.StepSeconds(6.5f);
        var door = game.Find<Door>("Door")!;
        Assert.True(door.CurrentOpenValue > 0.5f, "the crate on the switch opens the door");
        Assert.Equal(1f, game.Find<Door>("PanelDoor")!.CurrentOpenValue);
        Assert.True(game.Find<DoorActivatorPanel>("DoorPanel")!.IsActive);
        var coin = game.Find("DraftCoin")!.GetComponent<Rigidbody2D>()!;
        // The failure message includes the coin's position, to show how far short of the height it
        // stayed.
        Assert.True(coin.Position.Y > -4f, $"the updraft lifts its coin: {coin.Position}");
        Assert.True(game.Find<Dispenser>("Dispenser")!.Dispensed >= 1);
        var rope = game.Find<VariableRope2D>("Rope")!;
        Assert.Equal(5f, rope.CurrentLength, 3);
        // The hook may be nearer than the rope's length of 5 or slightly beyond it, since a
        // simulated rope can slacken and stretch.
        Assert.InRange(Vector2.Distance(rope.Hook!.Body!.Position, game.Find("Anchor")!.GetComponent<Rigidbody2D>()!.Position), 4f, 5.4f);
    }
}
