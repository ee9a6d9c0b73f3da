namespace Tarnwick;

/// <summary>The saved state of one achievement, kept in the progress record's achievement list.</summary>
[Serializable]
public class AchievementProgress
{
    public string Id = "";
    public float CurrentValue;
    public bool Completed;
    public bool Synced;
}
