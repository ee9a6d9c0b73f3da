using System.Text.Json;
using Engine;

namespace Tarnwick;

/// <summary>Experience and level of the player, saved with the progress; the level table is shared by the process.</summary>
[Serializable]
public class ExperienceInfo
{
    public const string LevelTableResource = "ExperiencePerLevel";

    public float Experience;
    public float PreviousLevelsExperience;
    public int Level;
    public float BaseFactor = 10f;
    public float LevelFactor = 5f;
    [NonSerialized]
    Action<ExperienceInfo>? didLevelUpDelegate;
    [NonSerialized]
    static PlayerLevels? levels;

    /// <summary>Installs an empty level table when none is loaded yet.</summary>
    public ExperienceInfo() => levels ??= new PlayerLevels();

    /// <summary>Loads the text resource "ExperiencePerLevel" when no table is loaded yet; the argument is not read.</summary>
    /// <exception cref="JsonException">The resource is not a level table.</exception>
    public ExperienceInfo(Engine.ContentSystem.TextAsset? experiencePerLevelList)
    {
        levels ??= JsonSerializer.Deserialize<PlayerLevels>(Engine.ContentSystem.Content.LoadText(LevelTableResource),
            new JsonSerializerOptions { IncludeFields = true }) ?? new PlayerLevels();
    }

    internal static PlayerLevels? Levels
    {
        get => levels;
        set => levels = value;
    }

    public void SetDidLevelUpDelegate(Action<ExperienceInfo>? callback) => didLevelUpDelegate = callback;

    /// <summary>Adds scaled experience (halves to even) and raises the level by at most one; the experience left.</summary>
    public float AddExperience(float added, float percentage = 1f)
    {
        var table = levels ??= new PlayerLevels();
        if (Level >= table.MaxLevel())
        {
            Experience = 0;
            return 0;
        }
        Experience += MathF.Round(added * percentage, MidpointRounding.ToEven);
        int required = table.ExperienceRequiredForLevel(Level);
        if (Experience >= required)
        {
            Level++;
            PreviousLevelsExperience += Experience;
            Experience -= required;
            if (Level == table.MaxLevel()) Experience = 0;
            didLevelUpDelegate?.Invoke(this);
        }
        return Experience;
    }

    public void AddReward(Reward reward) => AddExperience(reward.Experience, 1f);

    public void AddReward(Reward reward, float percentage) => AddExperience(reward.Experience, percentage);

    public void AddReward(RewardComponent rewardComponent) => AddExperience(rewardComponent.Experience, 1f);

    public void AddReward(RewardComponent rewardComponent, float percentage) => AddExperience(rewardComponent.Experience, percentage);

    public float GetTotalExperience() => PreviousLevelsExperience + Experience;

    public float GetPercentage()
    {
        int required = (levels ?? new PlayerLevels()).ExperienceRequiredForLevel(Level);
        return required <= 0 ? 0f : Experience / required;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => levels = null;
}
