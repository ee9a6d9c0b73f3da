namespace Tarnwick;

// Fields the save codec reads and writes by reflection; their behaviour is added with the classes that use them.
#pragma warning disable CS0414

/// <summary>Experience and level of the player, saved with the progress.</summary>
[Serializable]
public class ExperienceInfo
{
    public float Experience;
    public float PreviousLevelsExperience;
    public int Level;
    public float BaseFactor = 10f;
    public float LevelFactor = 5f;
    [NonSerialized]
    Action<ExperienceInfo>? didLevelUpDelegate;

    public void SetDidLevelUpDelegate(Action<ExperienceInfo>? callback) => didLevelUpDelegate = callback;
}
