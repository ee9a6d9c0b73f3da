using Engine;

namespace Tarnwick;

/// <summary>Turns a template into an item of a quality: better qualities multiply damage and armour and add boni.</summary>
public class ItemModifier
{
    static readonly Bonus[] bonusCandidates = [Bonus.Health, Bonus.Energy];

    public Item Modify(RawItem rawItem, Quality quality)
    {
        var item = new Item(rawItem) { Quality = quality };
        float multiplier = 1f;
        switch (quality)
        {
            case Quality.Superior: addRandomBoni(item, 1); multiplier = 1.2f; break;
            case Quality.Rare: addRandomBoni(item, 2); multiplier = 1.4f; break;
            case Quality.Legendary: addRandomBoni(item, 3); multiplier = 1.7f; break;
        }
        item.BaseDamage *= multiplier;
        item.BaseDamage.Round();
        item.BaseArmor = MathF.Round(item.BaseArmor * multiplier, MidpointRounding.ToEven);
        return item;
    }

    /// <summary>At most one bonus of each candidate kind, so never more than two, each worth 1 to 3.</summary>
    static void addRandomBoni(Item item, int count)
    {
        var candidates = new List<Bonus>(bonusCandidates);
        for (int given = 0; candidates.Count > 0 && given < count; given++)
        {
            var bonus = candidates[Rng.Range(0, candidates.Count)];
            item.AddBonus(bonus, Rng.Range(1, 4));
            candidates.Remove(bonus);
        }
    }
}
