using System.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Tarnwick;
using Vell;

namespace Bench;

/// <summary>
/// Frames of a boss fight, headless: the game started as <c>--stage ID</c> replays the boss stage's checked-in
/// recording, and every frame of the run (from its first input to its end) is timed and its allocations counted;
/// the first second is left out of both, as it pays for the code's first run, and so are the physics library's own
/// bytes, as the engine's allocation checks do. One row of <see cref="Bosses"/> per boss.
/// </summary>
static class BossBenchmark
{
    /// <summary>The bosses by the name the command line gives: their stage and the recording that fights them.</summary>
    public static readonly (string Name, string StageId, string Recording)[] Bosses =
    [
        ("factory", "mine_boss", "mine_boss_beaten.rec"),
        ("totem", "jungle_boss", "jungle_boss_beaten.rec"),
        ("serpent", "core_boss", "core_boss_beaten.rec"),
        ("squid", "kingdom_boss", "kingdom_boss_beaten.rec"),
    ];

    public static string Names => string.Join(", ", Bosses.Select(b => b.Name));

    /// <summary>Runs the named boss; false when no row has that name.</summary>
    public static bool Run(string name)
    {
        int row = Array.FindIndex(Bosses, b => b.Name == name);
        if (row < 0) return false;
        var (_, stageId, recordingName) = Bosses[row];
        var file = TestPaths.InRepository("tests", "Vell.Tests", "Recordings", recordingName);
        var recording = InputRecording.Load(file);
        var data = Path.Combine(Path.GetTempPath(), "bench-boss-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            StartScene = StageStarter.SceneName,
            PersistentDataPath = data,
            ReplayInput = recording,
            FrameDelta = recording.FrameDelta,
            Seed = recording.Seed,
        };
        options.GameOptions.Add(new StageLaunch(stageId));
        var times = new List<double>(recording.Frames);
        var bytes = new List<long>(recording.Frames);
        EngineHost.Start(options);
        try
        {
            for (int frame = 0; frame < recording.Frames; frame++)
            {
                bool running = GameControllerBase.GameStarted && !GameControllerBase.IsGameOver && Engine.Time.TimeScale > 0f;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes;
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                double elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes - allocated;
                if (!running) continue;
                times.Add(elapsed);
                bytes.Add(allocated);
            }
        }
        finally
        {
            EngineHost.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        if (times.Count == 0) throw new InvalidOperationException($"The recording {file} never started a run of {stageId}.");
        int skip = Math.Min(60, times.Count / 2);
        var steady = times.Skip(skip).OrderBy(t => t).ToList();
        double median = steady[steady.Count / 2];
        double p99 = steady[Math.Min(steady.Count - 1, (int)Math.Ceiling(0.99 * steady.Count) - 1)];
        var steadyBytes = bytes.Skip(skip).ToList();
        long perFrame = steadyBytes.Sum() / steadyBytes.Count;
        int allocating = steadyBytes.Count(b => b > 0);
        Console.WriteLine($"boss {name} frame: {median:F1} µs median, {p99:F1} µs p99, {perFrame} B per frame after the first second " +
            $"({steady.Count} frames of {stageId}, {allocating} of them allocating)");
        return true;
    }
}
