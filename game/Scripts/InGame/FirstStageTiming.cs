using System.Diagnostics;
using Engine;

namespace Vell;

/// <summary>When the first stage of the run was shown, as a Stopwatch timestamp (0: not yet), for the start-up report.</summary>
public static class FirstStageTiming
{
    public static long Shown { get; private set; }

    /// <summary>Called when a stage is shown; only the first counts.</summary>
    public static void MarkShown()
    {
        if (Shown == 0) Shown = Stopwatch.GetTimestamp();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Shown = 0;
}
