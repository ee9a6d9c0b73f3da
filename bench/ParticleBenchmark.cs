/*
 * Builds a one-camera, one-emitter scene in code, loads it and steps the engine by hand, so each
 * measured frame is one call to EngineHost.Step. Run goes through warm-up frames first, then times
 * each frame and takes the thread's allocation counter before and after the whole loop. The lowest
 * live count seen is printed with the timings, so a reader can tell whether the load held. The
 * host is shut down even when a step throws.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;
using Engine.Serialization;

namespace Bench;

/// <summary>
/// Frame cost of 10,000 live particles (one system at its cap, reborn as they die, with gravity, colour and size
/// over lifetime and drag), updated and drawn with the null device; prints ms per frame and bytes per frame.
/// </summary>
static class ParticleBenchmark
{
    const int Particles = 10_000, WarmUp = 120, Frames = 600;

    public static void Run()
    {
        Console.WriteLine($"Particles: {Particles:N0} live particles in one system, {Frames} frames after {WarmUp} warm-up frames, null device");
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", Screen = (1280, 720) });
        try
        {
            var s = SceneBuilder.Create("Particles");
            s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 12);
            s.Object("Fountain").At(0, -4).Add<ParticleSystem>(p =>
            {
                p.Main.MaxParticles = Particles;
                p.Main.StartLifetime = new MinMaxCurve(1.5f, 2.5f);
                p.Main.StartSpeed = new MinMaxCurve(6f, 9f);
                p.Main.StartSize = new MinMaxCurve(0.1f, 0.3f);
                p.Main.GravityModifier = 0.6f;
                p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
                // Lifetimes average about 2 s, so 8000 births a second would sustain about 16,000
                // particles. That is above the cap of 10,000, so the cap decides the live count;
                // lowering the rate below about 5000 would stop filling it.
                p.Emission.RateOverTime = 8000f;
                p.Shape.ShapeType = ParticleShapeType.Cone;
                p.Shape.Angle = 30f;
                p.ColorOverLifetime.Enabled = true;
                var fade = new Gradient();
                fade.SetKeys([new GradientColorKey(Color.Yellow, 0), new GradientColorKey(Color.Red, 1)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
                p.ColorOverLifetime.Color = fade;
                p.SizeOverLifetime.Enabled = true;
                p.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0.2f));
                p.LimitVelocityOverLifetime.Enabled = true;
                p.LimitVelocityOverLifetime.Limit = 100f;
                p.LimitVelocityOverLifetime.Drag = 0.2f;
            });
            SceneManager.LoadScene(s.Build()).FinishNow();
            // The lookup has to follow FinishNow, because it searches the loaded scene for the
            // system whose count is read each frame.
            var system = FindSystem();
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();

            var times = new double[Frames];
            // Taken after the times array is created, so the array's own bytes stay out of the
            // per-frame figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int minLive = int.MaxValue;
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                EngineHost.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                minLive = Math.Min(minLive, system.ParticleCount);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(times);
            // The times are sorted by now, so with 600 frames the index is 594 - 1 = 593: six
            // frames were slower than the printed p99.
            Console.WriteLine($"particles null  frame mean {times.Average(),6:F2} ms   p99 {times[(int)(Frames * 0.99) - 1],6:F2} ms   " +
                $"{minLive:N0} live at least   {bytes / Frames} B/frame");
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    static ParticleSystem FindSystem() => EngineObject.FindObjectOfType<ParticleSystem>()!;
}
