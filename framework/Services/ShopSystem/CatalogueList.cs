namespace Tarnwick;

/// <summary>The move and duplicate steps shared by the catalogue's lists.</summary>
static class CatalogueList
{
    public static void MoveUp<T>(List<T> list, T node) where T : class
    {
        int index = list.IndexOf(node);
        if (index <= 0) return;
        list.RemoveAt(index);
        list.Insert(index - 1, node);
    }

    public static void MoveDown<T>(List<T> list, T node) where T : class
    {
        int index = list.IndexOf(node);
        if (index < 0 || index >= list.Count - 1) return;
        list.RemoveAt(index);
        list.Insert(index + 1, node);
    }

    /// <summary>A deep copy after the node, appended after the last one, at the front when the node is not listed.</summary>
    public static void Duplicate<T>(List<T> list, T node) where T : class
    {
        var copy = ObjectCloner.Copy(node)!;
        int index = list.IndexOf(node);
        if (index < 0) list.Insert(0, copy);
        else if (index == list.Count - 1) list.Add(copy);
        else list.Insert(index + 1, copy);
    }
}
