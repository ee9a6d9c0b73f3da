/*
 * Covers the path from a chest's tier and quality to its contents. `ChestRandomInfo` supplies the
 * amounts and chances, `ItemProvider.IndexFromPropabilities` turns a draw into an index, and
 * `GetChestInfo` puts the drops together. The parameters and the index rule are checked exactly,
 * the rolled chests by range and frequency over many rolls. Those rolls start from fixed seeds, so
 * the frequencies repeat from run to run.
 */
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>What a chest of a tier and quality may hold, and the roll that fills it.</summary>
public sealed class ChestRollTests
{
    [Theory]
    [InlineData(0, Quality.Common, 10, 2, new[] { Quality.Common })]
    [InlineData(2, Quality.Epic, 30, 4, new[] { Quality.Epic, Quality.Rare })]
    [InlineData(1, Quality.Legendary, 30, 5, new[] { Quality.Legendary, Quality.Epic, Quality.Rare })]
    [InlineData(5, Quality.None, 30, 1, new[] { Quality.Rare })]
    [InlineData(3, Quality.Rare, 30, 3, new[] { Quality.Rare })]
    public void TheRollParametersFollowTierAndQuality(int tier, Quality quality, int gold, int additional, Quality[] guaranteed)
    {
        var r = ChestRandomInfo.GetChestRandomInfo(new QualiTier(tier, quality));
        Assert.Equal(new QualiTier(tier, quality), r.QualiTier);
        Assert.Equal(1, r.GuaranteedGoldDrops);
        Assert.Equal(gold, r.GoldMinAmount);
        // The variable part equals the minimum, so amounts run from the minimum to twice that: 30
        // gives 30 to 60.
        Assert.Equal(gold, r.GoldVariable);
        Assert.Equal(additional, r.AdditionalDrops);
        Assert.Equal(guaranteed, r.GuaranteedItemDrops);
        Assert.Equal(0.5f, r.AdditionalItemChance);
        Assert.Equal([0.6f, 0.3f, 0.1f], r.QualityChances);
        // Companions are possible only from tier 1 on.
        Assert.Equal(tier == 0 ? [ItemType.Jetpack, ItemType.Armor] : [ItemType.Jetpack, ItemType.Armor, ItemType.Companion], r.PossibleItemTypes);
    }

    /// <summary>
    /// The numbers are read as a running sum, not as shares that add up to one. With 0, 0.3, 1 a
    /// draw up to 0.3 gives tier 1 and the rest tier 2, as the closing 1 catches what is left. The
    /// lower tier's share falls from 0.5 for common through 0.4 and 0.3 to 0.2 for legendary; tiers
    /// 0 and 1 have none.
    /// </summary>
    [Theory]
    [InlineData(0, Quality.Epic, new[] { 1f, 0, 0, 0, 0, 0 })]
    [InlineData(1, Quality.Legendary, new[] { 0, 1f, 0, 0, 0, 0 })]
    [InlineData(2, Quality.Common, new[] { 0, 0.5f, 1, 0, 0, 0 })]
    [InlineData(2, Quality.Epic, new[] { 0, 0.3f, 1, 0, 0, 0 })]
    [InlineData(5, Quality.Legendary, new[] { 0, 0, 0, 0, 0.2f, 1 })]
    [InlineData(4, Quality.Rare, new[] { 0, 0, 0, 0.4f, 1, 0 })]
    public void TheTierBelowTakesASmallerShareForBetterQualitiesFromTierTwoOn(int tier, Quality quality, float[] chances)
    {
        var r = ChestRandomInfo.GetChestRandomInfo(new QualiTier(tier, quality));
        Assert.Equal(chances.Length, r.TierChances.Length);
        for (int i = 0; i < chances.Length; i++) Assert.Equal(chances[i], r.TierChances[i], 5);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void ATierOutsideZeroToFiveIsRefused(int tier) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ChestRandomInfo.GetChestRandomInfo(new QualiTier(tier, Quality.Common)));

    /// <summary>
    /// The comparison includes equality, so a draw of 0 picks index 0 even when its chance is 0,
    /// and 0.3 still belongs to index 1. When the sum never reaches the draw, as 0.2 + 0.2 against
    /// 0.5, or when there are no chances, the result is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.3f, 1f }, 0f, 0)]
    [InlineData(new[] { 0f, 0.3f, 1f }, 0.3f, 1)]
    [InlineData(new[] { 0f, 0.3f, 1f }, 0.31f, 2)]
    [InlineData(new[] { 0.6f, 0.3f, 0.1f }, 0.6f, 0)]
    [InlineData(new[] { 0.6f, 0.3f, 0.1f }, 0.61f, 1)]
    [InlineData(new[] { 0.6f, 0.3f, 0.1f }, 1f, 2)]
    [InlineData(new[] { 0.2f, 0.2f }, 0.5f, 0)]
    [InlineData(new float[0], 0.5f, 0)]
    public void AnIndexIsTheFirstWhoseRunningSumReachesTheDraw(float[] chances, float draw, int index) =>
        Assert.Equal(index, ItemProvider.IndexFromPropabilities(chances, draw));

    static IEnumerable<ChestInfo> Rolls(QualiTier qualiTier, int count)
    {
        // As this is an iterator, the seed is set when enumeration begins and not when `Rolls` is
        // called. Other draws made inside the consuming loop would shift the sequence.
        Rng.InitState(4511);
        for (int i = 0; i < count; i++) yield return ItemProvider.GetChestInfo(qualiTier);
    }

    [Fact]
    public void ATierTwoEpicChestHoldsItsGoldItsTwoGuaranteedPartsAndFourMoreDrops()
    {
        var additionalTiers = new List<int>();
        int parts = 0, withNone = 0;
        foreach (var chest in Rolls(new QualiTier(2, Quality.Epic), 3000))
        {
            Assert.Equal(new QualiTier(2, Quality.Epic), chest.QualiTier);
            // One gold drop, two guaranteed parts and four additional drops, in that order; the
            // checks by position below depend on it.
            Assert.Equal(7, chest.Drops.Count);
            Assert.InRange(Assert.IsType<DropGold>(chest.Drops[0]).GoldAmount, 30, 60);
            var epic = Assert.IsType<DropItemPart>(chest.Drops[1]).ItemPart!;
            var rare = Assert.IsType<DropItemPart>(chest.Drops[2]).ItemPart!;
            Assert.Equal(new QualiTier(2, Quality.Epic), epic.QualiTier);
            Assert.Equal(new QualiTier(2, Quality.Rare), rare.QualiTier);
            foreach (var drop in chest.Drops.Skip(3))
            {
                if (drop is DropGold gold)
                {
                    Assert.InRange(gold.GoldAmount, 30, 60);
                    continue;
                }
                var part = Assert.IsType<DropItemPart>(drop).ItemPart!;
                Assert.InRange(part.Slot, 0, 2);
                // The three quality chances give the indices 0 to 2, which are taken directly as
                // `Quality` values.
                Assert.InRange((int)part.QualiTier.Quality, 0, 2);
                additionalTiers.Add(part.QualiTier.Tier);
                parts++;
                if (part.QualiTier.Quality == Quality.None) withNone++;
            }
        }
        // Half the additional drops are parts; of those about 30 % come a tier lower and the quality index is used as it is.
        Assert.InRange(parts / (3000f * 4), 0.47f, 0.53f);
        Assert.All(additionalTiers, t => Assert.InRange(t, 0, 2));
        Assert.InRange(additionalTiers.Count(t => t == 1) / (float)parts, 0.27f, 0.33f);
        Assert.InRange(additionalTiers.Count(t => t == 2) / (float)parts, 0.67f, 0.73f);
        // The first quality chance is 0.6 and its index 0 means `Quality.None`, so about 60 % of
        // the additional parts carry no quality.
        Assert.InRange(withNone / (float)parts, 0.57f, 0.63f);
    }

    [Fact]
    public void GoldReachesBothEndsOfItsRangeAndATierZeroChestRollsOnlyJetpackAndArmourParts()
    {
        var gold = new HashSet<int>();
        var kinds = new HashSet<ItemType>();
        var slots = new HashSet<int>();
        foreach (var chest in Rolls(new QualiTier(0, Quality.Legendary), 2000))
            foreach (var drop in chest.Drops)
            {
                if (drop is DropGold g) gold.Add(g.GoldAmount);
                else
                {
                    var part = ((DropItemPart)drop).ItemPart!;
                    kinds.Add(part.Type);
                    slots.Add(part.Slot);
                }
            }
        // A legendary chest of tier 0 has 25 as minimum and as variable part, so all 26 amounts
        // from 25 to 50 must turn up, both ends included.
        Assert.Equal(Enumerable.Range(25, 26), gold.Order());
        // Sorting makes the sets comparable, since a hash set promises no order.
        Assert.Equal([ItemType.Jetpack, ItemType.Armor], kinds.Order());
        Assert.Equal([0, 1, 2], slots.Order());
    }

    [Fact]
    public void TheDevelopmentChestHoldsGoldAGuaranteedRarePartAndOneMoreDrop()
    {
        var r = ChestRandomInfo.GetTestChestRandomInfo();
        Assert.Equal(new QualiTier(0, Quality.Common), r.QualiTier);
        // A single tier chance leaves tier 0 as the only outcome.
        Assert.Equal([1f], r.TierChances);
        Rng.InitState(4512);
        for (int i = 0; i < 200; i++)
        {
            var chest = ItemProvider.GetTestChestInfo();
            Assert.Equal(3, chest.Drops.Count);
            Assert.InRange(Assert.IsType<DropGold>(chest.Drops[0]).GoldAmount, 5, 15);
            Assert.Equal(new QualiTier(0, Quality.Rare), Assert.IsType<DropItemPart>(chest.Drops[1]).ItemPart!.QualiTier);
            // The third drop may be gold or a part, and only a part has a tier to check.
            if (chest.Drops[2] is DropItemPart extra) Assert.Equal(0, extra.ItemPart!.QualiTier.Tier);
        }
    }

    [Fact]
    public void APartRollWithoutPossibleKindsIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => ItemProvider.RandomizeItemPartDrop(new ChestRandomInfo()));
}
