namespace Tarnwick;

/// <summary>
/// One scheduled item of the saved schedule: due a delay after its creation, not counting the time it spent
/// paused. Times are on the device's local clock (<see cref="LocalClock"/>).
/// </summary>
[Serializable]
public class Scheduled
{
    public const string EventKeyPaused = "twk_scheduled_paused";
    public const string EventKeyResumed = "twk_scheduled_resumed";

    TimeSpan scheduledAfter;
    DateTime createdAt;
    TimeSpan duration;
    bool paused;
    DateTime pausedAt;
    TimeSpan pauseDuration;

    /// <summary>Due at <paramref name="dueAt"/>.</summary>
    public Scheduled(DateTime dueAt)
    {
        createdAt = LocalClock.Now;
        scheduledAfter = dueAt - createdAt;
    }

    /// <summary>Due <paramref name="seconds"/> from now.</summary>
    public Scheduled(double seconds)
    {
        createdAt = LocalClock.Now;
        scheduledAfter = TimeSpan.FromSeconds(seconds);
    }

    public TimeSpan Duration { get => duration; set => duration = value; }

    public bool IsPaused => paused;

    /// <summary>The time still to go; negative once overdue.</summary>
    TimeSpan remaining(DateTime now) => scheduledAfter - ((paused ? pausedAt : now) - createdAt - pauseDuration);

    public DateTime ScheduledAt
    {
        get
        {
            var now = LocalClock.Now;
            return now + remaining(now);
        }
    }

    public double GetRemainingSeconds() => remaining(LocalClock.Now).TotalSeconds;

    /// <summary>The share of the delay still to go, 0 to 1; 0 for an item due at once.</summary>
    public float GetRemaining()
    {
        double total = scheduledAfter.TotalSeconds;
        if (total == 0) return 0f;
        return (float)Math.Clamp(GetRemainingSeconds() / total, 0, 1);
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        pausedAt = LocalClock.Now;
        EventManager.Post(EventKeyPaused, this);
    }

    public void Resume()
    {
        if (!paused) return;
        pauseDuration += LocalClock.Now - pausedAt;
        paused = false;
        EventManager.Post(EventKeyResumed, this);
    }
}
