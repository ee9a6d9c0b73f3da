using Tarnwick;

namespace Vell;

/// <summary>The game's progress controller: the play time of unfinished runs and the reset that keeps achievements and lifetime counters.</summary>
public class ProgressController : ProgressController<VellGameProgress, VellGameSession>
{
    static ProgressController() => VellGameProgress.RegisterSavedTypes();

    /// <summary>Adds the current run's recorded real duration and scaled play time to the lifetime counters.</summary>
    public void AddTime()
    {
        var progress = CurrentProgress;
        if (progress?.CurrentSession is { } session) progress.OverallSession?.AddSessionTime(session);
    }

    /// <summary>
    /// A new record for the slot that keeps the five lifetime counters and the achievement entries, made current
    /// and saved. It is initialised before it is handed out: the slot cache gives it back without a reload.
    /// </summary>
    public Task ResetProgressKeepAchievements(int slot)
    {
        var old = CurrentProgress;
        var fresh = new VellGameProgress { OverallSession = new VellGameSession() };
        if (old?.OverallSession is { } lifetime)
        {
            fresh.OverallSession.Coins = lifetime.Coins;
            fresh.OverallSession.KillCount = lifetime.KillCount;
            fresh.OverallSession.FuelCollected = lifetime.FuelCollected;
            fresh.OverallSession.DistanceTravelled = lifetime.DistanceTravelled;
            fresh.OverallSession.Deaths = lifetime.Deaths;
        }
        if (old != null) fresh.Achievements.AddRange(old.Achievements);
        fresh.Initialize();
        CurrentProgress = fresh;
        ProgressSlots[slot] = fresh;
        return SaveProgress(slot);
    }

    public Task ResetCurrentProgressKeepAchievements() => ResetProgressKeepAchievements(currentSlot);
}
