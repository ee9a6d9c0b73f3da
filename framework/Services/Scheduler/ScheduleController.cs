namespace Tarnwick;

/// <summary>
/// Hands out the scheduled items of the current progress's schedule as they fall due. The list is kept in due
/// order with paused items last; the main controller steps it every frame, and it looks at the list only when
/// the next unpaused item's due time has come, on unscaled time. Created on first use of the Schedule accessor.
/// </summary>
public class ScheduleController<P, S> : CoreSettingsService, IProgressAwareService<P, S>, IUpdatableService, IEventListener
    where P : GameProgress<S>, new()
    where S : GameSession, new()
{
    Schedule? schedule;
    ProgressController<P, S>? progressController;
    const double MinimumInterval = 1e-6;

    double timeInterval;
    bool debug;

    /// <summary>An item fell due (and was removed); the flag tells whether it was handled by <see cref="Simulate"/>.</summary>
    public event Action<Scheduled, bool>? ScheduledHandled;
    public event Action<Scheduled>? ScheduledAdded;

    public List<Scheduled> AllScheduled => schedule?.All ?? [];

    /// <summary>Seconds until the next due check.</summary>
    public double TimeInterval => timeInterval;

    public override void Init()
    {
        debug = settings.Schedule.Debug;
        ListenToPauses();
    }

    /// <summary>
    /// Registers for the items' pause and resume events on the running bus. Every set-up of the hub replaces the
    /// bus, so the hub registers the scheduler again then; without it a paused item would stay in place and hold
    /// back every item behind it.
    /// </summary>
    public void ListenToPauses()
    {
        EventManager.AddListener(Scheduled.EventKeyPaused, this);
        EventManager.AddListener(Scheduled.EventKeyResumed, this);
    }

    public virtual void onEventReceived<T>(T sender, string key)
    {
        if (sender is not Scheduled scheduled || schedule == null) return;
        schedule.All.Remove(scheduled);
        if (key == Scheduled.EventKeyPaused)
        {
            schedule.All.Add(scheduled);
            recomputeInterval();
        }
        else if (key == Scheduled.EventKeyResumed) Add(scheduled);
    }

    public virtual void SetProgressController(ProgressController<P, S> progressController)
    {
        this.progressController = progressController;
        var progress = progressController.CurrentProgress ?? throw new InvalidOperationException("No progress set!");
        schedule = progress.Schedule;
        foreach (var scheduled in schedule.All.ToArray()) ScheduledAdded?.Invoke(scheduled);
        recomputeInterval();
    }

    /// <summary>Inserts in due order, before the first item due at the same time or later; a paused item goes last.</summary>
    public void Add(Scheduled scheduled)
    {
        if (schedule == null) return;
        var all = schedule.All;
        int index = 0;
        if (scheduled.IsPaused) index = all.Count;
        else
        {
            var due = scheduled.ScheduledAt;
            while (index < all.Count && all[index].ScheduledAt < due) index++;
        }
        all.Insert(index, scheduled);
        if (debug) Log.Debug($"Scheduled at {scheduled.ScheduledAt:O}, {all.Count} in the schedule.");
        ScheduledAdded?.Invoke(scheduled);
        recomputeInterval();
    }

    public virtual void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (schedule == null || schedule.All.Count == 0 || timeInterval <= 0) return;
        timeInterval -= unscaledDeltaTime;
        if (timeInterval > 0) return;
        timeInterval = unscaledDeltaTime;
        processDue(false);
    }

    /// <summary>Hands out every item due now, marked as simulated.</summary>
    public void Simulate() => processDue(true);

    void processDue(bool isSimulating)
    {
        if (schedule == null) return;
        var all = schedule.All;
        var now = LocalClock.Now;
        while (all.Count > 0)
        {
            var first = all[0];
            if (first.ScheduledAt > now) break;
            all.RemoveAt(0);
            ScheduledHandled?.Invoke(first, isSimulating);
        }
        recomputeInterval();
    }

    void recomputeInterval()
    {
        if (schedule == null) return;
        foreach (var scheduled in schedule.All)
        {
            if (scheduled.IsPaused) continue;
            // An item already due still gets a positive interval: at zero or below the step would never look again.
            timeInterval = Math.Max((scheduled.ScheduledAt - LocalClock.Now).TotalSeconds, MinimumInterval);
            return;
        }
    }
}
