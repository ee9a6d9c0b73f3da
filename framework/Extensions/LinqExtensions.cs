namespace Tarnwick;

public static class LinqExtensions
{
    /// <summary>Deferred: the first element of each key wins; every enumeration starts with a fresh set of seen keys.</summary>
    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        var seen = new HashSet<TKey>();
        foreach (var element in source)
            if (seen.Add(keySelector(element))) yield return element;
    }
}
