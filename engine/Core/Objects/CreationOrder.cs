namespace Engine;

/// <summary>Lists of engine objects kept in creation order, so iteration never depends on enable order.</summary>
internal static class CreationOrder
{
    /// <summary>Inserts after every entry created before it (usually at the end).</summary>
    public static void Insert<T>(List<T> list, T item) where T : EngineObject
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > item.InstanceId) i--;
        list.Insert(i, item);
    }
}
