using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// Flights of the kingdom's stages between its gate and its boss, started as <c>--stage ID</c> does: the autopilot
/// flies each route while the mouse is held on the nearest live drone, mine or homing missile within reach (the companion
/// shoots at it). kingdom_02 crosses the flooded bays under the missile cannon, kingdom_03 shoots both drones and
/// passes under the barrier, kingdom_04 takes the three cells past the laser, the missiles and the seeker mine. The
/// recordings replay headless to the landing. Re-record with VELL_RERECORD=1 whenever a stage or the handling changes.
/// </summary>
public sealed class KingdomStageFlightTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-kingdom-flight");

    public void Dispose() => folder.Dispose();

    static string LandingRecording(string stageId) => Path.Combine(StageFlightTests.RecordingsFolder, stageId + "_landing.rec");

    static readonly Dictionary<string, Autopilot.Waypoint[]> Routes = new()
    {
        ["kingdom_02"] =
        [
            new(-27.2f, -5f, 1.5f), new(-22f, -5f, 1f), new(-14.4f, -7.5f, 1f), new(-11.2f, -6.5f, 1f), new(-7f, -5f, 1.2f), new(-4f, -2f, 1.2f), new(0f, 1f, 1.5f),
            new(8f, -4f, 0.8f), new(11.2f, -6.5f, 1f), new(17f, -5f, 1.2f), new(22f, -5f, 1.2f), new(27.2f, -8.4f, 0.3f),
        ],
        ["kingdom_03"] =
        [
            new(-24f, -5f, 1.5f), new(-18f, -5f, 1.2f), new(-11.2f, -6f, 1f), new(-6f, -3f, 1.2f), new(-1.5f, 2.5f, 1f), new(1.6f, 3f, 1f),
            new(8f, 2f, 1.2f), new(14.4f, 2f, 1.2f), new(20f, -2f, 1.5f), new(26f, -4f, 1.2f), new(28.8f, -11.6f, 0.3f),
        ],
        ["kingdom_04"] =
        [
            new(-30.4f, -6f, 1.5f), new(-24f, -1f, 1.2f), new(-19.2f, 0.5f, 1.2f), new(-13f, -1f, 1f), new(-12f, -10f, 0.8f), new(-6f, -10f, 1f),
            new(0f, -10f, 0.8f), new(6f, -8.5f, 1f), new(10f, -6f, 1f), new(11f, 0f, 1.2f), new(16f, 4f, 1.2f), new(22f, 6f, 0.8f),
            new(24f, -3f, 1.2f), new(28.8f, -11.6f, 0.3f),
        ],
    };

    public static TheoryData<string> Stages => new(Routes.Keys);

    static Character Pilot => StageFlightTests.Pilot;

    /// <summary>The nearest live drone, mine or flying missile within <paramref name="reach"/> of the pilot, if any.</summary>
    static Vector3? Target(TestGame game, float reach)
    {
        var pilot = Pilot.Rigidbody!.Position;
        Vector3? best = null;
        float nearest = reach;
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

    (StageRunSummary.Ending Ending, int Frames) Fly(string stageId, string data, string record, float seconds = 120f)
    {
        using var game = StageFlightTests.StartStage(data, record, stageId: stageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        var route = Routes[stageId];
        var autopilot = new Autopilot(game, Pilot);
        int frames = 0;
        bool down = false;
        while (frames < 60 * seconds && StageRunSummary.Outcome is StageRunSummary.Ending.None or StageRunSummary.Ending.Flying)
        {
            autopilot.Drive(route);
            var aim = Target(game, 11f);
            if (aim is { } at)
            {
                var p = Camera.Main!.WorldToScreenPoint(at);
                game.Input.Mouse.Move(new Vector2(p.X, p.Y));
                if (!down) game.Input.Mouse.Down();
                down = true;
            }
            else if (down)
            {
                game.Input.Mouse.Up();
                down = false;
            }
            game.Step();
            if (++frames % 30 == 0)
                output.WriteLine($"{frames} wp {autopilot.WaypointIndex} p {Pilot.Rigidbody!.Position} fuel {Pilot.CurrentJetPack!.Fuel:F2} armour {Pilot.CurrentArmor!.Value:F1} aim {aim}");
        }
        autopilot.Release();
        if (down) game.Input.Mouse.Up();
        game.Step(90);
        return (StageRunSummary.Outcome, Time.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheAutopilotFliesTheStageToItsEnd(string stageId)
    {
        string record = Path.Combine(folder, "flight.rec");
        var (ending, frames) = Fly(stageId, Path.Combine(folder, "data"), record);
        output.WriteLine($"{ending} after {frames} frames");
        Assert.Equal(StageRunSummary.Ending.Landed, ending);
        Recordings.KeepWhenReRecording(record, LandingRecording(stageId));
    }

    /// <summary>What each landing shows beyond the landing itself.</summary>
    static void AssertFlight(string stageId, TestGame game)
    {
        switch (stageId)
        {
            case "kingdom_02":
                // The cannon kept launching while the pilot crossed the bays, and the bays were crossed over water.
                Assert.True(game.Find<HomingMissileCannon>()!.Launched >= 4, "the cannon launched its missiles");
                Assert.Equal(2, game.FindAll<WaterShapeController>().Length);
                break;
            case "kingdom_03":
                // Both drones shot down, blown up and removed; the barrier still hangs over the way.
                Assert.Null(game.Find<Pathfinder>());
                Assert.Single(game.FindAll<EnergyBarrier>());
                break;
            case "kingdom_04":
                // The three cells opened the finish, and one fuel can of the two is still there.
                Assert.Empty(StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells);
                Assert.Single(game.FindAll<FuelCollectable>());
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheLandingRecordingReplaysToALandingOnTheFinish(string stageId)
    {
        Recordings.Replay(LandingRecording(stageId), Path.Combine(folder, "data"), game =>
        {
            Assert.Equal((stageId, StageRunSummary.Ending.Landed), (StageRunSummary.StageId, StageRunSummary.Outcome));
            Assert.True(MainController.Game!.UIController!.FinishedShown);
            AssertFlight(stageId, game);
        }, stageId);
    }
}
