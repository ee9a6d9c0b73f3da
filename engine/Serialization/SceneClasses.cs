/*
 * Turns each class marked with SceneSourceAttribute into a scene in SceneCatalog. RegisterAll and
 * Names both start from Scan, which returns (name, type) pairs in a fixed order. ClassesIn does
 * the reading for one assembly, and byAssembly keeps its answer, so a later scan reads only
 * assemblies it has not met. Names returns the declared names unchecked, while RegisterAll drops a
 * class that is unusable or whose name is taken.
 */
using System.Reflection;
using Engine.ContentSystem;

namespace Engine.Serialization;

/// <summary>
/// Finds the [SceneSource] classes of the loaded assemblies and registers them as scenes. The scan may run on the
/// start-up worker while the command line checks a scene name, so it is done under a lock; a list once made is not changed.
/// </summary>
internal static class SceneClasses
{
    static List<(string Name, Type Type)>? found;
    static int scannedAssemblies;
    static readonly object gate = new();

    public static void RegisterAll(ContentIndex index)
    {
        var seen = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var (name, type) in Scan())
        {
            if (!typeof(ISceneDefinition).IsAssignableFrom(type) || type.IsAbstract
                || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            {
                EngineLog.Error($"[SceneSource(\"{name}\")] {InertObjects.TypeName(type)} must be a concrete ISceneDefinition with a parameterless constructor.");
                continue;
            }
            // Only classes that were registered enter seen, so a rejected class does not block its
            // name. Among duplicates the first in scan order wins.
            if (seen.TryGetValue(name, out var other))
            {
                EngineLog.Error($"Two classes define the scene '{name}': {InertObjects.TypeName(other)} and {InertObjects.TypeName(type)}.");
                continue;
            }
            // A scene file takes precedence: the class is reported and left out.
            if (index.FindScene(name) is { } file)
            {
                EngineLog.Error($"The scene '{name}' is defined both by {InertObjects.TypeName(type)} and by {file.File}.");
                continue;
            }
            seen[name] = type;
            SceneCatalog.Register(new CodeSceneSource(name, type));
        }
    }

    /// <summary>The scene names the classes of the loaded assemblies define.</summary>
    public static IEnumerable<string> Names() => Scan().Select(s => s.Item1);

    // Per loaded assembly: its scene classes by full name, looked at once through its metadata.
    static readonly Dictionary<Assembly, List<(string, Type)>> byAssembly = new();

    static List<(string, Type)> Scan()
    {
        lock (gate) return ScanLoaded();
    }

    static List<(string, Type)> ScanLoaded()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // An unchanged assembly count means the last list is still used.
        if (found is not null && assemblies.Length == scannedAssemblies) return found;
        bool added = false;
        foreach (var asm in assemblies)
        {
            if (byAssembly.ContainsKey(asm)) continue;
            var classes = AttributeScan.BuildsOnEngine(asm) ? ClassesIn(asm) : [];
            byAssembly[asm] = classes;
            added |= classes.Count > 0;
        }
        scannedAssemblies = assemblies.Length;
        // New assemblies without scene classes leave the existing list in place.
        if (found is not null && !added) return found;
        // Builds a new list rather than extending found, because callers enumerate the old one
        // after the lock is released.
        var result = new List<(string, Type)>();
        // Sorting by assembly name makes the order, and so the winner among duplicates,
        // independent of load order.
        foreach (var asm in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal)) result.AddRange(byAssembly[asm]);
        return found = result;
    }

    static List<(string, Type)> ClassesIn(Assembly asm)
    {
        var types = new List<Type>();
        // With tokens only the listed types are loaded; null means falling back to loading all
        // types of the assembly.
        var tokens = AttributeScan.Tokens(asm, "Engine.Serialization", nameof(SceneSourceAttribute), System.Reflection.Metadata.HandleKind.TypeDefinition);
        if (tokens is null)
        {
            try { types.AddRange(asm.GetTypes()); }
            catch (ReflectionTypeLoadException ex) { types.AddRange(ex.Types.Where(t => t is not null)!); }
        }
        else
            foreach (int token in tokens)
            {
                // A type that cannot be loaded is skipped so that the remaining ones are still
                // found.
                try
                {
                    types.Add(asm.ManifestModule.ResolveType(token));
                }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException)
                {
                }
            }
        var result = new List<(string, Type)>();
        foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            if (t.GetCustomAttribute<SceneSourceAttribute>() is { } a) result.Add((a.Name, t));
        return result;
    }
}
