using System.Diagnostics;
using Engine.Hosting;
using Tarnwick;
using Vell;

namespace Bench;

/// <summary>
/// Time to load and ready a story stage headless over the game's content, as the loading screen drives the stage
/// controller: from <c>LoadLevel</c> until the game is ready. Each load is in a freshly started engine (the content
/// read again); the first also pays for the code's first run and is the headline, the median of the later ones follows.
/// </summary>
static class StageBenchmark
{
    const string StageId = "mine_01";
    const int Loads = 9;

    public static void Run()
    {
        var times = new List<double>();
        for (int i = 0; i < Loads; i++) times.Add(LoadOnce());
        var later = times.Skip(1).OrderBy(t => t).ToList();
        double median = later[later.Count / 2];
        // The first load is what a player waits for; the later ones show the cost once the code has run.
        Console.WriteLine($"stage {StageId} first load: {times[0]:F1} ms (target 150 ms)");
        Console.WriteLine($"stage {StageId} later loads: {median:F1} ms median of {later.Count}, each in a fresh engine, slowest {later[^1]:F1} ms");
    }

    static double LoadOnce()
    {
        var data = Path.Combine(Path.GetTempPath(), "bench-stages-" + Guid.NewGuid().ToString("N"));
        EngineHost.Start(new HostOptions { StartScene = "", PersistentDataPath = data, Screen = (1280, 720) });
        try
        {
            var stage = StageManager.Instance.FindStage(StageId) ?? throw new InvalidOperationException($"The content has no stage '{StageId}'.");
            var start = Stopwatch.GetTimestamp();
            var controller = StageController.GetOrCreate();
            controller.ResetProgress();
            var load = controller.LoadLevel(stage);
            for (int frame = 0; frame < 600 && !load.IsCompleted; frame++) EngineHost.Step();
            load.GetAwaiter().GetResult();
            controller.StageReady();
            for (int frame = 0; frame < 600 && !GameControllerBase.GameReady; frame++) EngineHost.Step();
            if (!GameControllerBase.GameReady) throw new InvalidOperationException($"The stage '{StageId}' did not become ready.");
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        finally
        {
            EngineHost.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
