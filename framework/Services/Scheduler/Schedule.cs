namespace Tarnwick;

/// <summary>The saved, time-ordered list of scheduled items, paused ones last.</summary>
[Serializable]
public class Schedule
{
    List<Scheduled> allScheduled = new();
    DateTime timestamp = LocalClock.Now;

    public List<Scheduled> All => allScheduled;

    public DateTime Timestamp => timestamp;
}
