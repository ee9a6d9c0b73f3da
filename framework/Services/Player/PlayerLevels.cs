namespace Tarnwick;

/// <summary>The level table: the experience each level needs.</summary>
[Serializable]
public class PlayerLevels
{
    public PlayerLevel[] ExperiencePerLevel = [];

    public int MaxLevel() => ExperiencePerLevel?.Length ?? 0;

    /// <summary>The entry before <paramref name="level"/>; 1 outside the table.</summary>
    public int ExperienceRequiredForLevel(int level) =>
        level < 1 || level >= MaxLevel() ? 1 : ExperiencePerLevel[level - 1].XPRequired;
}
