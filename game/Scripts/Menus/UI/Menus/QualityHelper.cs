using Engine;

namespace Vell;

/// <summary>The colours of the item qualities, three per quality (light, main, dark), and the quality after each.</summary>
public static class QualityHelper
{
    public static readonly Color ColorCommonLight = new(194f / 255f, 1f, 167f / 255f, 1f);
    public static readonly Color ColorCommon = new(40f / 255f, 213f / 255f, 0f, 1f);
    public static readonly Color ColorCommonDark = new(36f / 255f, 213f / 255f, 0f, 1f);
    public static readonly Color ColorRareLight = new(127f / 255f, 200f / 255f, 1f, 1f);
    public static readonly Color ColorRare = new(0f, 73f / 255f, 1f, 1f);
    public static readonly Color ColorRareDark = new(0f, 89f / 255f, 1f, 1f);
    /// <summary>Its red is above 1; consumers that clamp show full red.</summary>
    public static readonly Color ColorEpicLight = new(1.875f, 0f, 1f, 1f);
    public static readonly Color ColorEpic = new(91f / 255f, 0f, 1f, 1f);
    public static readonly Color ColorEpicDark = new(55f / 255f, 0f, 152f / 255f, 1f);
    public static readonly Color ColorLegendaryLight = new(1f, 182f / 255f, 0f, 1f);
    public static readonly Color ColorLegendary = new(1f, 143f / 255f, 16f / 255f, 1f);
    public static readonly Color ColorLegendaryDark = new(1f, 145f / 255f, 0f, 1f);

    /// <summary>The main colour; Common's for None and any value outside the qualities.</summary>
    public static Color ColorForQuality(Quality quality) => quality switch
    {
        Quality.Legendary => ColorLegendary,
        Quality.Epic => ColorEpic,
        Quality.Rare => ColorRare,
        _ => ColorCommon,
    };

    /// <summary>The light, main and dark colours; Common's for None and any value outside the qualities.</summary>
    public static (Color Light, Color Main, Color Dark) ColorsForQuality(Quality quality) => quality switch
    {
        Quality.Legendary => (ColorLegendaryLight, ColorLegendary, ColorLegendaryDark),
        Quality.Epic => (ColorEpicLight, ColorEpic, ColorEpicDark),
        Quality.Rare => (ColorRareLight, ColorRare, ColorRareDark),
        _ => (ColorCommonLight, ColorCommon, ColorCommonDark),
    };

    /// <summary>The quality one above; None after Legendary, so the qualities cycle.</summary>
    public static Quality GetNextQuality(Quality quality)
    {
        var next = (Quality)((int)quality + 1);
        return Enum.IsDefined(next) ? next : Quality.None;
    }
}
