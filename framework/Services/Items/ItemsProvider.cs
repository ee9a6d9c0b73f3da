using Engine;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>
/// Draws random items for a level: a quality rolled by <see cref="QualityChances"/> within a range, then a
/// template of the first collection within three levels below the maximum, turned into an item of that quality.
/// Can also make an item's scene object by its resource name and hand the item to it.
/// </summary>
public class ItemsProvider : Behaviour
{
    public TextAsset?[] ItemAssets = [];
    public ItemCollection[] itemCollections = [];
    public Color[] Colors =
    [
        new(0.5f, 0.5f, 0.5f, 1f), new(0f, 0f, 1f, 1f), new(1f, 235f / 255f, 4f / 255f, 1f), new(1f, 131f / 255f, 0f, 1f),
    ];
    ObjectPoolController? objectPoolController;
    ItemModifier itemModifier = new();
    public float[] QualityChances = [];

    protected override void Awake()
    {
        itemCollections = ItemAssets.Select(ItemCollection.CreateFromTextAsset).ToArray();
        QualityChances = [0.7f, 0.235f, 0.06f, 0.005f];
        itemModifier = new ItemModifier();
    }

    /// <summary>An item of a level from <paramref name="maxLevel"/> − 3 to <paramref name="maxLevel"/>, or none.</summary>
    public Item? RandomItem(int maxLevel, Range qualityRange)
    {
        if (itemCollections.Length == 0) return null;
        var quality = getQualityForRange(qualityRange);
        var templates = itemCollections[0].ItemsInLevelRange(new Range(maxLevel - 3, maxLevel));
        if (templates.Count == 0) return null;
        return itemModifier.Modify(templates[Rng.Range(0, templates.Count)], quality);
    }

    /// <summary>The quality whose share of the walked chances the draw falls in.</summary>
    Quality getQualityForRange(Range qualityRange)
    {
        int first = qualityRange.RoundMin(), last = qualityRange.RoundMax();
        var starts = new List<(Quality Quality, float Start)>();
        float total = 0f;
        for (int q = first; q <= last; q++)
        {
            starts.Add(((Quality)q, total));
            total += q >= 0 && q < QualityChances.Length ? QualityChances[q] : 0f;
        }
        if (starts.Count == 0) return (Quality)first;
        float r = Rng.Range(0f, total);
        var result = starts[0].Quality;
        foreach (var (quality, start) in starts)
            if (start <= r) result = quality;
        return result;
    }

    /// <summary>A new copy of the item's scene object, handed the item; none when the resource does not exist.</summary>
    public GameObject? ObjectFromResources(Item item)
    {
        if (objectPoolController == null) objectPoolController = FindObjectOfType<ObjectPoolController>(includeInactive: true);
        if (objectPoolController == null || string.IsNullOrEmpty(item.ResourceName)) return null;
        var created = objectPoolController.GetAsset(item.ResourceName, true);
        if (created == null) return null;
        created.GetComponent<IItemHandler>()?.SetItem(item);
        return created;
    }
}
