namespace Tarnwick.Tests;

/// <summary>Code inside the framework namespace: its extension-form call needs no qualification.</summary>
public static class DistinctByInside
{
    public static IEnumerable<int> ByGroup(IEnumerable<int> source, Func<int, int> key) => source.DistinctBy(key);
}
