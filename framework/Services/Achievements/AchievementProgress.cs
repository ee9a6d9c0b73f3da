/*
 * Copies an achievement's id, value and flags when constructed, so later changes to that
 * achievement do not reach the entry. On loading, AchievementController finds the definition by Id
 * and passes the entry to its Synchronize.
 */
using System.Globalization;

namespace Tarnwick;

/// <summary>The saved state of one achievement, kept in the progress record's achievement list.</summary>
[Serializable]
public class AchievementProgress : ISynchronizable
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

    public virtual void Synchronize(ISynchronizable with)
    {
        // Unlike Achievement.Synchronize, this ignores an Achievement; wrap it in a new
        // AchievementProgress first.
        if (with is not AchievementProgress other) return;
        (Completed, Synced, CurrentValue) = (other.Completed, other.Synced, other.CurrentValue);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Achievement Id={0} CurrentValue={1} Completed={2} Synced={3}", Id, CurrentValue, Completed, Synced);
}
