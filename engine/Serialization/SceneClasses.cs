using System.Reflection;
using Engine.ContentSystem;

namespace Engine.Serialization;

/// <summary>Finds the [SceneSource] classes of the loaded assemblies and registers them as scenes.</summary>
internal static class SceneClasses
{
    static List<(string Name, Type Type)>? found;
    static int scannedAssemblies;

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
            if (seen.TryGetValue(name, out var other))
            {
                EngineLog.Error($"Two classes define the scene '{name}': {InertObjects.TypeName(other)} and {InertObjects.TypeName(type)}.");
                continue;
            }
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

    static List<(string, Type)> Scan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (found is not null && assemblies.Length == scannedAssemblies) return found;
        var result = new List<(string, Type)>();
        var engineName = typeof(SceneClasses).Assembly.GetName().Name;
        foreach (var asm in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
        {
            if (asm != typeof(SceneClasses).Assembly && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
                if (t.GetCustomAttribute<SceneSourceAttribute>() is { } a) result.Add((a.Name, t));
        }
        scannedAssemblies = assemblies.Length;
        return found = result;
    }
}
