using System.Diagnostics;
using Engine.Hosting;
using Tarnwick;
using Vell;

namespace Bench;

/// <summary>
/// Frames of the serpent's fight on stage core_boss, headless: the stage is started as <c>--stage core_boss</c>, the fight
/// begun at once with the pilot waiting on the start platform, and 6 s of the cannon phase and 10 s with both arms are
/// timed frame by frame, with the bytes each frame allocates after the first second (the physics library's own
/// bytes left out, as the engine's allocation checks do).
/// </summary>
static class SerpentBenchmark
{
    const string StageId = "core_boss";

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "bench-serpent-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { StartScene = StageStarter.SceneName, PersistentDataPath = data, FrameDelta = 1f / 60f, Seed = 50 };
        options.GameOptions.Add(new StageLaunch(StageId));
        var times = new List<double>();
        long bytes = 0;
        int measured = 0;
        EngineHost.Start(options);
        try
        {
            for (int i = 0; i < 1200 && !GameControllerBase.GameShown; i++) EngineHost.Step();
            var serpent = Engine.EngineObject.FindObjectOfType<SerpentBoss>() ?? throw new InvalidOperationException($"{StageId} has no serpent.");
            serpent.Begin();
            for (int frame = 0; frame < 16 * 60; frame++)
            {
                if (frame == 6 * 60) serpent.transition(SerpentBoss.Phase.Both);
                long before = GC.GetAllocatedBytesForCurrentThread() - Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes;
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes - before;
                // The first second (and the first second after the switch) pays for first runs.
                if (frame < 60 || (frame >= 6 * 60 && frame < 7 * 60)) continue;
                times.Add(us);
                bytes += allocated;
                measured++;
            }
        }
        finally
        {
            EngineHost.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        times.Sort();
        double median = times[times.Count / 2];
        double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(0.99 * times.Count) - 1)];
        Console.WriteLine($"boss serpent frame: {median:F1} µs median, {p99:F1} µs p99, {bytes / (double)measured:F0} B per frame ({measured} frames of the fight)");
    }
}
