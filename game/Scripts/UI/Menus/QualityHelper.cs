/*
 * Maps an item quality to its display colour with a switch over four shared static fields; a value
 * that isn't listed, even one outside the enum, gets Common.
 */
using Engine;

namespace Vell;

/// <summary>The main colour of each item quality.</summary>
public class QualityHelper : Behaviour
{
    public static Color Common = new(0.8f, 0.8f, 0.8f, 1f);
    public static Color Rare = new(0.3f, 0.55f, 1f, 1f);
    public static Color Epic = new(0.7f, 0.35f, 0.95f, 1f);
    public static Color Legendary = new(1f, 0.7f, 0.15f, 1f);

    public static Color ColorForQuality(Quality quality) => quality switch
    {
        Quality.Legendary => Legendary,
        Quality.Epic => Epic,
        Quality.Rare => Rare,
        _ => Common,
    };
}
