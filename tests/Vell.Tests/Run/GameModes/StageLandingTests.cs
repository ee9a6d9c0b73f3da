using System.Numerics;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// The landings of the story stages that need nothing beyond a route: each is flown by the autopilot, started as
/// <c>--stage ID</c> does, and its recording under Recordings/ (<c>ID_landing.rec</c>) replays headless to the landing.
/// A flight may hold the mouse on a target on the way (the companion shoots at it). Re-record with VELL_RERECORD=1
/// whenever a stage, its enemies, the handling or the companion changes.
/// </summary>
public sealed class StageLandingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>One stage's landing: the route, what the mouse is held on, and what the replay must show.</summary>
    public sealed record Flight(string StageId, Autopilot.Waypoint[] Route, Action<TestGame> Shows,
        Func<TestGame, Vector3?>? Aim = null, bool Gatling = false, float Seconds = 90f, Action<Autopilot>? Configure = null);

    readonly TempFolder folder = TempFolder.Reserve("vell-stage-landing");

    public void Dispose() => folder.Dispose();

    static Character Pilot => StageFlightTests.Pilot;

    public static string LandingRecording(string stageId) => Path.Combine(StageFlightTests.RecordingsFolder, stageId + "_landing.rec");

    static void AllCellsTaken(TestGame _) => Assert.Empty(StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells);

    /// <summary>The nearest living reptile within 14 units, aimed a little above its feet.</summary>
    static Vector3? NearestReptile(TestGame game)
    {
        var pilot = Pilot.Rigidbody!.Position;
        Vector3? best = null;
        float closest = 14f;
        foreach (var reptile in game.FindAll<Killable>())
        {
            if (reptile is not (SpearReptile or MortarReptile) || reptile.Died) continue;
            var p = reptile.Transform.Position + new Vector3(0f, 0.7f, 0f);
            float d = Vector2.Distance(new Vector2(p.X, p.Y), pilot);
            if (d < closest) (closest, best) = (d, p);
        }
        return best;
    }

    /// <summary>The drone while it is alive and within 11 units.</summary>
    static Vector3? LivingDrone(TestGame game)
    {
        var drone = game.Find<Pathfinder>();
        if (drone == null || drone.Health <= 0f) return null;
        var at = drone.Transform.Position;
        return Vector2.Distance(new Vector2(at.X, at.Y), Pilot.Rigidbody!.Position) < 11f ? at : null;
    }

    /// <summary>The nearest live drone, mine or flying missile within 11 units.</summary>
    static Vector3? NearestThreat(TestGame game)
    {
        var pilot = Pilot.Rigidbody!.Position;
        Vector3? best = null;
        float nearest = 11f;
        void Consider(Vector3 at)
        {
            float d = Vector2.Distance(new Vector2(at.X, at.Y), pilot);
            if (d < nearest) (nearest, best) = (d, at);
        }
        foreach (var enemy in game.FindAll<ExploderBase>())
            if (enemy.Health > 0f) Consider(enemy.Transform.Position);
        foreach (var missile in game.FindAll<HomingMissile>())
            if (!missile.Exploded && missile.target != null) Consider(missile.Transform.Position);
        return best;
    }

    static SurfaceSplashTrigger Splasher(TestGame game, string surface) =>
        game.FindAll<SurfaceSplashTrigger>().Single(s => s.surface!.GameObject.Name == surface);

    public static readonly Flight[] Flights =
    [
        // Past the lone floating mine, over the spike trap, through the gate of two mines, under the rock spouts and
        // past the seeker mine.
        new("mine_05",
        [
            new(-17f, -6f, 2f), new(-13f, -5f, 0.8f), new(-8f, -9.5f, 0.6f), new(-5f, -5f, 1f), new(-2f, -4.8f, 0.6f),
            new(1.6f, -4.5f, 0.6f), new(7f, -4.5f, 0.8f), new(9.5f, -4.5f, 0.8f), new(13f, -6f, 0.6f), new(16.5f, -10f, 0.8f),
            new(20f, -10f, 0.8f), new(21f, -11.6f, 0.3f),
        ], AllCellsTaken),
        // Under the rock, through the hanging arc's cell, over the standing arc and across the roof laser's beam.
        new("mine_06",
        [
            new(-17f, -6f, 2f), new(-12f, -6f, 0.8f), new(-3f, -4.5f, 0.8f), new(-4f, -7f, 0.8f), new(0f, -4f, 1f), new(5f, -4f, 0.6f),
            new(9f, -4f, 0.8f), new(10f, -5f, 0.8f), new(16.5f, -8f, 0.6f), new(18.5f, -9f, 0.8f),
            new(20f, -10f, 0.8f), new(21f, -11.6f, 0.3f),
        ], AllCellsTaken),
        // High over the pillar's turret, under the hanging barrier past the cannon, over the sweeping turret's block.
        new("jungle_01",
        [
            new(-22f, -4f, 1f), new(-16f, 6f, 1f), new(-6f, 8f, 1f), new(-2f, -1.5f, 0.8f), new(1.6f, -3f, 0.8f), new(10f, -3f, 0.8f),
            new(16f, 2f, 0.8f), new(22f, -4f, 1f), new(24f, -11.6f, 0.3f),
        ], game =>
        {
            Assert.Equal(2, game.FindAll<Turret>().Length);
            Assert.True(game.Find<Cannon>()!.Fired > 0, "the cannon never fired");
            Assert.NotNull(game.Find<EnergyBarrier>());
        }),
        // The drone is shot down on the way round; both barriers stay.
        new("jungle_02",
        [
            new(-22f, -4f, 1f), new(-14f, -4f, 1f), new(-4f, -9.6f, 0.8f), new(2f, -9.6f, 0.8f), new(8f, -8f, 1f), new(12f, 6f, 1f),
            new(17.6f, 9f, 0.8f), new(21.5f, 8f, 1f), new(22.5f, 0f, 1f), new(24f, -11.6f, 0.3f),
        ], game =>
        {
            Assert.Equal(2, game.FindAll<EnergyBarrier>().Length);
            // Shot down, blown up and removed.
            Assert.Null(game.Find<Pathfinder>());
        }, Aim: LivingDrone),
        // Over the terraces through the three cells, the gatling on the nearest reptile.
        new("jungle_03",
        [
            new(-24f, -3f, 1.5f), new(-20f, 0f, 1.2f), new(-17f, -3f, 0.7f), new(-9f, -3f, 1f), new(-4.8f, -10.5f, 0.7f),
            new(-1.6f, -9f, 0.8f), new(0f, 3f, 0.8f), new(8f, 2f, 1f), new(11.5f, 0f, 0.8f), new(11.5f, -6f, 0.8f), new(12f, -10.5f, 0.7f),
            new(16f, -3f, 1f), new(22f, -2f, 1f), new(24f, -5.2f, 0.3f),
        ], AllCellsTaken, Aim: NearestReptile, Gatling: true, Seconds: 120f),
        // From the high ledge over the mine and the middle ledge, down past the spike trap.
        new("jungle_04",
        [
            new(-21f, 10f, 1.2f), new(-16f, 10f, 1f), new(-10f, 10f, 0.7f), new(-2f, 10f, 1f), new(2f, 9f, 0.8f), new(8f, 8f, 0.7f),
            new(18f, 6f, 1f), new(24f, 2f, 1f), new(24f, -4f, 0.7f), new(24f, -8f, 1f), new(24f, -11.6f, 0.3f),
        ], AllCellsTaken, Aim: NearestReptile, Gatling: true, Seconds: 120f),
        // A dip into the water pool, over the middle ground under the hanging rock and over the lava lake along the coins.
        new("core_01",
        [
            new(-30f, -6f, 1.5f), new(-21f, -6f, 1f), new(-17.6f, -10.4f, 1f), new(-14f, -6f, 1f), new(-6f, -7f, 1f), new(-1.6f, -7f, 1f), new(-1.6f, -4f, 1f),
            new(6f, -5f, 1f), new(10f, -5f, 1f), new(14.4f, -4f, 1f), new(18f, -5f, 1f), new(22f, -6f, 1f), new(26f, -6f, 1f), new(31f, -5f, 1f), new(33f, -8.4f, 0.3f),
        ], game =>
        {
            Assert.True(Splasher(game, "WaterPool").Crossings >= 2, "the pilot dipped into the water and came out");
            var coins = MainController.Progress!.CurrentProgress!.OverallSession!.Coins;
            Assert.True(coins >= 8, $"{coins} coins");
        }),
        // Under the stalactites as they drop, ahead of the boulder down the ramp, through the tunnel over the rising
        // lava, past the saw, the cable, the fountain and the bird.
        new("core_02",
        [
            new(-39f, -5f, 1.5f), new(-30f, -4f, 1f), new(-24f, -4f, 1f), new(-18f, -4f, 1f), new(-14f, -4f, 1f), new(-10f, -4f, 1f),
            new(-4f, -4f, 1f), new(1f, -3f, 1f), new(5f, -2.3f, 0.7f), new(14f, -2.3f, 0.7f), new(19f, -2.6f, 1f), new(24f, -4f, 1f),
            new(30f, -4f, 1f), new(36f, -4.5f, 1f), new(40.5f, -6f, 1f), new(42.4f, -8.4f, 0.3f),
        ], game =>
        {
            Assert.Empty(game.FindAll<Stalactite>());
            var boulder = game.FindAll<RollingBoulder>().Single();
            Assert.True(boulder.Transform.Position.X > -6f, "the boulder rolled down the ramp and on");
            var bird = game.FindAll<TriggerBird>().SingleOrDefault();
            Assert.True(bird == null || (bird.Died && bird.Transform.Position.X < 36f), $"the bird flew off its perch at {(bird != null ? bird.Transform.Position.X : 0f)}");
            var coins = MainController.Progress!.CurrentProgress!.OverallSession!.Coins;
            Assert.True(coins >= 10, $"{coins} coins");
        }),
        // Up the first vent's column over the low pillar, up the second over the tall one, past both fuel cans.
        new("core_03",
        [
            new(-27f, -6f, 1.5f), new(-21f, -6f, 1.5f), new(-15.2f, -5f, 1.5f), new(-15.2f, 4f, 2f), new(-9.6f, 7.5f, 1.2f), new(-4f, 6f, 1.5f),
            new(-0.5f, -4f, 1.5f), new(4f, -4f, 1.5f), new(4f, 7f, 2f), new(9.6f, 9.6f, 1.2f), new(14.5f, 8.5f, 1.2f), new(17f, 3f, 1.2f),
            new(21f, -2f, 1.2f), new(25f, -6f, 1f), new(28f, -8.4f, 0.3f),
        ], game =>
        {
            // Both cans still lie over the lava: the run took no fuel, so its no-fuel objective holds.
            Assert.Equal(2, game.FindAll<FuelCollectable>().Count());
            var session = MainController.Progress!.CurrentProgress!.OverallSession!;
            Assert.Equal(0f, session.FuelCollected);
            Assert.True(session.Coins >= 10, $"{session.Coins} coins");
        }, Seconds: 120f, Configure: a => a.MaxSpeed = 5f),
        // Up the flue by turns through the three cells, leaving both cannons standing.
        new("core_04",
        [
            new(-10f, -18f, 1.5f), new(-4f, -19f, 1f), new(3f, -15f, 1f), new(13.6f, -10.4f, 1f), new(6f, -8f, 1f), new(2f, -6f, 1f), new(-4f, -2f, 1f),
            new(-16f, -1f, 1f), new(4f, 4f, 1f), new(16f, 8.6f, 1f), new(5f, 12f, 1f), new(0f, 16f, 1f), new(-6f, 20f, 1f), new(-3f, 23f, 1f), new(2f, 28f, 1f),
            new(8f, 28.5f, 1f), new(12.8f, 26.8f, 0.3f),
        ], game =>
        {
            AllCellsTaken(game);
            Assert.Equal(2, game.FindAll<Cannon>(includeInactive: true).Count(c => !c.Died));
            Assert.Equal(0, MainController.Progress!.CurrentProgress!.OverallSession!.KillCount);
        }, Seconds: 120f, Configure: a => a.MaxSpeed = 5f),
        // Under the pillar, past the floating mines through two cells, across the roof laser's beam to the third.
        new("kingdom_01",
        [
            new(-17f, -6f, 2f), new(-12f, -6f, 0.8f), new(-3f, -4.5f, 0.8f), new(-4f, -7f, 0.8f), new(0f, -4f, 1f), new(5f, -4f, 0.6f),
            new(9f, -4f, 0.8f), new(10f, -5f, 0.8f), new(16.5f, -8f, 0.6f), new(18.5f, -9f, 0.8f),
            new(20f, -10f, 0.8f), new(21f, -11.6f, 0.3f),
        ], AllCellsTaken),
        // Across the flooded bays under the missile cannon, the walls from the roof sheltering start and finish.
        new("kingdom_02",
        [
            new(-27.2f, -5f, 1.5f), new(-22f, -5f, 1f), new(-14.4f, -7.5f, 1f), new(-11.2f, -6.5f, 1f), new(-7f, -5f, 1.2f), new(-4f, -2f, 1.2f), new(0f, 1f, 1.5f),
            new(8f, -4f, 0.8f), new(11.2f, -6.5f, 1f), new(17f, -5f, 1.2f), new(22f, -5f, 1.2f), new(27.2f, -8.4f, 0.3f),
        ], game =>
        {
            Assert.True(game.Find<HomingMissileCannon>()!.Launched >= 4, "the cannon launched its missiles");
            Assert.Equal(2, game.FindAll<WaterShapeController>().Length);
        }, Aim: NearestThreat, Seconds: 120f),
        // Both drones shot down in their halls; the barrier still hangs over the way between them.
        new("kingdom_03",
        [
            new(-24f, -5f, 1.5f), new(-18f, -5f, 1.2f), new(-11.2f, -6f, 1f), new(-6f, -3f, 1.2f), new(-1.5f, 2.5f, 1f), new(1.6f, 3f, 1f),
            new(8f, 2f, 1.2f), new(14.4f, 2f, 1.2f), new(20f, -2f, 1.5f), new(26f, -4f, 1.2f), new(28.8f, -11.6f, 0.3f),
        ], game =>
        {
            Assert.Null(game.Find<Pathfinder>());
            Assert.Single(game.FindAll<EnergyBarrier>());
        }, Aim: NearestThreat, Seconds: 120f),
        // The three cells past the laser, the turret and the seeker mine, one fuel can of the two left.
        new("kingdom_04",
        [
            new(-30.4f, -6f, 1.5f), new(-24f, -1f, 1.2f), new(-19.2f, 0.5f, 1.2f), new(-13f, -1f, 1f), new(-12f, -10f, 0.8f), new(-6f, -10f, 1f),
            new(0f, -10f, 0.8f), new(6f, -8.5f, 1f), new(10f, -6f, 1f), new(11f, 0f, 1.2f), new(16f, 4f, 1.2f), new(22f, 6f, 0.8f),
            new(24f, -3f, 1.2f), new(28.8f, -11.6f, 0.3f),
        ], game =>
        {
            AllCellsTaken(game);
            Assert.Single(game.FindAll<FuelCollectable>());
        }, Aim: NearestThreat, Seconds: 120f),
    ];

    public static TheoryData<string> StageIds => new(Flights.Select(f => f.StageId));

    static Flight Of(string stageId) => Flights.Single(f => f.StageId == stageId);

    [Theory]
    [MemberData(nameof(StageIds))]
    public void TheAutopilotLandsTheStage(string stageId)
    {
        var flight = Of(stageId);
        string record = Path.Combine(folder, "flight.rec");
        var mouse = flight.Aim is { } aim ? new StageFlightTests.MouseHold(aim) : null;
        var (ending, frames) = StageFlightTests.Fly(Path.Combine(folder, "data"), record, stageId, flight.Route, output.WriteLine,
            seconds: flight.Seconds, configure: flight.Configure, gatling: flight.Gatling, mouse: mouse);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, LandingRecording(stageId));
    }

    [Theory]
    [MemberData(nameof(StageIds))]
    public void TheLandingRecordingLandsTheStage(string stageId)
    {
        var flight = Of(stageId);
        Recordings.Replay(LandingRecording(stageId), Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((stageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            flight.Shows(game);
            Assert.True(MainController.Game!.UIController!.FinishedShown);
        }, stageId);
    }
}
