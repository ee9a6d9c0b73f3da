namespace Tarnwick;

/// <summary>
/// Keeps the active quests by kind, records their progress in the quest log of the current progress and reports
/// each quest once as it becomes completed when the game reports a value for its kind. Created by the main
/// controller on first use of its Quests accessor.
/// </summary>
public class QuestsControllerService<P, S> : CoreSettingsService, IProgressAwareService<P, S>
    where P : GameProgress<S>, new()
    where S : GameSession, new()
{
    ProgressController<P, S>? progressController;
    List<Quest> quests = new();
    readonly Dictionary<int, List<Quest>> activeQuestsByType = new();
    readonly List<Quest> activeQuests = new();

    public event Action<Quest>? QuestCompleted;

    /// <summary>The quests of the framework settings.</summary>
    public int AvailableQuests => quests.Count;

    public override void Init() => quests = new List<Quest>(settings.Quests.Quests ?? []);

    public virtual void SetProgressController(ProgressController<P, S> progressController) => this.progressController = progressController;

    QuestLog questLog =>
        (progressController != null ? progressController.CurrentProgress : null)?.QuestLog
        ?? throw new InvalidOperationException("No progress set!");

    /// <summary>The active quests that have an entry in the current quest log, with that entry.</summary>
    public List<(Quest Quest, QuestProgress Progress)> ActiveQuests
    {
        get
        {
            var log = questLog;
            var pairs = new List<(Quest, QuestProgress)>();
            foreach (var quest in activeQuests)
                if (log.GetProgressForQuest(quest.Id) is { } progress) pairs.Add((quest, progress));
            return pairs;
        }
    }

    public void SetActiveQuests(IEnumerable<Quest> quests)
    {
        activeQuestsByType.Clear();
        activeQuests.Clear();
        foreach (var quest in quests)
        {
            if (!activeQuestsByType.TryGetValue(quest.Type, out var ofType)) activeQuestsByType[quest.Type] = ofType = new List<Quest>();
            ofType.Add(quest);
            activeQuests.Add(quest);
        }
        questLog.SetActiveQuests(activeQuests, false);
    }

    /// <summary>Sets (not adds) the value of every open active quest of the kind; one completion report per quest.</summary>
    public void SetValueForQuestsOfType(int type, float value)
    {
        if (!activeQuestsByType.TryGetValue(type, out var ofType)) return;
        var log = questLog;
        foreach (var quest in ofType)
        {
            var progress = log.GetProgressForQuest(quest.Id)
                ?? throw new InvalidOperationException($"The quest \"{quest.Id}\" is active but has no entry in the quest log.");
            if (quest.IsCompleted(progress)) continue;
            progress.Value = value;
            if (quest.IsCompleted(progress)) QuestCompleted?.Invoke(quest);
        }
    }
}
