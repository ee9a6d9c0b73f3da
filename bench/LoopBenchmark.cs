using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Serialization;

namespace Bench;

/// <summary>
/// Frame cost of the engine loop with 1,000 behaviours moving 1,000 transforms (headless), beside a plain
/// loop doing the same arithmetic over arrays.
/// </summary>
static class LoopBenchmark
{
    public const float Wall = 10f;
    const int Objects = 1000, WarmUp = 300, Frames = 3000;
    const float FrameDelta = 1f / 60;

    static Vector3 StartVelocity(int i) => new(1f + i % 7, 0, 0);

    public static FrameStats Engine()
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "no-content", FrameDelta = FrameDelta });
        try
        {
            var scene = SceneBuilder.Create("Movers");
            for (int i = 0; i < Objects; i++)
            {
                var velocity = StartVelocity(i);
                scene.Object("Mover").At(0, i * 0.01f).Add<Mover>(m => m.Velocity = velocity);
            }
            SceneManager.LoadScene(scene.Build()).FinishNow();
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();
            return Measure("engine", () => EngineHost.Step());
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    public static FrameStats Plain()
    {
        var positions = new Vector3[Objects];
        var velocities = new Vector3[Objects];
        for (int i = 0; i < Objects; i++)
        {
            positions[i] = new Vector3(0, i * 0.01f, 0);
            velocities[i] = StartVelocity(i);
        }
        void Frame()
        {
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i] + velocities[i] * FrameDelta;
                if (MathF.Abs(p.X) > Wall) velocities[i].X = -velocities[i].X;
                positions[i] = p;
            }
        }
        for (int i = 0; i < WarmUp; i++) Frame();
        return Measure("plain arrays", Frame);
    }

    static FrameStats Measure(string name, Action frame)
    {
        var times = new double[Frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new FrameStats(name, times, (double)bytes / Frames);
    }
}
