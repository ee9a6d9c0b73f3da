namespace Vell;

/// <summary>How the last stage run of the process ended, for the game's exit line.</summary>
public static class StageRunSummary
{
    public enum Ending
    {
        None = 0,
        Flying = 1,
        Landed = 2,
        Failed = 3,
        Died = 4,
    }

    public static string? StageId { get; private set; }
    public static Ending Outcome { get; private set; }

    public static void Record(string? stageId, Ending outcome)
    {
        StageId = stageId;
        Outcome = outcome;
    }

    /// <summary>", stage ID landed" (or failed, died, flying); empty when no stage ran.</summary>
    public static string Describe() => StageId == null || Outcome == Ending.None ? "" : $", stage {StageId} {Outcome.ToString().ToLowerInvariant()}";

    // Cleared when a host starts, not when it shuts down: the exit line is written after the shutdown.
    [Engine.EngineStartup(Engine.StartupPhase.BeforeFirstScene)]
    internal static void Clear() => Record(null, Ending.None);
}
