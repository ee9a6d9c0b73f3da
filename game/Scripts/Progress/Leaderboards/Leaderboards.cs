using Engine;

namespace Vell;

/// <summary>A best time waiting to be posted for a stage.</summary>
public readonly record struct UpdateLeaderboardData(StageInfo? stageInfo, int timeInMilliseconds);

/// <summary>
/// The stage-time leaderboard panel: the stage whose boards it holds. Callers check that the platform's leaderboard
/// service is supported first; the boards themselves come with the results screen's work.
/// </summary>
public class Leaderboards : Behaviour
{
    static StageInfo? currentStage;

    /// <summary>The stage the panel's boards belong to; none before the first.</summary>
    public static StageInfo? CurrentStage => currentStage;

    /// <summary>The boards of a stage without posting.</summary>
    public Task ShowLeaderboard(StageInfo stageInfo)
    {
        resetStateIfNeeded(stageInfo);
        return Task.CompletedTask;
    }

    /// <summary>Posts the best time when it is above 0, then the boards of its stage.</summary>
    public Task ShowLeaderboard(UpdateLeaderboardData? leaderboardData)
    {
        if (leaderboardData is not { timeInMilliseconds: > 0, stageInfo: { } stage }) return Task.CompletedTask;
        resetStateIfNeeded(stage);
        return Task.CompletedTask;
    }

    static void resetStateIfNeeded(StageInfo stageInfo)
    {
        if (currentStage != stageInfo) currentStage = stageInfo;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => currentStage = null;
}
