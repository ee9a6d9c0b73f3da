using Engine;

namespace Tarnwick;

/// <summary>Random picks, array iteration and padding a list with its last value.</summary>
public static class CollectionExtensions
{
    /// <summary>An element drawn with the engine's generator; the default of T for an empty list, without drawing.</summary>
    public static T? RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) return default;
        return list[Rng.Range(0, list.Count)];
    }

#pragma warning disable RS0030 // These overloads draw with a generator the caller passes in.
    /// <summary>An element drawn with the caller's generator; an empty list fails with an index error.</summary>
    public static T RandomItem<T>(this IList<T> list, Random random) => list[random.Next(list.Count)];

    /// <summary>Two passes: one to count, one to reach the drawn element. An empty sequence fails.</summary>
    public static T RandomItem<T>(this IEnumerable<T> enumerable) => PickAt(enumerable, Rng.Range(0, enumerable.Count()));

    public static T RandomItem<T>(this IEnumerable<T> enumerable, Random random) => PickAt(enumerable, random.Next(enumerable.Count()));
#pragma warning restore RS0030

    static T PickAt<T>(IEnumerable<T> enumerable, int index) => enumerable.Skip(index).First();

    public static void ForEach<T>(this T[] instance, Action<T> action)
    {
        for (int i = 0; i < instance.Length; i++) action(instance[i]);
    }

    /// <summary>Appends the last element (or <paramref name="defaultValue"/> for an empty list) until the list holds toCount; never shortens.</summary>
    public static void ExtendWithLastValue<T>(this IList<T> list, int toCount, T defaultValue)
    {
        if (toCount < 1) return;
        var fill = list.Count > 0 ? list[list.Count - 1] : defaultValue;
        while (list.Count < toCount) list.Add(fill);
    }
}
