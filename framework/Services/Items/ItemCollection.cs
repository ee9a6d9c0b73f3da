using System.Text.Json;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>Item templates of one JSON resource, ordered by level.</summary>
[Serializable]
public class ItemCollection
{
    public int CurrentID;
    public List<RawItem>? Items = new();

    /// <summary>The collection in the resource's text, sorted; an empty one when the text holds none.</summary>
    public static ItemCollection CreateFromTextAsset(TextAsset? asset)
    {
        ItemCollection? collection = null;
        if (asset != null)
        {
            try
            {
                collection = JsonSerializer.Deserialize<ItemCollection>(asset.Text, ItemJson.Options);
            }
            catch (JsonException ex)
            {
                Log.Warn($"The item collection {asset.Name} is not read ({ex.Message}); it is empty.");
            }
        }
        if (collection == null) return new ItemCollection();
        collection.Sort();
        return collection;
    }

    /// <summary>Orders by level; templates of one level keep their order.</summary>
    public void Sort()
    {
        if (Items == null) return;
        Items = Items.OrderBy(i => i.Level).ToList();
    }

    public List<RawItem> ItemsInLevelRange(Range range) =>
        Items == null ? new List<RawItem>() : Items.Where(i => range.Start <= i.Level && i.Level <= range.End).ToList();

    /// <summary>Moves the next free id past every template's id and returns it.</summary>
    public int NextID()
    {
        if (Items != null)
            foreach (var item in Items)
                if (item.ID >= CurrentID) CurrentID = item.ID + 1;
        return CurrentID;
    }

    public string ToJson() => ItemJson.Write(this);
}
