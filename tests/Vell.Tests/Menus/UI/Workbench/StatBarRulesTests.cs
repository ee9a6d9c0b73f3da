/*
 * Pins down the arithmetic behind the workbench's level bars with plain numbers, so no game host
 * is needed. Most tests call the static StatBarRules for a pip's state, the answer to a step up
 * and the next price, the last on shop items built by Tiers. The final one checks the inset that
 * centres a row of items.
 */
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The level bar's pip states, its answers to a step, the next price with the "max" rule, and the row inset.</summary>
public sealed class StatBarRulesTests
{
    /// <summary>
    /// Each array is one level's price: its first amount is in coins and any further ones in gems,
    /// so [300, 5] costs 300 coins and 5 gems.
    /// </summary>
    static ShopInventoryItem Tiers(params int[][] tiers)
    {
        var item = new ShopInventoryItem("jet_speed") { IsMultiPurchase = true };
        foreach (var tier in tiers)
        {
            var values = new ShopInventoryItemValues();
            for (int i = 0; i < tier.Length; i++) values.Values.Add(new ShopInventoryItemValue { CurrencyId = i == 0 ? "coins" : "gems", Amount = tier[i] });
            item.PurchaseValues.Add(values);
        }
        return item;
    }

    // A = Active, I = Inactive, L = Locked, U = Unavailable; pip i of ten.
    [Theory]
    [InlineData(5, 2, 2, "AAALLLUUUU")]
    [InlineData(5, 2, 0, "AIILLLUUUU")]
    [InlineData(5, 5, 3, "AAAAIIUUUU")]
    [InlineData(0, 0, 0, "AUUUUUUUUU")]
    [InlineData(10, 10, 10, "AAAAAAAAAA")]
    public void PipsAreLitUpToTheSelectedLevelAsFarAsTheyAreBoughtAndOnSale(int available, int unlocked, int value, string expected)
    {
        // Pip i stands for level i, so pip 0 is lit even at level 0. With 5 on sale, 5 bought and
        // 3 selected, pips 0 to 3 are active, 4 and 5 inactive, and 6 to 9 unavailable.
        var states = string.Concat(Enumerable.Range(0, 10).Select(i => StatBarRules.PipState(i, available, unlocked, value) switch
        {
            IncrementState.Active => 'A',
            IncrementState.Inactive => 'I',
            IncrementState.Locked => 'L',
            _ => 'U',
        }));
        Assert.Equal(expected, states);
    }

    /// <summary>
    /// Several limits can be met at once, and the order decides: at 5 of 10 with 5 on sale and 5
    /// bought the answer is Unavailable, not NeedsUnlock.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 5, 2, Feedback.NeedsUnlock)]
    [InlineData(5, 10, 5, 5, Feedback.Unavailable)]
    [InlineData(10, 10, 10, 10, Feedback.MaximumReached)]
    [InlineData(1, 10, 5, 3, Feedback.Success)]
    [InlineData(0, 10, 0, 0, Feedback.Unavailable)]
    public void AStepUpChecksTheMaximumThenTheTiersOnSaleThenTheBoughtLevels(int value, int max, int available, int unlocked, Feedback expected) =>
        Assert.Equal(expected, StatBarRules.IncreaseFeedback(value, max, available, unlocked));

    [Fact]
    public void TheNextPriceIsTheFirstValueOfTheTierAfterTheBoughtOnesAndMinusOneWhenAllAreBought()
    {
        var item = Tiers([50], [100], [300, 5], [400], [800]);
        Assert.Equal(50, StatBarRules.NextCost(item, 0));
        // A tier of coins and a second currency shows its first amount only.
        Assert.Equal(300, StatBarRules.NextCost(item, 2));
        // Five bought levels use up the five tiers, so there is no next price; a missing item
        // gives the same -1.
        Assert.Equal(-1, StatBarRules.NextCost(item, 5));
        Assert.Equal(-1, StatBarRules.NextCost(null, 0));
    }

    /// <summary>
    /// The inset is half the free width: 5 / 2 = 2.5 becomes 2, while 7 / 2 = 3.5 becomes 4 and 3 /
    /// 2 = 1.5 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(1000f, 600f, 200)]
    [InlineData(605f, 600f, 2)]
    [InlineData(607f, 600f, 4)]
    [InlineData(603f, 600f, 2)]
    [InlineData(600f, 600f, 0)]
    public void TheRowIsCentredWithHalvesRoundedToEven(float viewport, float view, int inset) =>
        Assert.Equal(inset, WorkbenchSectionScreen.CentringInset(viewport, view));
}
