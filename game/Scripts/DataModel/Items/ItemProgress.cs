namespace Vell;

/// <summary>The player's state of one item: the chosen upgrade level per stat and the best quality per part.</summary>
[Serializable]
public class ItemProgress
{
    public Dictionary<int, int> SelectedStats = new();
    public Dictionary<int, Quality> UnlockedPartsQuality = new();
}
