using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Engine.Serialization;

/// <summary>
/// Finds types by full name ("Vell.Door") or, when unambiguous, by short name ("Tilemap"). The names come from each
/// assembly's metadata, so a type is loaded only when it is looked up, not every type of every assembly up front.
/// </summary>
internal static class TypeRegistry
{
    static readonly ConcurrentDictionary<string, Type?> cache = new();
    // Both name tables, published together: a reader on another thread keeps the tables it took while a refresh
    // drops them.
    static NameIndex? index;
    static readonly object gate = new();

    sealed record NameIndex(Dictionary<string, TypeEntry> ByFullName, Dictionary<string, List<TypeEntry>> ByShortName);

    /// <summary>A type named in an assembly's metadata (token) or already loaded (type).</summary>
    readonly record struct TypeEntry(Assembly Assembly, int Token, Type? Loaded)
    {
        public Type? Resolve()
        {
            if (Loaded is not null) return Loaded;
            try
            {
                return Assembly.ManifestModule.ResolveType(Token);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or FileLoadException)
            {
                return null;
            }
        }
    }

    public static Type? Find(string name) => cache.GetOrAdd(name, Lookup);

    /// <summary>All loaded types with this short name (to tell apart ambiguous names in errors).</summary>
    public static IReadOnlyList<Type> Candidates(string shortName)
    {
        return EnsureIndex().ByShortName.TryGetValue(shortName, out var l) ? Resolved(l) : Array.Empty<Type>();
    }

    public static IEnumerable<Type> AllTypes()
    {
        return Resolved(EnsureIndex().ByFullName.Values);
    }

    static List<Type> Resolved(IEnumerable<TypeEntry> entries)
    {
        var types = new List<Type>();
        foreach (var e in entries)
            if (e.Resolve() is { } t) types.Add(t);
        return types;
    }

    static Type? Lookup(string name)
    {
        var found = Match(EnsureIndex(), name);
        if (found is null && AppDomain.CurrentDomain.GetAssemblies().Length != indexedAssemblies)
        {
            // Assemblies loaded since the index was built (a game assembly referenced late).
            Refresh();
            found = Match(EnsureIndex(), name);
        }
        return found;
    }

    static Type? Match(NameIndex names, string name)
    {
        if (names.ByFullName.TryGetValue(name, out var t)) return t.Resolve();
        if (names.ByShortName.TryGetValue(name, out var list) && list.Count == 1) return list[0].Resolve();
        return null;
    }

    static int indexedAssemblies;

    static NameIndex EnsureIndex()
    {
        if (Volatile.Read(ref index) is { } ready) return ready;
        lock (gate)
        {
            if (index is { } built) return built;
            var full = new Dictionary<string, TypeEntry>();
            var shortNames = new Dictionary<string, List<TypeEntry>>();
            void Add(string fullName, string shortName, TypeEntry entry)
            {
                full.TryAdd(fullName, entry);
                if (!shortNames.TryGetValue(shortName, out var l)) shortNames[shortName] = l = new List<TypeEntry>();
                l.Add(entry);
            }
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            indexedAssemblies = assemblies.Length;
            foreach (var asm in assemblies)
            {
                if (!References(asm)) continue;
                if (!IndexMetadata(asm, Add)) IndexLoaded(asm, Add);
            }
            var made = new NameIndex(full, shortNames);
            Volatile.Write(ref index, made);
            return made;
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

    /// <summary>The assembly's non-generic types by name, from its metadata in table order; false when it has none to read.</summary>
    static unsafe bool IndexMetadata(Assembly asm, Action<string, string, TypeEntry> add)
    {
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out byte* blob, out int length)) return false;
        var reader = new MetadataReader(blob, length);
        var names = new Dictionary<TypeDefinitionHandle, string>();
        string FullName(TypeDefinitionHandle handle)
        {
            if (names.TryGetValue(handle, out var known)) return known;
            var def = reader.GetTypeDefinition(handle);
            string name = reader.GetString(def.Name);
            var outer = def.GetDeclaringType();
            string result;
            if (!outer.IsNil) result = FullName(outer) + "." + name;
            else if (def.Namespace.IsNil) result = name;
            else result = reader.GetString(def.Namespace) + "." + name;
            return names[handle] = result;
        }
        foreach (var handle in reader.TypeDefinitions)
        {
            var def = reader.GetTypeDefinition(handle);
            if (def.GetGenericParameters().Count > 0) continue;
            add(FullName(handle), reader.GetString(def.Name), new TypeEntry(asm, MetadataTokens.GetToken(handle), null));
        }
        return true;
    }

    /// <summary>For an assembly without raw metadata: its loaded types.</summary>
    static void IndexLoaded(Assembly asm, Action<string, string, TypeEntry> add)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.FullName is null) continue;
            add(t.FullName.Replace('+', '.'), t.Name, new TypeEntry(asm, 0, t));
        }
    }

    /// <summary>Forgets the index so assemblies loaded later are seen.</summary>
    public static void Refresh()
    {
        lock (gate)
        {
            foreach (var key in cache.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) cache.TryRemove(key, out _);
            Volatile.Write(ref index, null);
        }
    }
}
