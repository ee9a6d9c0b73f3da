namespace Tarnwick;

/// <summary>A stand-alone saved counter towards a target, counting how often its value changed.</summary>
[Serializable]
public class QuestState
{
    string id;
    int startingValue;
    int value;
    int targetValue = 1;
    int completeCount;

    public QuestState(string id) => this.id = id;

    public string Id => id;
    public int StartingValue { get => startingValue; set => startingValue = value; }

    /// <summary>Writing a different value counts one completion.</summary>
    public int Value
    {
        get => value;
        set
        {
            if (value == this.value) return;
            this.value = value;
            completeCount++;
        }
    }

    public int TargetValue { get => targetValue; set => targetValue = value; }
    public bool Completed => value == targetValue;
    public int CompleteCount => completeCount;

    public void SetCompleted() => Value = targetValue;
}
