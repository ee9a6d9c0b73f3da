namespace Tarnwick;

/// <summary>Progress of the active quests by quest id, saved with the progress record.</summary>
[Serializable]
public class QuestLog
{
    Dictionary<string, QuestProgress>? _activeQuestsProgressById;

    Dictionary<string, QuestProgress> progressById => _activeQuestsProgressById ??= new Dictionary<string, QuestProgress>();

    /// <summary>A new list of every entry.</summary>
    public List<QuestProgress> ActiveQuestProgresses => new(progressById.Values);

    public QuestProgress? GetProgressForQuest(string questId) => progressById.TryGetValue(questId, out var progress) ? progress : null;

    /// <summary>Adds an empty entry for each quest without one; entries already there keep their values.</summary>
    public void SetActiveQuests(IEnumerable<Quest> quests, bool clearActiveQuests)
    {
        if (clearActiveQuests) _activeQuestsProgressById = null;
        foreach (var quest in quests)
            if (!progressById.ContainsKey(quest.Id)) progressById[quest.Id] = quest.GetEmptyQuestProgress();
    }
}
