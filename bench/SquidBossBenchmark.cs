/*
 * Steps the engine once for each frame of a recorded input and reports median, p99 and mean bytes
 * for the frames of the fight. Run passes the recording's frame delta and seed to the host along
 * with the input, so the replay runs under the recorded conditions. A sample is kept only when the
 * run was live as the frame began. The figures are worked out after the engine has shut down and
 * its temporary data folder has been deleted.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Tarnwick;
using Vell;

namespace Bench;

/// <summary>
/// Frames of the squid's fight, headless: the game started as <c>--stage kingdom_boss</c> replays the checked-in
/// beaten recording, and every frame from the run's start to the squid's death is timed, with the bytes it allocated.
/// </summary>
static class SquidBossBenchmark
{
    const string StageId = "kingdom_boss";

    public static void Run()
    {
        var file = TestPaths.InRepository("tests", "Vell.Tests", "Recordings", StageId + "_beaten.rec");
        var recording = InputRecording.Load(file);
        var data = Path.Combine(Path.GetTempPath(), "bench-squid-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            StartScene = StageStarter.SceneName,
            PersistentDataPath = data,
            ReplayInput = recording,
            FrameDelta = recording.FrameDelta,
            Seed = recording.Seed,
        };
        options.GameOptions.Add(new StageLaunch(StageId));
        var times = new List<double>();
        var bytes = new List<long>();
        EngineHost.Start(options);
        try
        {
            for (int frame = 0; frame < recording.Frames; frame++)
            {
                // Read before the step, so the step that starts the run is left out while the one
                // that ends it still counts. A time scale of zero leaves paused frames out.
                bool fighting = GameControllerBase.GameStarted && !GameControllerBase.IsGameOver && Engine.Time.TimeScale > 0f;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                if (!fighting) continue;
                times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
        }
        finally
        {
            EngineHost.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        if (times.Count == 0) throw new InvalidOperationException($"The recording {file} never started a run of {StageId}.");
        // The first second pays for the code's first run.
        int skip = Math.Min(60, times.Count / 2);
        var steady = times.Skip(skip).OrderBy(t => t).ToList();
        double median = steady[steady.Count / 2];
        // Nearest rank in the sorted list: 600 samples give index 593, and the Min keeps the index
        // inside the list.
        double p99 = steady[Math.Min(steady.Count - 1, (int)Math.Ceiling(0.99 * steady.Count) - 1)];
        double perFrame = bytes.Skip(skip).Average();
        Console.WriteLine($"boss squid frame: {median:F1} µs median, {p99:F1} µs p99 ({steady.Count} frames of {StageId} in the fight, {perFrame:F0} B per frame after the first second)");
    }
}
