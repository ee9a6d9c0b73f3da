namespace Tarnwick;

/// <summary>The analytics tracker of this build: records and sends nothing.</summary>
public class TrackerGA : ITracker
{
    public void RegisterWithService() { }

    public void Track(string key, string val) { }

    public void Track(string key, int intVal) { }
}
