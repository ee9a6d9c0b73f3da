using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Serialization;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Bench;

/// <summary>
/// Frame cost of drawing 5,000 sprites (one atlas, four frames, two materials, six sorting orders) with the null
/// device, static and with a tenth of them moving and turning, beside a hand-written minimal batcher doing the
/// same work (same sprites and motion, culled, sorted by the same key, filled into the same vertex layout),
/// interleaved round after round. A full run also times the Raylib device in a hidden window when a display is
/// there (run under xvfb-run without one).
/// </summary>
static class SpriteBenchmark
{
    const int Sprites = 5000;

    public static void Run(bool quick)
    {
        // Warm-up: at least this many frames and this many milliseconds.
        int rounds = quick ? 2 : 8, frames = quick ? 10 : 150, warmUp = quick ? 5 : 1500;
        // A first pass through both kinds of frame, not reported: the tiered JIT finishes the shared code of both
        // sides (the hand batcher's sort included) before either case is timed, so the first case is not the slower.
        if (!quick) Compare("warm-up", 10, 1, 10, 3000, report: false);
        Compare("static", 0, rounds, frames, warmUp);
        Compare("10% moving", 10, rounds, frames, warmUp);
        if (quick) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("raylib  skipped: no display (run under xvfb-run)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "sprite benchmark");
        try
        {
            Console.WriteLine(MeasureDevice(GraphicsMode.Raylib, 120, 600));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Engine and hand batcher in alternating rounds; every <paramref name="movingEvery"/>-th sprite moves (0: none).</summary>
    static void Compare(string name, int movingEvery, int rounds, int frames, int warmUp, bool report = true)
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", Screen = (1280, 720) });
        try
        {
            var frameSprites = BuildScene(movingEvery);
            var hand = new HandBatcher(frameSprites, movingEvery);
            // The previous case's scene is garbage now: collected before timing, so no case pays for the one before it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var system = EngineLoop.GetSubsystem<RenderSystem>()!;
            // Long enough, in frames and in time, for the tiered JIT to reach its optimised code for both.
            long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency * warmUp / 1000;
            for (int i = 0; i < warmUp || Stopwatch.GetTimestamp() < warmUntil; i++)
            {
                EngineHost.Step();
                hand.Frame(1f / 60);
            }

            var engineTimes = new double[rounds * frames];
            var handTimes = new double[rounds * frames];
            long bytes = 0;
            if (report) Console.WriteLine($"Sprites {name}: {Sprites:N0} sprites, null device, {rounds} rounds of {frames} frames each");
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < frames; f++)
                {
                    long start = Stopwatch.GetTimestamp();
                    EngineHost.Step();
                    engineTimes[r * frames + f] = Ticks.Micro(Stopwatch.GetTimestamp() - start) / 1000;
                }
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int f = 0; f < frames; f++)
                {
                    long start = Stopwatch.GetTimestamp();
                    hand.Frame(1f / 60);
                    handTimes[r * frames + f] = Ticks.Micro(Stopwatch.GetTimestamp() - start) / 1000;
                }
                double e = Ticks.Median(engineTimes.AsSpan(r * frames, frames)), h = Ticks.Median(handTimes.AsSpan(r * frames, frames));
                if (report) Console.WriteLine($"  round {r + 1,2}: engine {e,6:F3} ms, hand {h,6:F3} ms, ratio {e / h:F2}");
            }
            if (!report) return;
            double em = Ticks.Median(engineTimes), hm = Ticks.Median(handTimes);
            Console.WriteLine($"  p99: engine {Ticks.Percentile(engineTimes, 0.99):F3} ms, hand {Ticks.Percentile(handTimes, 0.99):F3} ms; " +
                $"engine {system.LastFrameDraws} draws, {system.LastFrameRenderers} sprites drawn, {(double)bytes / (rounds * frames):F0} B/frame; hand {hand.Draws} draws, {hand.Drawn} sprites drawn");
            Console.WriteLine($"sprites {Sprites} {name}: engine {em:F3} ms, hand {hm:F3} ms, ratio {em / hm:F2}");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    static string MeasureDevice(GraphicsMode mode, int warmUp, int frames)
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", Graphics = mode, Screen = (1280, 720) });
        try
        {
            BuildScene(1);
            var system = EngineLoop.GetSubsystem<RenderSystem>()!;
            for (int i = 0; i < warmUp; i++) EngineHost.Step();

            var times = new double[frames];
            long draws = 0, bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                times[i] = Ticks.Micro(Stopwatch.GetTimestamp() - start) / 1000;
                draws += system.LastFrameDraws;
            }
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return $"raylib, all moving: frame median {Ticks.Median(times),6:F2} ms   p99 {Ticks.Percentile(times, 0.99),6:F2} ms   " +
                $"process cpu {cpuMs,6:F2} ms/frame   {(double)draws / frames,5:F1} draws/frame   {system.LastFrameRenderers} sprites drawn   {bytes / frames} B/frame";
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    internal static Vector3 StartPosition(int n) => new(n % 100 * 0.17f - 8.5f, n / 100 * 0.2f - 5f, 0);
    internal static Vector3 StartVelocity(int n) => new(1f + n % 7, (n % 5) * 0.3f, 0);
    internal static int Order(int n) => n % 10 == 0 ? 5 : n % 5;

    static Sprite[] BuildScene(int movingEvery)
    {
        var atlas = Texture2D.Create(64, 64);
        var pixels = new Color32[64 * 64];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i % 64 * 4), (byte)(i / 64 * 4), 160);
        atlas.SetPixels32(pixels);
        var frames = new Sprite[4];
        for (int i = 0; i < 4; i++) frames[i] = Sprite.Create(atlas, new Rect(i % 2 * 32, i / 2 * 32, 32, 32), new Vector2(0.5f, 0.5f), 64);
        var tinted = new Material(Shader.Find("Sprites/Default")!);
        tinted.SetColor("_Color", new Color(1, 0.8f, 0.8f));

        var scene = SceneBuilder.Create("Sprites");
        scene.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        for (int i = 0; i < Sprites; i++)
        {
            int n = i;
            var p = StartPosition(n);
            var o = scene.Object("Sprite").At(p.X, p.Y);
            if (movingEvery > 0 && n % movingEvery == 0)
            {
                var velocity = StartVelocity(n);
                o.Add<Drifter>(d => d.Velocity = velocity);
            }
            o.Add<SpriteRenderer>(r =>
            {
                r.Sprite = frames[n % 4];
                // The tinted tenth draws above the rest, so it batches as one run instead of breaking every other.
                r.SortingOrder = Order(n);
                if (n % 10 == 0) r.SharedMaterial = tinted;
            });
        }
        SceneManager.LoadScene(scene.Build()).FinishNow();
        return frames;
    }
}
