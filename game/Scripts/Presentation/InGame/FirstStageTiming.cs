using System.Diagnostics;

namespace Vell;

/// <summary>
/// When the process first started a stage (the menu's Play or <c>--stage</c>), when that stage was ready and when a
/// stage was first shown, as Stopwatch timestamps (0: not yet), for the start-up report; they outlive the engine's
/// shutdown, which the report follows. Only the first of each counts.
/// </summary>
public static class FirstStageTiming
{
    public static long Play { get; private set; }
    public static long Ready { get; private set; }
    public static long Shown { get; private set; }

    public static void MarkPlay()
    {
        if (Play == 0) Play = Stopwatch.GetTimestamp();
    }

    /// <summary>The stage started first is ready (a later stage's readiness does not count).</summary>
    public static void MarkReady()
    {
        if (Play != 0 && Ready == 0) Ready = Stopwatch.GetTimestamp();
    }

    public static void MarkShown()
    {
        if (Shown == 0) Shown = Stopwatch.GetTimestamp();
    }

    /// <summary>Milliseconds from the first Play to that stage being ready, or NaN when either is missing.</summary>
    public static double ReadyAfterPlayMs => Play == 0 || Ready == 0 ? double.NaN : Stopwatch.GetElapsedTime(Play, Ready).TotalMilliseconds;
}
