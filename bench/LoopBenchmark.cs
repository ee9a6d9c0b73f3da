using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Serialization;

namespace Bench;

/// <summary>
/// Frame cost of the engine loop with N behaviours moving N transforms that each carry a sprite renderer
/// (headless, no camera, so nothing is drawn), beside a plain loop doing the same arithmetic over arrays.
/// The two run interleaved, round after round, in one process with the game's JIT settings.
/// </summary>
static class LoopBenchmark
{
    public const float Wall = 10f;
    const float FrameDelta = 1f / 60;

    static Vector3 StartVelocity(int i) => new(1f + i % 7, 0, 0);

    public static void Run(bool quick)
    {
        // Warm-up: at least this many frames and this many milliseconds.
        int rounds = quick ? 2 : 12, frames = quick ? 20 : 400, warmUp = quick ? 10 : 2000;
        foreach (int objects in new[] { 1000, 10000 })
            RunSize(objects, rounds, frames, warmUp);
    }

    static void RunSize(int objects, int rounds, int frames, int warmUp)
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", FrameDelta = FrameDelta });
        try
        {
            var texture = Texture2D.CreateSolid(8, 8, Color.White, "dot");
            var sprite = Sprite.Create(texture);
            var scene = SceneBuilder.Create("Movers");
            for (int i = 0; i < objects; i++)
            {
                var velocity = StartVelocity(i);
                scene.Object("Mover").At(0, i * 0.01f).Add<Mover>(m => m.Velocity = velocity).Add<SpriteRenderer>(r => r.Sprite = sprite);
            }
            SceneManager.LoadScene(scene.Build()).FinishNow();

            var plain = new PlainMovers(objects);
            // Long enough, in frames and in time, for the tiered JIT to reach its optimised code for both.
            long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency * warmUp / 1000;
            for (int i = 0; i < warmUp || Stopwatch.GetTimestamp() < warmUntil; i++)
            {
                EngineHost.Step();
                plain.Frame();
            }

            var engineTimes = new double[rounds * frames];
            var plainTimes = new double[rounds * frames];
            long bytes = 0;
            Console.WriteLine($"Loop: {objects:N0} behaviours moving {objects:N0} transforms with sprite renderers, {rounds} rounds of {frames} frames each");
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < frames; f++)
                {
                    long start = Stopwatch.GetTimestamp();
                    EngineHost.Step();
                    engineTimes[r * frames + f] = Ticks.Micro(Stopwatch.GetTimestamp() - start);
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int f = 0; f < frames; f++)
                {
                    long start = Stopwatch.GetTimestamp();
                    plain.Frame();
                    plainTimes[r * frames + f] = Ticks.Micro(Stopwatch.GetTimestamp() - start);
                }
                double e = Ticks.Median(engineTimes.AsSpan(r * frames, frames)), p = Ticks.Median(plainTimes.AsSpan(r * frames, frames));
                Console.WriteLine($"  round {r + 1,2}: engine {e,8:F1} µs, plain {p,8:F1} µs, ratio {e / p:F2}");
            }
            double em = Ticks.Median(engineTimes), pm = Ticks.Median(plainTimes);
            Console.WriteLine($"  p99: engine {Ticks.Percentile(engineTimes, 0.99):F1} µs, plain {Ticks.Percentile(plainTimes, 0.99):F1} µs; engine {(double)bytes / (rounds * frames):F0} B/frame");
            Console.WriteLine($"loop {objects} objects: engine {em:F1} µs, plain {pm:F1} µs, ratio {em / pm:F2}");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    sealed class PlainMovers
    {
        readonly Vector3[] positions, velocities;

        public PlainMovers(int n)
        {
            positions = new Vector3[n];
            velocities = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                positions[i] = new Vector3(0, i * 0.01f, 0);
                velocities[i] = StartVelocity(i);
            }
        }

        // The arrays in locals, as a hand-written loop would hold them.
        public void Frame()
        {
            var pos = positions;
            var vel = velocities;
            for (int i = 0; i < pos.Length; i++)
            {
                var p = pos[i] + vel[i] * FrameDelta;
                if (MathF.Abs(p.X) > Wall) vel[i].X = -vel[i].X;
                pos[i] = p;
            }
        }
    }
}
