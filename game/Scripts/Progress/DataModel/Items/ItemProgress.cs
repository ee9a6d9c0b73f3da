namespace Vell;

/// <summary>The player's state of one item: the chosen upgrade level per stat and the best quality per part.</summary>
[Serializable]
public class ItemProgress
{
    public Dictionary<int, int> SelectedStats = new();
    public Dictionary<int, Quality> UnlockedPartsQuality = new();

    /// <summary>The lowest part quality (above <see cref="Quality.Legendary"/> counts as it); none without parts.</summary>
    public Quality GetTotalQuality()
    {
        if (UnlockedPartsQuality.Count == 0) return Quality.None;
        var lowest = Quality.Legendary;
        foreach (var quality in UnlockedPartsQuality.Values)
            if (quality < lowest) lowest = quality;
        return lowest;
    }

    /// <summary>The stored quality and true, or <see cref="Quality.Common"/> and false for a part never collected.</summary>
    public (Quality Quality, bool Unlocked) GetQualityUnlocked(Item.Parts part) =>
        UnlockedPartsQuality.TryGetValue((int)part, out var quality) ? (quality, true) : (Quality.Common, false);
}
