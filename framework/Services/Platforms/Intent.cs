namespace Tarnwick.Platforms;

/// <summary>The activity the platform asks the game to open.</summary>
public readonly struct Intent(string activityId)
{
    public string ActivityId { get; } = activityId;
}
