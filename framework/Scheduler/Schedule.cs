namespace Tarnwick;

/// <summary>The saved, time-ordered list of scheduled items.</summary>
[Serializable]
public class Schedule
{
    List<Scheduled> allScheduled = new();
    DateTime timestamp = DateTime.Now;

    public List<Scheduled> All => allScheduled;
}
