/*
 * Times two toolkit operations in one engine session without content: borrowing and returning
 * pooled components, then forecasting a shot at a target. Each is run untimed first, so first-call
 * and fill costs stay out of the figures, and then timed as one block whose total is divided by
 * the number of operations. Cycle does the cache work for both the warm-up and the timed run,
 * using one array that Run allocates beforehand.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Tarnwick;

namespace Bench;

/// <summary>
/// The framework's gameplay toolkit on the hot paths: a cache of 200 projectiles handing out and taking back all of
/// them, and aim forecasts against a moving target with a wall check; time per operation and bytes allocated.
/// </summary>
static class ToolkitBenchmark
{
    const int Instances = 200, Rounds = 2000, Forecasts = 200_000;

    /// <summary>
    /// Has no behaviour of its own, so the timing shows the cache's work and not the component's.
    /// </summary>
    sealed class Projectile : Behaviour { }

    sealed class ProjectileCache : MonoBehaviourGameObjectCache<Projectile> { }

    public static void Run()
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content" });
        try
        {
            var cache = new GameObject("cache").AddComponent<ProjectileCache>();
            cache.Prefab = new GameObject("projectile").AddComponent<Projectile>();
            cache.PrefillSize = Instances;
            EngineHost.Step();
            var held = new Projectile[Instances];
            // 50 untimed rounds make 10,000 hand-outs and returns, so objects the cache still has
            // to create are made before the byte count starts.
            Cycle(cache, held, 50);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Cycle(cache, held, Rounds);
            // The divisor is 2,000 x 200 = 400,000 pairs, so the result covers one hand-out plus
            // one return.
            double ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / (Rounds * (double)Instances);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"cache of {Instances}: {ns:F0} ns per hand-out and return, {bytes} B allocated over {Rounds * Instances} cycles");

            var wall = new GameObject("wall") { Layer = 10 };
            wall.Transform.Position = new Vector3(0, 3.1f, 0);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.2f);
            var body = new GameObject("target").AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            var target = body.GameObject.AddComponent<PredictableTarget>();
            target.Rigidbody = body;
            // The mask is a bit set of layers: bit 10 selects the layer the wall was given above.
            // Changing one without the other takes the wall out of the check.
            target.blockingMask = 1 << 10;
            // Twenty equal samples give the target a uniform history before any forecast is asked
            // for.
            for (int i = 0; i < 20; i++) target.AddData(new Vector2(0, 1));
            EngineHost.Step();
            int solved = 0;
            for (int i = 0; i < 1000; i++) if (target.GetShootDirectionForecast(new Vector2(10, i % 7), 2, out _)) solved++;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            // i % 7 cycles the second coordinate through 0 to 6, so the calls do not all repeat
            // one case; counting successes gives each result a use.
            for (int i = 0; i < Forecasts; i++) if (target.GetShootDirectionForecast(new Vector2(10, i % 7), 2, out _)) solved++;
            ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Forecasts;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"aim forecast with wall check: {ns:F0} ns each, {bytes} B allocated over {Forecasts} ({solved} solved)");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    /// <summary>
    /// Takes held.Length objects before returning any, so the cache must have all of them out at
    /// once; returns go in reverse, the last one taken first.
    /// </summary>
    static void Cycle(ProjectileCache cache, Projectile[] held, int rounds)
    {
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < held.Length; i++) held[i] = cache.GetObject();
            for (int i = held.Length - 1; i >= 0; i--) cache.ReturnObject(held[i]);
        }
    }
}
