/*
 * Defines what a quest asks for, while the value reached lives in a QuestProgress kept in the
 * quest log. QuestsControllerService groups active quests by Type, writes reported values into
 * that progress and calls IsCompleted before and after the write, so a completion is reported
 * once.
 */
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>A quest definition: a kind chosen by the game, a target value and how a reported value must compare to it.</summary>
public class Quest : DataAsset
{
    public int type;
    public float startingValue;
    public float targetValue = 1f;
    public QuestFulfillmentCondition fulfillmentCondition = QuestFulfillmentCondition.Equal;
    public int repeatCount = 1;
    public string title = "";
    public string description = "";
    [NonSerialized]
    public QuestProgress? QuestProgress;

    /// <summary>
    /// Saved progress is keyed by the asset name, so a renamed quest gets a new, empty entry.
    /// </summary>
    public string Id => Name;
    public int Type => type;
    public float StartingValue { get => startingValue; set => startingValue = value; }
    public float TargetValue { get => targetValue; set => targetValue = value; }
    public int RepeatCount { get => repeatCount; set => repeatCount = value; }
    public string LocalizedTitle => title;
    public string LocalizedDescription => description;

    public bool IsCompleted(QuestProgress progress)
    {
        // Equal compares floats exactly: with target 3, a reported 4 leaves the quest open.
        float v = progress.Value, t = targetValue;
        return fulfillmentCondition switch
        {
            QuestFulfillmentCondition.Equal => v == t,
            QuestFulfillmentCondition.Lesser => v < t,
            QuestFulfillmentCondition.LesserOrEqual => v <= t,
            QuestFulfillmentCondition.Greater => v > t,
            QuestFulfillmentCondition.GreaterOrEqual => v >= t,
            _ => false,
        };
    }

    /// <summary>
    /// The entry starts at value 0; startingValue is not applied here.
    /// </summary>
    public QuestProgress GetEmptyQuestProgress() => new(Id);
}
