namespace Tarnwick;

/// <summary>The saved state of one achievement, kept in the progress record's achievement list.</summary>
[Serializable]
public class AchievementProgress
{
    public string Id;
    public float CurrentValue;
    public bool Completed;
    public bool Synced;

    public AchievementProgress(Achievement achievement)
    {
        Id = achievement.Id;
        CurrentValue = achievement.CurrentValue;
        Completed = achievement.Completed;
        Synced = achievement.Synced;
    }
}
