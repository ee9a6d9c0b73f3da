namespace Vell;

/// <summary>How one pip of a stat's level bar looks.</summary>
public enum IncrementState
{
    None = 0,
    Unavailable = 1,
    Locked = 2,
    Active = 3,
    Inactive = 4,
}

/// <summary>The answer of a level bar to a step up or down.</summary>
public enum Feedback
{
    Success = 0,
    NeedsUnlock = 1,
    Unavailable = 2,
    MinimumReached = 3,
    MaximumReached = 4,
}

/// <summary>The rules both level bars share: the next price, the state of a pip and the answer to a step.</summary>
public static class StatBarRules
{
    /// <summary>The first amount of the tier after the bought ones, or -1 when every tier is bought or nothing sells the stat.</summary>
    public static int NextCost(Tarnwick.ShopInventoryItem? shopItem, int unlockedIndex)
    {
        if (shopItem == null || unlockedIndex < 0 || unlockedIndex >= shopItem.PurchaseValues.Count) return -1;
        var values = shopItem.PurchaseValues[unlockedIndex].Values;
        return values.Count > 0 ? values[0].Amount : 0;
    }

    /// <summary>Pip i: unavailable past the levels on sale, locked past the bought ones, inactive past the selected one.</summary>
    public static IncrementState PipState(int i, int availableIndex, int unlockedIndex, int value) =>
        i > availableIndex ? IncrementState.Unavailable
        : i > unlockedIndex ? IncrementState.Locked
        : i > value ? IncrementState.Inactive
        : IncrementState.Active;

    /// <summary>The answer to a step up from <paramref name="value"/>; the tier check comes before the bought check.</summary>
    public static Feedback IncreaseFeedback(int value, int maxValue, int availableIndex, int unlockedIndex) =>
        value == maxValue ? Feedback.MaximumReached
        : value == availableIndex ? Feedback.Unavailable
        : value == unlockedIndex ? Feedback.NeedsUnlock
        : Feedback.Success;
}

/// <summary>A pip of a level bar: it shows one state.</summary>
public interface IStatBarPip
{
    IncrementState State { get; set; }
}

/// <summary>
/// A level bar: <see cref="maxValue"/> pips made from its screen's pip, lit up to the selected level as far as the
/// levels are bought (<see cref="UnlockedIndex"/>) and on sale (<see cref="AvailableIndex"/>), by <see cref="StatBarRules"/>.
/// </summary>
public abstract class StatBar<TPip> : Engine.Behaviour where TPip : Engine.Behaviour, IStatBarPip
{
    public int maxValue = 10;
    public int UnlockedIndex;
    public int AvailableIndex = 5;
    public List<TPip> increments = new();
    public int value;

    /// <summary>The pip each new one is copied from; none makes no pips.</summary>
    protected abstract TPip? PipPrefab { get; }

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
        var prefab = PipPrefab;
        while (increments.Count < maxValue && prefab != null)
        {
            var pip = Instantiate(prefab, Transform);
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
