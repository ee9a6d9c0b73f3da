using System.Globalization;

namespace Vell;

/// <summary>How the last stage run of the process went, for the game's exit line: the stage, how it ended, the
/// armour and fuel left and the run time (no paused time).</summary>
public static class StageRunSummary
{
    public enum Ending
    {
        None = 0,
        Flying = 1,
        Landed = 2,
        Failed = 3,
        Died = 4,
        /// <summary>Left for the menu, or started again, while under way.</summary>
        Quit = 5,
        Retried = 6,
        /// <summary>After a run of another stage, this stage is loaded and waits for its first input.</summary>
        Ready = 7,
    }

    public static string? StageId { get; private set; }
    public static Ending Outcome { get; private set; }
    /// <summary>The armour and fuel left, 0 to 1.</summary>
    public static float Armour { get; private set; }
    public static float Fuel { get; private set; }
    /// <summary>Seconds of game time the run was under way.</summary>
    public static float RunTime { get; private set; }
    /// <summary>The stage's boss was beaten in this run.</summary>
    public static bool BossBeaten { get; private set; }

    /// <summary>A boss fight was set up (false) or won (true).</summary>
    public static void RecordBoss(bool beaten) => BossBeaten = beaten;

    public static void Record(string? stageId, Ending outcome)
    {
        StageId = stageId;
        Outcome = outcome;
    }

    /// <summary>A stage became ready: when the process has run another stage before (its next stage, or one chosen in the
    /// menu), the exit line now speaks of this one, unhurt and full, not yet under way. A stage readied again after its
    /// own retry keeps how its run went.</summary>
    public static void MovedOnTo(string stageId)
    {
        if (StageId == null || StageId == stageId) return;
        Record(stageId, Ending.Ready);
        BossBeaten = false;
        Track(1f, 1f, 0f);
    }

    /// <summary>The run's latest state; called every frame of a run and at its end.</summary>
    public static void Track(float armour, float fuel, float runTime)
    {
        Armour = armour;
        Fuel = fuel;
        RunTime = runTime;
    }

    /// <summary>", stage ID landed, armour A %, fuel F %, time T s" (or failed, died, quit, retried, flying, ready), with
    /// ", boss beaten" after how it ended when the run beat the stage's boss; empty when no stage ran.</summary>
    public static string Describe() => StageId == null || Outcome == Ending.None
        ? ""
        : string.Create(CultureInfo.InvariantCulture,
            $", stage {StageId} {Outcome.ToString().ToLowerInvariant()}{(BossBeaten ? ", boss beaten" : "")}, armour {Percent(Armour)} %, fuel {Percent(Fuel)} %, time {RunTime:0.0} s");

    /// <summary>A fraction as a whole percentage; only empty is 0 and only full is 100.</summary>
    public static int Percent(float fraction)
    {
        if (!(fraction > 0f)) return 0;
        if (fraction >= 1f) return 100;
        return Math.Clamp((int)MathF.Round(fraction * 100f, MidpointRounding.AwayFromZero), 1, 99);
    }

    // Cleared when a host starts, not when it shuts down: the exit line is written after the shutdown.
    [Engine.EngineStartup(Engine.StartupPhase.BeforeFirstScene)]
    internal static void Clear()
    {
        Record(null, Ending.None);
        Track(0f, 0f, 0f);
        BossBeaten = false;
    }
}
