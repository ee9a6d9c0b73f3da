namespace Tarnwick;

/// <summary>The saved, time-ordered list of scheduled items.</summary>
[Serializable]
public class Schedule
{
    List<Scheduled> allScheduled = new();
#pragma warning disable RS0030 // A saved record's creation time is a calendar time.
    DateTime timestamp = DateTime.Now;
#pragma warning restore RS0030

    public List<Scheduled> All => allScheduled;
}
