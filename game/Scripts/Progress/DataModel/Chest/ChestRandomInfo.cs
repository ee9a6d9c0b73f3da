namespace Vell;

/// <summary>What a chest of one tier and quality may hold: the parameters its roll draws from.</summary>
public class ChestRandomInfo
{
    public QualiTier QualiTier;
    public int GuaranteedGoldDrops;
    public int GoldMinAmount;
    public int GoldVariable;
    public Quality[] GuaranteedItemDrops = [];
    public int AdditionalDrops;
    /// <summary>0 to 1: the chance that an additional drop is a part rather than gold.</summary>
    public float AdditionalItemChance;
    /// <summary>One probability per quality index (0 is <see cref="Quality.None"/>).</summary>
    public float[] QualityChances = [];
    public ItemType[] PossibleItemTypes = [];
    /// <summary>One probability per tier index.</summary>
    public float[] TierChances = [];
    public int GoldMinAmountBase;
    public int GoldVariableBase;

    public const int TierCount = 6;

    /// <summary>The parameters of a chest of that tier (0 to 5) and quality.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A tier outside 0 to 5.</exception>
    public static ChestRandomInfo GetChestRandomInfo(QualiTier qualiTier)
    {
        int t = qualiTier.Tier, q = (int)qualiTier.Quality;
        if (t < 0 || t >= TierCount) throw new ArgumentOutOfRangeException(nameof(qualiTier), t, "A chest's tier runs from 0 to 5.");
        var tierChances = new float[TierCount];
        tierChances[t] = 1f;
        if (t >= 2) tierChances[t - 1] = (q + 1) * -0.1f + 0.7f;
        int gold = (t + q) * 5 + 5;
        return new ChestRandomInfo
        {
            QualiTier = qualiTier,
            GuaranteedGoldDrops = 1,
            GoldMinAmount = gold,
            GoldVariable = gold,
            AdditionalItemChance = 0.5f,
            AdditionalDrops = q + 1,
            QualityChances = [0.6f, 0.3f, 0.1f],
            TierChances = tierChances,
            GuaranteedItemDrops = qualiTier.Quality switch
            {
                Quality.Common => [Quality.Common],
                Quality.Rare => [Quality.Rare],
                Quality.Epic => [Quality.Epic, Quality.Rare],
                Quality.Legendary => [Quality.Legendary, Quality.Epic, Quality.Rare],
                _ => [Quality.Rare],
            },
            PossibleItemTypes = t == 0 ? [ItemType.Jetpack, ItemType.Armor] : [ItemType.Jetpack, ItemType.Armor, ItemType.Companion],
        };
    }

    /// <summary>The fixed parameters of the development chest.</summary>
    public static ChestRandomInfo GetTestChestRandomInfo() => new()
    {
        QualiTier = new QualiTier(0, Quality.Common),
        GuaranteedGoldDrops = 1,
        GoldMinAmount = 5,
        GoldVariable = 10,
        GuaranteedItemDrops = [Quality.Rare],
        AdditionalDrops = 1,
        AdditionalItemChance = 0.5f,
        QualityChances = [0.6f, 0.3f, 0.1f],
        PossibleItemTypes = [ItemType.Jetpack, ItemType.Armor],
        TierChances = [1f],
    };
}
