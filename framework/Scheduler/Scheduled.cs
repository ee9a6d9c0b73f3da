namespace Tarnwick;

// Fields the save codec reads and writes by reflection; their behaviour is added with the classes that use them.
#pragma warning disable CS0169

/// <summary>One scheduled item of the saved schedule; times are on the device's local clock.</summary>
[Serializable]
public class Scheduled
{
    TimeSpan scheduledAfter;
    DateTime createdAt;
    TimeSpan duration;
    bool paused;
    DateTime pausedAt;
    TimeSpan pauseDuration;
}
