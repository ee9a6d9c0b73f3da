namespace Tarnwick;

// Fields the save codec reads and writes by reflection; their behaviour is added with the classes that use them.
#pragma warning disable CS0169

/// <summary>Progress of the active quests by quest id, saved with the progress record.</summary>
[Serializable]
public class QuestLog
{
    Dictionary<string, QuestProgress>? _activeQuestsProgressById;
}
