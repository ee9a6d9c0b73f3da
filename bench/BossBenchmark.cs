using System.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Tarnwick;
using Vell;

namespace Bench;

/// <summary>
/// Frames of the totem fight, headless: the game started as <c>--stage jungle_boss</c> replays the checked-in beaten
/// recording, and every frame from the fight's start to the totem's crumbling is timed and its allocation counted
/// (the physics library's own left out); the first second pays for the code's first run and is not counted.
/// </summary>
static class BossBenchmark
{
    const string TotemStage = "jungle_boss";

    public static int Run(string name)
    {
        if (name != "totem")
        {
            Console.Error.WriteLine($"Unknown boss '{name}'. Use 'totem'.");
            return 2;
        }
        var file = TestPaths.InRepository("tests", "Vell.Tests", "Recordings", TotemStage + "_beaten.rec");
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
        options.GameOptions.Add(new StageLaunch(TotemStage));
        var times = new List<double>();
        var bytes = new List<long>();
        EngineHost.Start(options);
        try
        {
            TotemBoss? totem = null;
            for (int frame = 0; frame < recording.Frames; frame++)
            {
                if (totem == null) totem = Engine.EngineObject.FindObjectOfType<TotemBoss>();
                bool begun = totem != null && (totem.phase != TotemBoss.Phase.Head || (totem.head != null && totem.head.IsEnabled));
                bool fighting = begun && !totem!.Crumbled && GameControllerBase.Running;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes;
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                double elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (!fighting) continue;
                times.Add(elapsed);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes - allocated);
            }
        }
        finally
        {
            EngineHost.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        if (times.Count <= 60) throw new InvalidOperationException($"The recording {file} never fought the totem.");
        var steady = times.Skip(60).OrderBy(t => t).ToList();
        var steadyBytes = bytes.Skip(60).ToList();
        double median = steady[steady.Count / 2];
        double p99 = steady[Math.Min(steady.Count - 1, (int)Math.Ceiling(0.99 * steady.Count) - 1)];
        long medianBytes = steadyBytes.Order().ElementAt(steadyBytes.Count / 2);
        int allocating = steadyBytes.Count(b => b > 0);
        Console.WriteLine($"boss totem frame: {median:F1} µs median, {p99:F1} µs p99, {medianBytes} B per frame after the first second " +
            $"({steady.Count} frames of the fight; {allocating} of them allocated, {steadyBytes.Sum()} B in all)");
        return 0;
    }
}
