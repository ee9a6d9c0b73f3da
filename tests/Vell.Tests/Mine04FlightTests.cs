/*
 * Tests the rope stage by flying it through the real game and checking the state that the play
 * leaves behind. One test steers the autopilot through the list of legs and writes a key
 * recording; two others replay the kept recording, to check the finished stage and to measure
 * allocations while a tank hangs on the rope. The remaining tests start the same stage without a
 * recording and set tank, door or pilot directly, so each rule is checked without a flight. Each
 * test works in a reserved temporary folder, and a new recording is handed over only after the
 * flight has landed.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

using static Vell.Tests.RopeLegs;

namespace Vell.Tests;

/// <summary>
/// Flights of stage mine_04, the rope stage: the autopilot hooks the first fuel tank, drops it on the pressure switch,
/// flies through the opening door, carries the second tank over the pillar into the panel and lands on the powered
/// finish (its keys are the recording under Recordings/); the recording replays headless to the landing. The stage
/// grants the rope itself. Re-record with VELL_RERECORD=1 whenever the stage or the handling changes.
/// </summary>
public sealed class Mine04FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_04";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's save data;
    /// Dispose gives the folder back.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-mine04-flight");

    public void Dispose() => folder.Dispose();

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>
    /// The order matters, since each leg starts from the state that the one before has reached. The
    /// rope key is used both to hook and to drop: a Rope leg ends when Rope.Hooked has turned true
    /// in the first case and false in the second. The hooked tank hangs below the pilot, so the
    /// flight rises before moving sideways, to 0.5 for the switch and to 3 for the pillar. Lowering
    /// also waits for PayloadBelow, so that a swinging tank is not let go beside its target.
    /// </summary>
    static RopeLegs.Leg[] Legs() =>
    [
        new("take off", -25f, -5f, _ => Near(-25f, -5f, 1.5f)),
        new("over the first tank", -18f, -2.1f, _ => Near(-18f, -2.1f, 0.35f, 0.4f)),
        new("hook it", -18f, -2.1f, _ => Rope.Hooked, Rope: true),
        new("lift it", -18f, 0.5f, _ => Near(-18f, 0.5f, 1f)),
        new("over the switch", -10.5f, 0.5f, _ => Near(-10.5f, 0.5f, 0.4f, 0.5f)),
        new("lower it", -10.5f, -0.9f, _ => Near(-10.5f, -0.9f, 0.3f, 0.3f) && PayloadBelow(-10.5f)),
        new("drop it", -10.5f, -0.9f, _ => !Rope.Hooked, Rope: true),
        new("reel in", -10.5f, -1f, _ => !Rope.GameObject.ActiveSelf),
        new("wait for the door", -9f, -4.5f, g => Named<Door>(g, "Door").CurrentOpenValue > 0.75f),
        new("through the door", -4.8f, -7.6f, _ => Near(-4.8f, -7.6f, 0.8f)),
        new("into the second room", 0f, -5f, _ => Near(0f, -5f, 1f)),
        new("over the second tank", 2.5f, -2.1f, _ => Near(2.5f, -2.1f, 0.35f, 0.4f)),
        new("hook it", 2.5f, -2.1f, _ => Rope.Hooked, Rope: true),
        new("lift it", 2.5f, 3f, _ => Near(2.5f, 3f, 1f)),
        new("over the pillar", 11f, 3f, _ => Near(11f, 3f, 1.2f)),
        new("over the panel", 17f, 0.5f, _ => Near(17f, 0.5f, 0.4f, 0.5f)),
        new("lower it", 17f, -0.4f, _ => Near(17f, -0.4f, 0.3f, 0.3f) && PayloadBelow(17f)),
        new("drop it", 17f, -0.4f, _ => !Rope.Hooked, Rope: true),
        new("reel in", 17f, 0f, _ => !Rope.GameObject.ActiveSelf),
    ];

    /// <summary>
    /// Flown after the last leg, when the second tank has been dropped and the rope is in.
    /// </summary>
    static readonly Autopilot.Waypoint[] ToTheFinish = [new(24f, -4f, 1.5f), new(24f, -8.4f, 0.3f)];

    [Fact]
    public void TheAutopilotFliesTheStageToItsEnd()
    {
        string record = Path.Combine(folder, "flight.rec");
        // The block disposes the game before the recording is handed on below, and a failed
        // assertion inside it skips that step, so a flight that did not land cannot replace the
        // kept recording.
        using (var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), record, stageId: StageId))
        {
            Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
            RopeLegs.Fly(game, Legs(), ToTheFinish, output.WriteLine, g => $"switch {Named<Switch>(g, "PressureSwitch").CurrentPosition:F2} tank {Named<Transportable>(g, "FuelTankA").Body!.Position} door {Named<Door>(g, "Door").CurrentOpenValue:F2} rope {Rope.CurrentLength:F2}");
            Assert.Equal(StageRunSummary.Ending.Landed, StageRunSummary.Outcome);
        }
        Recordings.KeepWhenReRecording(record, LandingRecording);
    }

    [Fact]
    public void TheLandingRecordingOpensTheDoorPowersTheFinishWithTheSecondTankAndRefuelsFromTheTanks()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.True(MainController.Progress!.CurrentProgress!.HookUnlocked, "the stage grants the rope");
            Assert.Equal(1f, Named<Door>(game, "Door").CurrentOpenValue);
            var panel = Named<ActivatorPanel>(game, "ActivatorPanel");
            Assert.True(panel.IsActive, "the second tank stands in the panel");
            Assert.True(StageController.Instance!.CurrentStage!.FinishPlatform!.isActivated);
            var tankB = Named<TransportableFuel>(game, "FuelTankB");
            // The legs drop the tank at x = 17, so this allows it to settle up to 1.5 to either
            // side.
            Assert.True(tankB.Body!.Position.X > 15.5f && tankB.Body.Position.X < 18.5f, tankB.Body.Position.ToString());
            Assert.False(tankB.Connected);
            var tankA = Named<TransportableFuel>(game, "FuelTankA");
            // Nothing else in the flight plan refuels on purpose; the level falls while the tank
            // hangs on the rope.
            Assert.True(tankA.currentLevel < tankA.capacity, "the first tank refuelled the pilot");
            Assert.False(Rope.GameObject.ActiveSelf, "the rope is reeled in");
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, StageId);
    }

    [Fact]
    public void AHookedTankOfThirtyAtTenASecondEmptiesInThreeSecondsAndGivesNothingToAFullJetpack()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        var tank = Named<TransportableFuel>(game, "FuelTankA");
        var jetpack = Pilot.CurrentJetPack!;
        // Read while the tank is still full, as the measure for the half-empty bar below.
        float barHeight = tank.fillBar!.Size.Y;
        // A full jetpack takes nothing.
        tank.ChangeConnection(true);
        game.StepSeconds(1f);
        Assert.Equal(tank.capacity, tank.currentLevel);
        tank.ChangeConnection(false);
        tank.capacity = 30f;
        tank.currentLevel = 30f;
        tank.fillRate = 10f;
        // Makes room for the whole 30 units; a jetpack that filled up on the way would stop the
        // flow and spoil the sums.
        jetpack.AdjustedStats.MaxFuel = 100f;
        float before = jetpack.Fuel;
        tank.ChangeConnection(true);
        game.StepSeconds(1.5f);
        // 1.5 s at 10 a second takes 15 of the 30, leaving 15 and a bar of half its height.
        Assert.InRange(tank.currentLevel, 14.5f, 15.5f);
        Assert.InRange(tank.fillBar.Size.Y, barHeight * 0.48f, barHeight * 0.52f);
        // Brings the total to 3.1 s, just past the 3 s that 30 units last.
        game.StepSeconds(1.6f);
        Assert.Equal(0f, tank.currentLevel, 3);
        Assert.False(tank.Enabled, "an empty tank stops");
        Assert.InRange(jetpack.Fuel - before, 29.9f, 30.1f);
    }

    [Fact]
    public void TheAlcoveOfTheHiddenPlatformLooksLikeRockUntilThePilotFliesIntoIt()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        var walls = game.FindAll<SpriteLitHiddenWallMaterial>().ToArray();
        Assert.Equal(2, walls.Length);
        var hidden = StageController.Instance!.CurrentStage!.HiddenPlatform!.Transform.Position;
        foreach (var wall in walls)
        {
            Assert.Equal(1f, wall.Alpha);
            // Compares references: the renderer must draw with the very material object that the
            // wall holds, not with an equal one.
            Assert.Same(wall.material, wall.renderer!.SharedMaterial);
            Assert.All(wall.GameObject.GetComponents<Engine.PhysicsSystem.Colliders.Collider2D>(), c => Assert.True(c.IsTrigger, "the false wall is not solid"));
        }
        var covered = walls.Select(w => w.renderer!.Bounds).ToArray();
        // Takes the box's own Z for the point, so only X and Y decide whether a wall covers the
        // spot one unit above the platform.
        Assert.Contains(covered, b => b.Contains(new Vector3(hidden.X, hidden.Y + 1f, b.Center.Z)));

        Pilot.MoveToPosition(hidden + new Vector3(0f, 1.4f, 0f));
        game.StepSeconds(0.6f);
        Assert.All(walls, w => Assert.Equal(w.revealAlpha, w.Alpha, 3));
        // Far from the alcove, so the walls must fade back to opaque.
        Pilot.MoveToPosition(new Vector3(-14f, 0f, 0f));
        game.StepSeconds(0.6f);
        Assert.All(walls, w => Assert.Equal(1f, w.Alpha, 3));
    }

    [Fact]
    public void ADoorClosingOnThePilotStandingOnItsFaceCrushesHimButTheFaceAloneDoesNot()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        var door = Named<Door>(game, "Door");
        door.Continuous = true;
        door.Interact(1f);
        game.Step(10);
        // The pilot set down in the open doorway touches the face under the door only.
        Pilot.MoveToPosition(new Vector3(-4.8f, -8.7f, 0f));
        game.StepSeconds(1.5f);
        var damage = DamageController.Instance!;
        Assert.False(damage.IsDying, "the face alone does not crush");
        // IsTouchingLayers takes a bit mask, hence the shift by the layer's number. Without this
        // check the test could pass with the pilot standing clear of the door.
        Assert.True(door.frontCollider!.IsTouchingLayers(1 << Layers.Character.ToInt()), "the pilot stands on the face");
        // Lowers the opening evenly over 180 frames: frame 90 asks for 0.5 and frame 180 for 0.
        // MathF.Max then holds it at 0 for up to 60 more frames, and the loop ends early once the
        // pilot is dying.
        for (int i = 0; i <= 240 && !damage.IsDying; i++)
        {
            door.Interact(MathF.Max(0f, 1f - i / 180f));
            game.Step();
        }
        game.Step(5);
        Assert.True(damage.IsDying, "the closing door crushes the pilot");
    }

    [Fact]
    public void FramesWithTheRopeHeldAndATankHookedAllocateNothingBeyondThePhysicsLibrary()
    {
        // Loaded once, outside the measured attempts, and replayed by each of them.
        var recording = Engine.InputSystem.Recording.InputRecording.Load(LandingRecording);
        int attempt = 0;
        long allocated = FrameAllocations.Attempts(() =>
        {
            // The counter gives each attempt its own data folder (data0, data1 and so on), so none
            // starts from progress saved by an earlier one.
            using var game = StageFlightTests.StartStage(Path.Combine(folder, "data" + attempt++), replay: recording, stageId: StageId);
            Assert.True(game.StepUntil(() => Tarnwick.GameControllerBase.GameStarted, 20f));
            Assert.True(game.StepUntil(() => Rope.Hooked, 30f), "the first tank was not hooked");
            // Lifting it and carrying it over to the switch: the rope sways with its load. The tank's lift-off from the
            // floor (its contacts ending) comes before this stretch.
            game.Step(90);
            Assert.True(Rope.Hooked);
            long bytes = FrameAllocations.Once(() => game.Step(120), () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);
            // Checked again after measuring: had the tank come off during the 120 frames, a count
            // of zero would say nothing about a loaded rope.
            Assert.True(Rope.Hooked && Rope.GameObject.ActiveSelf, "the rope still carries the tank");
            return bytes;
        });
        Assert.Equal(0, allocated);
    }
}
