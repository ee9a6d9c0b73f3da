namespace Tarnwick;

/// <summary>The schedule section of the framework settings.</summary>
[Serializable]
public class ScheduleControllerServiceSettings
{
    public bool Debug;
}
