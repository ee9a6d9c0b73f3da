using System.Diagnostics;
using Vell.Tests;

namespace Bench;

/// <summary>
/// Every stage the campaign lists, flown headless by the random pilot for a number of game minutes each (errors do
/// not stop it), and one line over all of them: the errors and the process's peak working set. A stage whose heap
/// grew by more than a tenth after its first game minute, or that logged errors, fails the run; a failed stage's
/// input is kept beside the benchmark (soak-failures/) to replay.
/// </summary>
static class SoakBenchmark
{
    public static int Run(float minutes, int? seed)
    {
        var stages = Soak.CampaignStages();
        string keep = Path.Combine(AppContext.BaseDirectory, "soak-failures");
        int errors = 0;
        bool grew = false;
        double gameMinutes = 0;
        foreach (var stage in stages)
        {
            int stageSeed = seed ?? Random.Shared.Next(1, 1_000_000);
            var result = Soak.FlyStage(stage, stageSeed, minutes, keep, goOnAfterErrors: true);
            Console.WriteLine(result.Summary());
            Console.WriteLine("  heap MB by game minute: " + string.Join(" ", result.HeapMinutes.Select(b => Soak.Mb(b).ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
            foreach (var error in result.Errors.Take(3)) Console.WriteLine("  " + error.Split('\n')[0]);
            if (result.Recording != null) Console.WriteLine("  " + result.ReplayHint());
            errors += result.Errors.Count;
            grew |= result.Growth > 0.10;
            gameMinutes += result.GameSeconds / 60;
        }
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        Console.WriteLine($"soak {stages.Count} stages, {gameMinutes:0.#} game minutes: {errors} errors, peak {Soak.Mb(process.PeakWorkingSet64):F0} MB");
        return errors == 0 && !grew ? 0 : 1;
    }
}
