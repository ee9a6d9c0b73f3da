using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Serialization;

/// <summary>Finds types by full name ("Vell.Door") or, when unambiguous, by short name ("Tilemap").</summary>
internal static class TypeRegistry
{
    static readonly ConcurrentDictionary<string, Type?> cache = new();
    static Dictionary<string, List<Type>>? byShortName;
    static Dictionary<string, Type>? byFullName;
    static readonly object gate = new();

    public static Type? Find(string name) => cache.GetOrAdd(name, Lookup);

    /// <summary>All loaded types with this short name (to tell apart ambiguous names in errors).</summary>
    public static IReadOnlyList<Type> Candidates(string shortName)
    {
        EnsureIndex();
        return byShortName!.TryGetValue(shortName, out var l) ? l : Array.Empty<Type>();
    }

    public static IEnumerable<Type> AllTypes()
    {
        EnsureIndex();
        return byFullName!.Values;
    }

    static Type? Lookup(string name)
    {
        EnsureIndex();
        var found = Match(name);
        if (found is null && AppDomain.CurrentDomain.GetAssemblies().Length != indexedAssemblies)
        {
            // Assemblies loaded since the index was built (a game assembly referenced late).
            Refresh();
            EnsureIndex();
            found = Match(name);
        }
        return found;
    }

    static Type? Match(string name)
    {
        if (byFullName!.TryGetValue(name, out var t)) return t;
        if (byShortName!.TryGetValue(name, out var list) && list.Count == 1) return list[0];
        return null;
    }

    static int indexedAssemblies;

    static void EnsureIndex()
    {
        if (byFullName is not null) return;
        lock (gate)
        {
            if (byFullName is not null) return;
            var full = new Dictionary<string, Type>();
            var shortNames = new Dictionary<string, List<Type>>();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            indexedAssemblies = assemblies.Length;
            foreach (var asm in assemblies)
            {
                if (!References(asm)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsGenericTypeDefinition || t.FullName is null) continue;
                    var key = t.FullName.Replace('+', '.');
                    full.TryAdd(key, t);
                    if (!shortNames.TryGetValue(t.Name, out var l)) shortNames[t.Name] = l = new List<Type>();
                    l.Add(t);
                }
            }
            byShortName = shortNames;
            byFullName = full;
        }
    }

    static bool References(Assembly asm)
    {
        var engine = typeof(TypeRegistry).Assembly;
        if (asm == engine) return true;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engine.GetName().Name) return true;
        return false;
    }

    /// <summary>Forgets the index so assemblies loaded later are seen.</summary>
    public static void Refresh()
    {
        lock (gate)
        {
            foreach (var key in cache.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) cache.TryRemove(key, out _);
            byFullName = null;
            byShortName = null;
        }
    }
}
