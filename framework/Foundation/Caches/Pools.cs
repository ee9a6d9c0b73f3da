namespace Tarnwick;

/// <summary>Finds the pool of an item type without a scene reference.</summary>
public static class Pools
{
    static readonly Dictionary<Type, PoolBase?> pools = new();

    /// <summary>Stores the pool under its item type, replacing any stored before.</summary>
    public static void AddPool<T>(Pool<T> pool) where T : Engine.Component => pools[typeof(T)] = pool;

    /// <summary>The pool of T, or none once it was removed.</summary>
    /// <exception cref="KeyNotFoundException">No pool of T ever started.</exception>
    public static Pool<T>? GetPool<T>() where T : Engine.Component
    {
        var pool = pools[typeof(T)];
        return pool == null ? null : (Pool<T>)pool;
    }

    /// <summary>Empties the entry of T; the key stays.</summary>
    /// <summary>The pool of T, or none when there is none (never started or removed).</summary>
    public static Pool<T>? FindPool<T>() where T : Engine.Component =>
        pools.TryGetValue(typeof(T), out var pool) && pool != null ? (Pool<T>)pool : null;

    public static void RemovePool<T>() where T : Engine.Component => pools[typeof(T)] = null;
}
