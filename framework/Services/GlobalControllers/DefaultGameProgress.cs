namespace Tarnwick;

/// <summary>The framework's binding for a game without types of its own; it keeps the achievement entries.</summary>
[Serializable]
public class DefaultGameProgress : GameProgress<DefaultGameSession>
{
    List<AchievementProgress>? achievements = new();

    public override List<AchievementProgress>? Achievements => achievements ??= new List<AchievementProgress>();
}
