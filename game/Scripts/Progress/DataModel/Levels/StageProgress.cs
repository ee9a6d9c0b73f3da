namespace Vell;

/// <summary>The saved result of one stage: the objectives won per slot, the retries before the first win, the hidden stage and the best time.</summary>
[Serializable]
public class StageProgress
{
    /// <summary>The time record that means "not completed".</summary>
    public const float NoRecord = float.MaxValue;

    public StageObjective?[] FulfilledObjectives = new StageObjective?[3];
    public int Retries;
    public bool FoundHiddenStage;
    /// <summary>Best finishing time in seconds.</summary>
    public float TimeRecord = NoRecord;

    public bool Completed => TimeRecord != NoRecord;

    /// <summary>Keeps the smaller time; a NaN record changes nothing.</summary>
    public void UpdateTime(float record)
    {
        if (record < TimeRecord) TimeRecord = record;
    }

    /// <summary>The record in whole milliseconds, truncated toward zero.</summary>
    public TimeSpan TimeRecordTimeSpan => TimeSpan.FromMilliseconds((long)(float)(TimeRecord * 1000f));

    /// <summary>The record in milliseconds rounded up: the leaderboard's value.</summary>
    public int TimeRecordInMilliSeconds => (int)MathF.Ceiling((float)(TimeRecord * 1000f));

    internal bool HasAnyObjective()
    {
        foreach (var objective in FulfilledObjectives)
            if (objective != null) return true;
        return false;
    }
}
