using Engine;

namespace Vell;

/// <summary>
/// A stat's level bar on the workbench: <see cref="maxValue"/> pips, lit up to the selected level as far as the
/// levels are bought (<see cref="UnlockedIndex"/>) and on sale (<see cref="AvailableIndex"/>).
/// </summary>
public class WorkbenchItemStatBar : Behaviour
{
    public WorkbenchItemStatIncrement? incrementPrefab;
    public int maxValue = 10;
    public int UnlockedIndex;
    public int AvailableIndex = 5;
    public List<WorkbenchItemStatIncrement> increments = new();
    public int value;

    public int MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            UpdateGrid();
        }
    }

    public int Value
    {
        get => value;
        set
        {
            this.value = value;
            UpdateGrid();
        }
    }

    protected override void OnEnable() => UpdateGrid();

    /// <summary>Brings the pips to exactly <see cref="maxValue"/> and gives each its state; nothing while the bar has no pips to show.</summary>
    public void UpdateGrid()
    {
        if (maxValue == 0) return;
        increments.RemoveAll(i => i == null);
        while (increments.Count < maxValue && incrementPrefab != null)
        {
            var pip = Instantiate(incrementPrefab, Transform);
            pip.GameObject.SetActive(true);
            increments.Add(pip);
        }
        while (increments.Count > maxValue)
        {
            var last = increments[^1];
            increments.RemoveAt(increments.Count - 1);
            DestroyImmediate(last.GameObject);
        }
        for (int i = 0; i < increments.Count; i++)
            increments[i].State = StatBarRules.PipState(i, AvailableIndex, UnlockedIndex, value);
    }

    public Feedback Increase()
    {
        var feedback = StatBarRules.IncreaseFeedback(value, maxValue, AvailableIndex, UnlockedIndex);
        if (feedback != Feedback.Success) return feedback;
        value++;
        UpdateGrid();
        return Feedback.Success;
    }

    public Feedback Decrease()
    {
        if (value == 0) return Feedback.MinimumReached;
        value--;
        UpdateGrid();
        return Feedback.Success;
    }

    public void SetMax()
    {
        value = UnlockedIndex;
        UpdateGrid();
    }
}
