namespace Tarnwick;

/// <summary>Base of the saved progress record: the version-notes bookkeeping and the achievement hooks.</summary>
[Serializable]
public class GameProgressBase : ISynchronizable
{
    /// <summary>Set when an achievement entry changed; cleared after a completed save.</summary>
    public static bool AchievementProgressChanged;

    public string? LastVersionOpened;
    public List<Change>? VersionChangesSeen = new();

    /// <summary>The saved achievement entries; a record that tracks achievements returns its list.</summary>
    public virtual List<AchievementProgress>? Achievements => null;

    /// <summary>The record's player, for code that does not know the record's session type.</summary>
    public virtual DefaultPlayer? CurrentPlayer => null;

    public virtual void Synchronize(ISynchronizable with)
    {
    }

    /// <summary>Stores the achievement's state, replacing the first entry with its id or appending one.</summary>
    public void UpdateAchievement(Achievement achievement)
    {
        var achievements = Achievements ?? throw new InvalidOperationException("This progress record keeps no achievements.");
        var entry = new AchievementProgress(achievement);
        int index = achievements.FindIndex(a => a.Id == entry.Id);
        if (index >= 0) achievements[index] = entry;
        else achievements.Add(entry);
        AchievementProgressChanged = true;
    }

    /// <summary>Marks the first entry with <paramref name="id"/> as confirmed by the platform.</summary>
    public void SetAchievementSynced(string id)
    {
        var achievements = Achievements ?? throw new InvalidOperationException("This progress record keeps no achievements.");
        var entry = achievements.Find(a => a.Id == id);
        if (entry == null) return;
        entry.Synced = true;
        AchievementProgressChanged = true;
    }
}
