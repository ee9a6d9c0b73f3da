using System.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Tarnwick;
using Vell;

namespace Bench;

/// <summary>
/// Frames of stage mine_01 in flight, headless: the game started as <c>--stage mine_01</c> replays the checked-in
/// landing recording, and every frame from the run's start (the first input) to the landing is timed.
/// </summary>
static class FlightBenchmark
{
    const string StageId = "mine_01";

    public static void Run()
    {
        var file = TestPaths.InRepository("tests", "Vell.Tests", "Recordings", StageId + "_landing.rec");
        var recording = InputRecording.Load(file);
        var data = Path.Combine(Path.GetTempPath(), "bench-flight-" + Guid.NewGuid().ToString("N"));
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
        EngineHost.Start(options);
        try
        {
            for (int frame = 0; frame < recording.Frames; frame++)
            {
                bool flying = GameControllerBase.GameStarted && !GameControllerBase.IsGameOver && Engine.Time.TimeScale > 0f;
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                if (flying) times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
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
        var steady = times.Skip(Math.Min(60, times.Count / 2)).OrderBy(t => t).ToList();
        double median = steady[steady.Count / 2];
        double p99 = steady[Math.Min(steady.Count - 1, (int)Math.Ceiling(0.99 * steady.Count) - 1)];
        Console.WriteLine($"pilot flight frame: {median:F1} µs median, {p99:F1} µs p99 ({steady.Count} frames of {StageId} in flight)");
    }
}
