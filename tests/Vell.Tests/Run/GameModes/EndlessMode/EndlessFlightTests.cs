/*
 * Flies the endless mode for real, first under the autopilot and then twice from a recording. The
 * first test steps a game on the fixed seed, feeds the autopilot waypoints from each slice as it
 * spawns, and checks that the try ends as failed after enough slices. Its input goes to a file in
 * the temp folder, which is then offered to Recordings as the kept recording. The second test
 * needs that kept recording to exist and plays it in two separate processes, whose summary lines
 * must match to the letter.
 */
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Vell.Tests;

/// <summary>
/// An endless try flown by the autopilot on a fixed seed along the chain as it grows, until the tank runs dry; its
/// recording replayed in two separate game processes gives the same chain and the same distance.
/// </summary>
public sealed class EndlessFlightTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Holds the new recording and the data folders of the game runs, and goes with the test class
    /// instance.
    /// </summary>
    readonly TempFolder folder = TempFolder.Reserve("vell-endless-flight");

    public void Dispose() => folder.Dispose();

    public const int Seed = 10;

    /// <summary>
    /// The name carries the seed, so a change of Seed asks for a recording under the new name
    /// before the replay test can run.
    /// </summary>
    public static string Recording => Path.Combine(StageFlightTests.RecordingsFolder, $"endless_{Seed}.rec");

    /// <summary>Through each side opening a little above its middle (mines and spikes lie low), dipping to the fuel laid in the slice.</summary>
    static void Extend(List<Autopilot.Waypoint> route, EndlessStageController c, ref int seen)
    {
        // The caller keeps seen between frames, so each slice adds its waypoints once. The loop
        // stops at the first slice that has not spawned and takes it up again on a later frame,
        // which keeps the route in chain order.
        for (; seen < c.currentSlices.Count; seen++)
        {
            var slice = c.currentSlices[seen];
            if (!slice.Spawned) return;
            var info = c.currentSliceInfos[seen];
            var at = slice.Transform.Position;
            var points = new List<Autopilot.Waypoint>();
            foreach (var o in info.Openings)
            {
                if (o.Direction is not (Direction.Left or Direction.Right)) continue;
                var p = SliceChain.OpeningPosition(at, o, SliceChain.GridSize);
                // Half the opening's width is added to its position, then 1.5 more. A width of 4
                // with cells of 3.2 gives 6.4 + 1.5 = 7.9 above the opening's position.
                float y = p.Y + o.Width * SliceChain.GridSize * 0.5f + 1.5f;
                // Both shifts of 3 point into the slice: to the right from a left opening, to the
                // left from a right one.
                points.Add(new Autopilot.Waypoint(o.Direction == Direction.Left ? p.X + 3f : p.X - 3f, y, 2f));
            }
            foreach (var fuel in slice.Props!.GetComponentsInChildren<FuelCollectable>()) points.Add(new Autopilot.Waypoint(fuel.Transform.Position.X, fuel.Transform.Position.Y, 1f));
            // Openings and fuel are mixed by X within one slice only, so the pilot meets them from
            // left to right without going back to an earlier slice.
            route.AddRange(points.OrderBy(w => w.X));
        }
    }

    [Fact]
    public void TheAutopilotFliesAnEndlessTryThroughFourSlicesUntilTheTankRunsDry()
    {
        string record = Path.Combine(folder.Path, "endless.rec");
        using (var game = EndlessStageTests.Start(Path.Combine(folder.Path, "data"), Seed, record: record))
        {
            var c = EndlessStageTests.Controller;
            var pilot = StageFlightTests.Pilot;
            // The first waypoint is 5 above the standing pilot, so he lifts off before he heads
            // for an opening.
            var route = new List<Autopilot.Waypoint> { new(pilot.Rigidbody!.Position.X, pilot.Rigidbody.Position.Y + 5f, 1.5f) };
            int seen = 0;
            var autopilot = new Autopilot(game, pilot) { MaxSpeed = 7f };
            int frames = 0;
            // The cap of 7200 steps keeps a try that never ends from hanging the test.
            while (frames < 60 * 120 && c.gameRunning)
            {
                Extend(route, c, ref seen);
                autopilot.Drive(route);
                game.Step();
                frames++;
                if (frames % 30 == 0) output.WriteLine($"{frames} wp {autopilot.WaypointIndex}/{route.Count} p {pilot.Rigidbody.Position} fuel {pilot.CurrentJetPack!.Fuel:F2} armour {pilot.CurrentArmor!.Value:F1} slices {string.Join(" ", c.ChainNames)}");
            }
            autopilot.Release();
            // With the controls released, 120 more steps run before the outcome is read.
            game.Step(120);
            output.WriteLine($"{StageRunSummary.Outcome} {StageRunSummary.Describe()}");
            Assert.Equal(StageRunSummary.Ending.Failed, StageRunSummary.Outcome);
            // The start slice counts too, so five entries mean four joined slices. Index 3 below
            // is therefore the third slice after the start.
            Assert.True(c.currentSlices.Count >= 5, "fewer than four slices after the start");
            Assert.True(pilot.Rigidbody.Position.X > c.currentSlices[3].Transform.Position.X, "the pilot did not fly through three slices after the start");
        }
        // This stands after the using block, so the game is already disposed when its recording is
        // handed on.
        Recordings.KeepWhenReRecording(record, Recording);
    }

    [Fact]
    public void TheRecordedTryReplaysToTheSameChainAndDistanceInTwoProcesses()
    {
        Assert.True(File.Exists(Recording), $"{Recording} is missing; make it with VELL_RERECORD=1");
        var lines = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            // Each run has its own data folder, data0 or data1, so nothing the first run saves can
            // reach the second. No seed is passed beside the recording.
            var (exit, stdout, stderr) = InputReplayTests.RunGame("--replay", Recording, "--headless", "--data", Path.Combine(folder.Path, "data" + run));
            Assert.True(exit == 0, $"exit {exit}: {stdout} {stderr}");
            var line = stdout.Split('\n').Last(l => l.Contains("endless distance", StringComparison.Ordinal));
            output.WriteLine(line);
            // The distance must not start with 0, and the chain must begin with these four names.
            // The pattern is open at its end, so later slices are compared only by the equality of
            // the two lines below.
            Assert.Matches(@"stage endless failed, .*endless distance [1-9][0-9]*, slices start_right corridor_easy corridor_easy corridor_mines", line);
            lines.Add(line);
        }
        Assert.Equal(lines[0], lines[1]);
    }
}
