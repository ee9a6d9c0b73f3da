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
