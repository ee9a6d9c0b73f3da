/*
 * Finds the cost of a running tween by difference: Measure times plain frames, then the same
 * frames with 2,000 tweens on one host, and the gap is shared among them. The order matters, since
 * the baseline must be taken before any tween exists. The long tweens are then stopped, and
 * starting is timed separately in a loop that never steps the engine.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Tarnwick;

namespace Bench;

/// <summary>
/// Cost of the framework's frame-stepped tweens: 1,000 linear tweens and 1,000 eased ones stepping on hosts, headless,
/// against the same frames without them; and the start cost of one tween (builder, closure, first step).
/// </summary>
static class TweenBenchmark
{
    const int Tweens = 1000, WarmUp = 120, Frames = 2000, Starts = 20000;

    sealed class Host : Behaviour;

    public static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "vell-bench-tweens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = root });
        try
        {
            var host = new GameObject("tweens").AddComponent<Host>();
            var off = Measure("without");
            // The callbacks write to this captured variable, and it is kept alive at the end, so
            // their work has a visible result.
            float sink = 0f;
            for (int i = 0; i < Tweens; i++)
            {
                // The duration of a million is far longer than the 2,120 frames that follow, so
                // the number of running tweens stays constant while they are timed.
                CoroutineTween.CoroutineLinear(host, 1e6f, v => sink = v);
                CoroutineTween.CoroutineCubicInOut(host, 1e6f, v => sink += v);
            }
            var on = Measure("with");
            // A mean of 150 us with tweens and 50 us without gives 100 / 2,000 x 1,000 = 50 ns.
            // The Max stops timing noise from printing a negative cost.
            Console.WriteLine($"tweens: {Math.Max(0, on.Mean - off.Mean) / (2 * Tweens) * 1000:F1} ns per running tween per frame " +
                $"(frame mean {on.Mean:F1} us with {2 * Tweens}, {off.Mean:F1} us without; p99 {on.P99:F1} us with), {on.BytesPerFrame:F0} B/frame");
            host.StopAllRoutines();
            EngineHost.Step();

            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // A zero duration and no engine step in the loop mean that only work done inside the
            // call itself is timed.
            for (int i = 0; i < Starts; i++) CoroutineTween.CoroutineLinear(host, 0f, v => sink = v);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            Console.WriteLine($"tween start: {us / Starts * 1000:F0} ns and {(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Starts:F0} B per zero-length tween started and finished");
            GC.KeepAlive(sink);
        }
        finally
        {
            EngineHost.Shutdown();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Warms up on every call, so the first steps of newly added tweens fall outside the timed
    /// frames.
    /// </summary>
    static FrameStats Measure(string name)
    {
        for (int i = 0; i < WarmUp; i++) EngineHost.Step();
        return FrameStats.Time(name, Frames, _ => EngineHost.Step());
    }
}
