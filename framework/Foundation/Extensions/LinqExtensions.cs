namespace Tarnwick;

public static class LinqExtensions
{
    /// <summary>
    /// Deferred: the first element of each key wins; every enumeration starts with a fresh set of seen keys.
    /// System.Linq.Enumerable has a member of the same shape, so code that imports both Tarnwick and System.Linq
    /// (the implicit usings do) cannot write <c>source.DistinctBy(key)</c>: the call is ambiguous. Call this one
    /// as <c>LinqExtensions.DistinctBy(source, key)</c> and the platform's as <c>Enumerable.DistinctBy(source, key)</c>.
    /// Code inside the Tarnwick namespace binds the extension form to this one, the nearer namespace.
    /// </summary>
    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        var seen = new HashSet<TKey>();
        foreach (var element in source)
            if (seen.Add(keySelector(element))) yield return element;
    }
}
