using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Vell;

namespace Bench;

/// <summary>
/// Loading and placing endless slices while flying, headless on the null device: the pilot is put at the last exit
/// again and again, and every frame from the trigger until the new slice has spawned is timed. A load's figure is its
/// slowest frame, the stall a player would feel.
/// </summary>
static class EndlessBenchmark
{
    const int Slices = 40;
    const int Seed = 4242;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "bench-endless-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { StartScene = StageStarter.SceneName, PersistentDataPath = data, Screen = (1280, 720) };
        options.GameOptions.Add(new StageLaunch(EndlessStageController.StageId));
        options.GameOptions.Add(new EndlessSeed(Seed));
        EngineHost.Start(options);
        try
        {
            for (int frame = 0; frame < 1200 && !(StageController.Instance is EndlessStageController { gameRunning: true }); frame++) EngineHost.Step();
            if (StageController.Instance is not EndlessStageController controller) throw new InvalidOperationException("The endless stage did not start.");
            var pilot = MainController.Game!.PlayerCharacter!;
            var worst = new List<double>();
            for (int i = 0; i < Slices; i++)
            {
                int before = controller.currentSlices.Count;
                double slowest = 0;
                pilot.Rigidbody!.Position = new Vector2(controller.nextExitPosition.X, controller.nextExitPosition.Y);
                pilot.Rigidbody.LinearVelocity = Vector2.Zero;
                pilot.Transform.Position = controller.nextExitPosition;
                for (int frame = 0; frame < 60; frame++)
                {
                    long start = Stopwatch.GetTimestamp();
                    EngineHost.Step();
                    slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (controller.currentSlices.Count > before && controller.currentSlices[^1].Spawned) break;
                }
                worst.Add(slowest);
            }
            // The first loads also pay for the code's first run.
            var later = worst.Skip(5).OrderBy(t => t).ToList();
            Console.WriteLine($"endless slice load: {later[later.Count / 2]:F2} ms median, {later[^1]:F2} ms max ({later.Count} slices after {worst.Count - later.Count} warm-up ones; the slowest frame of each)");
        }
        finally
        {
            EngineHost.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
