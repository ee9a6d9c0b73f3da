using System.Diagnostics;

namespace Vell;

/// <summary>
/// When the process first showed a stage, as a Stopwatch timestamp (0: not yet), for the start-up report; it outlives
/// the engine's shutdown, which the report follows.
/// </summary>
public static class FirstStageTiming
{
    public static long Shown { get; private set; }

    /// <summary>Called when a stage is shown; only the first counts.</summary>
    public static void MarkShown()
    {
        if (Shown == 0) Shown = Stopwatch.GetTimestamp();
    }
}
