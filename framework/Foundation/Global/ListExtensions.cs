/// <summary>First and last of a list by index, with failures that say which end was asked for.</summary>
public static class ListExtensions
{
    public static T First<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "Trying to access first element of empty list");
        return list[0];
    }

    public static T Last<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "Trying to access last element of empty list");
        return list[list.Count - 1];
    }
}
