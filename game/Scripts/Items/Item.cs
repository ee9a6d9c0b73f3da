namespace Vell;

/// <summary>An equipment item: its id and kind.</summary>
public class Item
{
    /// <summary>Part ids, grouped by tens per kind; stored as their values.</summary>
    public enum Parts
    {
        Tank = 1,
        Jet = 2,
        Controller = 3,
        Helmet = 10,
        Body = 11,
        Pants = 12,
        Casing = 20,
        Optics = 21,
        Processor = 22,
        Skin = 30,
        Exhaust = 40,
    }

    public string Id = "";
    public ItemType Type;

    /// <summary>A fresh progress of an item of the kind.</summary>
    public static ItemProgress emptyProgress(ItemType type) => new();
}
