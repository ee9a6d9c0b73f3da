using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of stage mine_03, started as <c>--stage mine_03</c> does: the autopilot lands before each crate stack, holds
/// the mouse on its lowest crate until the stack is shot away, flies through and lands on the finish (its keys and
/// mouse are the recording under Recordings/). Re-record with VELL_RERECORD=1 whenever the stage, the handling or the
/// companion changes.
/// </summary>
public sealed class Mine03FlightTests(ITestOutputHelper output) : IDisposable
{
    public const string StageId = "mine_03";
    readonly TempFolder folder = TempFolder.Reserve("vell-mine03-flight");

    public void Dispose()
    {
        folder.Dispose();
    }

    public static string LandingRecording => Path.Combine(StageFlightTests.RecordingsFolder, StageId + "_landing.rec");

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>A leg of the flight, then the stack to shoot away from where it ends (none for the last leg).</summary>
    readonly record struct Leg(Autopilot.Waypoint[] Route, string? Stack);

    /// <summary>Over the practice target onto the floor before the low stack; through its doorway (the arena shuts behind)
    /// along the floor coins onto the floor facing the arena's crates; up past the fuel round the shelf's end along the
    /// rising coins onto the shelf under the high stack; through the high doorway past the repair and down onto the finish.</summary>
    static readonly Leg[] Legs =
    [
        new([new(-29f, -8f, 1.5f), new(-19f, -8f, 1f), new(-16.5f, -11.9f, 0.3f)], "LowStack"),
        new([new(-16f, -9.6f, 1f), new(-11f, -9.6f, 1f), new(-6f, -10.8f, 1f), new(-3f, -10.8f, 0.8f), new(0f, -10.8f, 0.8f),
            new(1.5f, -11.9f, 0.3f)], "ArenaTargets"),
        new([new(1f, -8f, 1f), new(1f, -4f, 1f), new(2f, 1f, 1f), new(6f, 2.5f, 1f), new(8.5f, 1.0f, 0.3f)], "HighStack"),
        new([new(9f, 3f, 1f), new(14.4f, 3.2f, 1f), new(19f, 3f, 1f), new(24f, 0f, 1.2f), new(30f, -6f, 1.5f), new(30f, -11.6f, 0.3f)], null),
    ];

    static List<Killable> Crates(TestGame game, string stack) =>
        game.FindAll<Killable>().Where(k => k.Transform.Parent != null && k.Transform.Parent.GameObject.Name == stack && k.Health > 0f).ToList();

    (StageRunSummary.Ending Ending, int Frames) Fly(string data, string record, float seconds = 120f)
    {
        using var game = StageFlightTests.StartStage(data, record, stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        int frames = 0;
        bool Running() => frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying;
        foreach (var leg in Legs)
        {
            var autopilot = new Autopilot(game, Pilot);
            var end = leg.Route[^1];
            // Fly the leg; the last point is landed on and held.
            while (Running() && !(autopilot.WaypointIndex == leg.Route.Length - 1 && Landed(end)))
            {
                autopilot.Drive(leg.Route);
                game.Step();
                Trace(++frames, autopilot);
            }
            autopilot.Release();
            if (leg.Stack == null) break;
            bool down = false;
            while (Running() && Crates(game, leg.Stack) is { Count: > 0 } left)
            {
                var crate = left.OrderBy(c => c.Transform.Position.Y).First();
                game.Input.Mouse.Move(Screen(crate.Transform.Position));
                if (!down) game.Input.Mouse.Down();
                down = true;
                game.Step();
                Trace(++frames, autopilot);
            }
            game.Input.Mouse.Up();
            game.Step(10);
            frames += 10;
        }
        while (Running())
        {
            game.Step();
            frames++;
        }
        game.Step(90);
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    static bool Landed(Autopilot.Waypoint end)
    {
        var body = Pilot.Rigidbody!;
        return Vector2.Distance(body.Position, new Vector2(end.X, end.Y)) < 1.2f && body.LinearVelocity.LengthSquared() < 0.05f;
    }

    static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    void Trace(int frames, Autopilot autopilot)
    {
        if (frames % 30 != 0) return;
        output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} v {Pilot.Rigidbody.LinearVelocity} fuel {Pilot.CurrentJetPack!.Fuel:F2} armour {Pilot.CurrentArmor!.Value:F1} coins {InGameUI.Current.OrNull()?.CollectedCount}");
    }

    [Fact]
    public void TheAutopilotShootsThroughBothStacksAndLands()
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(Path.Combine(folder, "data"), record);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, LandingRecording);
    }

    [Fact]
    public void TheLandingRecordingBreaksEveryCrateAndLandsWithTheCoins()
    {
        Recordings.Replay(LandingRecording, Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((StageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.Empty(Crates(game, "LowStack"));
            Assert.Empty(Crates(game, "HighStack"));
            Assert.Empty(Crates(game, "ArenaTargets"));
            Assert.Equal(ArenaController.ArenaState.Finished, ArenaController.Current!.State);
            var progress = MainController.Progress!.CurrentProgress!;
            Assert.True(progress.ShootingUnlocked, "the stages before grant the shooting");
            Assert.True(progress.OverallSession!.Coins >= 6, $"{progress.OverallSession.Coins} coins");
        }, StageId);
    }

    [Fact]
    public void TheArenaShutsBehindThePilotAndOpensOnlyWhenItsLastCrateIsGone()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var arena = ArenaController.Current!;
        var doors = game.FindAll<Door>().Where(d => d.GameObject.Name is "DoorIn" or "DoorOut").ToList();
        Assert.Equal(2, doors.Count);
        Assert.Equal(ArenaController.ArenaState.Waiting, arena.State);
        Assert.All(doors, d => Assert.Equal(1f, d.CurrentOpenValue));
        var targets = Crates(game, "ArenaTargets");
        Assert.Equal(3, targets.Count);

        // Onto the floor across the start line, past the entrance door.
        var body = Pilot.Rigidbody!;
        body.Position = new Vector2(-7.5f, -11.8f);
        body.Rotation = 0f;
        body.LinearVelocity = Vector2.Zero;
        game.Step(2);
        Assert.Equal(ArenaController.ArenaState.Closing, arena.State);
        game.Step(150);
        Assert.Equal(ArenaController.ArenaState.OnGoing, arena.State);
        foreach (var door in doors)
        {
            Assert.Equal(0f, door.CurrentOpenValue);
            Assert.Equal(door.startPosition, door.doorRigidbody!.Position);
        }

        // Two crates down, the room stays shut; the third opens it.
        foreach (var crate in targets.Take(2))
            crate.InflictDamage(100f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        game.Step(150);
        Assert.Equal(ArenaController.ArenaState.OnGoing, arena.State);
        Assert.All(doors, d => Assert.Equal(0f, d.CurrentOpenValue));
        targets[2].InflictDamage(100f, Vector2.Zero, Vector2.Zero, 0, DamageType.Default, null, null);
        game.Step(150);
        Assert.Equal(ArenaController.ArenaState.Finished, arena.State);
        foreach (var door in doors)
        {
            Assert.Equal(1f, door.CurrentOpenValue);
            Assert.True(Vector2.Distance(door.startPosition + door.moveDistance, door.doorRigidbody!.Position) < 0.01f, door.GameObject.Name);
        }
        Assert.True(Pilot.IsAlive(), "the pilot stood clear of the closing doors");
    }

    [Theory]
    [InlineData(WeaponMode.SingleShot)]
    [InlineData(WeaponMode.Gatling)]
    public void SteadyFiringInTheStageAllocatesNothingBeyondThePhysicsLibrary(WeaponMode mode)
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var companion = Pilot.Companion!;
        companion.WeaponMode = mode;
        // The gun, its pools and the display's bullet strip are measured together.
        Assert.True(JetpackUI.Current!.AmmoUI!.GameObject.ActiveInHierarchy, "the bullet strip shows");
        // Held on the practice target across the room: shots fly, hit, reload and go back to their pool.
        var dummy = game.FindAll<TargetDummy>().OrderBy(d => d.Transform.Position.X).First();
        game.Input.Mouse.Move(Screen(dummy.Transform.Position + new Vector3(0f, 1f, 0f)));
        game.Input.Mouse.Down();
        game.Step(300);
        int fired = companion.ShotsFired;
        long bytes = FrameAllocations.Measure(() => game.Step(120), () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);
        Assert.True(companion.ShotsFired > fired, "the companion kept firing");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheSwitchKeyChangesTheModeAndTheDisplayShowsTheMagazine()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var companion = Pilot.Companion!;
        Assert.Equal(WeaponMode.SingleShot, companion.WeaponMode);
        var ammo = JetpackUI.Current!.AmmoUI!;
        Assert.True(ammo.GameObject.ActiveInHierarchy, "shooting is unlocked, so the strip shows");
        game.Step(5);
        game.Input.Key(Engine.InputSystem.Devices.Key.Q).Press();
        game.Step(2);
        game.Input.Key(Engine.InputSystem.Devices.Key.Q).Release();
        game.Step(2);
        Assert.Equal(WeaponMode.Gatling, companion.WeaponMode);
        Assert.Equal(WeaponMode.Gatling, MainController.Progress!.CurrentProgress!.SelectedWeaponMode);
        Assert.Equal(WeaponMode.Gatling, ammo.WeaponMode);
    }
}
