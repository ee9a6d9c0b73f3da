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
/// Frame cost of drawing 5,000 moving, turning sprites (one atlas, four frames, two materials, six sorting orders):
/// with the null device, and with the Raylib device in a hidden window when a display is there (run under
/// xvfb-run without one). Reports the frame's time on the main thread, the process CPU time per frame (with a
/// software GL this includes the driver's rasteriser threads) and draw calls per frame.
/// </summary>
static class SpriteBenchmark
{
    const int Sprites = 5000, WarmUp = 120, Frames = 600;

    public static void Run()
    {
        Console.WriteLine($"Sprites: {Sprites:N0} moving sprites, {Frames} frames after {WarmUp} warm-up frames, 1280 x 720");
        Console.WriteLine(Measure(GraphicsMode.Null));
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
            Console.WriteLine(Measure(GraphicsMode.Raylib));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static string Measure(GraphicsMode mode)
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", Graphics = mode, Screen = (1280, 720) });
        try
        {
            BuildScene();
            var system = EngineLoop.GetSubsystem<RenderSystem>()!;
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();

            var times = new double[Frames];
            long draws = 0, bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                draws += system.LastFrameDraws;
            }
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(times);
            return $"{(mode == GraphicsMode.Null ? "null" : "raylib"),-7} frame mean {times.Average(),6:F2} ms   p99 {times[(int)(Frames * 0.99) - 1],6:F2} ms   " +
                $"process cpu {cpuMs,6:F2} ms/frame   {(double)draws / Frames,5:F1} draws/frame   {system.LastFrameRenderers} sprites drawn   {bytes / Frames} B/frame";
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    static void BuildScene()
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
            var velocity = new Vector3(1f + n % 7, (n % 5) * 0.3f, 0);
            scene.Object("Sprite").At(n % 100 * 0.17f - 8.5f, n / 100 * 0.2f - 5f).Add<Drifter>(d => d.Velocity = velocity).Add<SpriteRenderer>(r =>
            {
                r.Sprite = frames[n % 4];
                r.SortingOrder = n % 5;
                // The tinted tenth draws above the rest, so it batches as one run instead of breaking every other.
                if (n % 10 == 0)
                {
                    r.SharedMaterial = tinted;
                    r.SortingOrder = 5;
                }
            });
        }
        SceneManager.LoadScene(scene.Build()).FinishNow();
    }
}
