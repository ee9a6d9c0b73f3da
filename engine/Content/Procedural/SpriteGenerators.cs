/*
 * Finds sprite generator methods by reflection and runs them by path. Every public member goes
 * through Scan, which returns a cached map or rebuilds it when the number of loaded assemblies has
 * changed. A rebuild gathers candidates with MarkedMethods, reads their attributes and hands them
 * to Collect, which validates them and builds the map. One badly declared generator therefore
 * makes lookups of all paths throw.
 */
using System.Reflection;

namespace Engine.ContentSystem.Procedural;

/// <summary>The [SpriteGenerator] methods of the engine and of every loaded assembly that references it, by path.</summary>
public static class SpriteGenerators
{
    /// <summary>
    /// Null until the first successful scan. It is replaced as a whole, never edited in place.
    /// </summary>
    static Dictionary<string, MethodInfo>? byPath;
    static int scannedAssemblies;

    public static IReadOnlyCollection<string> Paths => Scan().Keys;

    public static bool Exists(string path) => Scan().ContainsKey(path);

    /// <summary>Runs the generator for the path into the builder.</summary>
    public static void Run(string path, SpriteSheetBuilder builder)
    {
        if (!Scan().TryGetValue(path, out var method)) throw new KeyNotFoundException($"no [SpriteGenerator(\"{path}\")] method");
        try
        {
            // The null target works because Collect lets only static methods into the map.
            method.Invoke(null, new object[] { builder });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Invoke wraps whatever the generator throws, so the inner exception is unwrapped to
            // put the real message first.
            throw new InvalidOperationException($"sprite generator \"{path}\" ({Describe(method)}) failed: {ex.InnerException.Message}", ex.InnerException);
        }
    }

    static Dictionary<string, MethodInfo> Scan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // The count covers all loaded assemblies, not just those that build on the engine, so
        // loading any assembly triggers a new scan.
        if (byPath is not null && assemblies.Length == scannedAssemblies) return byPath;
        var found = new List<(SpriteGeneratorAttribute, MethodInfo)>();
        // Sorting by name keeps the result, and which error is reported first, independent of load
        // order.
        foreach (var asm in assemblies.Where(AttributeScan.BuildsOnEngine).OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            foreach (var m in MarkedMethods(asm))
                if (m.GetCustomAttribute<SpriteGeneratorAttribute>() is { } attr) found.Add((attr, m));
        // Both fields are set only after Collect succeeds; if it throws, the next call scans again
        // and reports the error again.
        byPath = Collect(found);
        scannedAssemblies = assemblies.Length;
        return byPath;
    }

    /// <summary>The assembly's methods that may carry the attribute (found through its metadata), by type name, then in declaration order.</summary>
    static List<MethodInfo> MarkedMethods(Assembly asm)
    {
        var tokens = AttributeScan.Tokens(asm, typeof(SpriteGeneratorAttribute).Namespace!, nameof(SpriteGeneratorAttribute), System.Reflection.Metadata.HandleKind.MethodDefinition);
        var methods = new List<MethodInfo>();
        // Null tokens mean the metadata lookup gave no answer, so all declared methods are listed
        // instead; Scan drops the unmarked ones.
        if (tokens is null)
        {
            Type[] types;
            // Types that fail to load leave nulls in ex.Types; the rest are still searched.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            // Instance methods are included so that a marked one reaches Collect and is reported
            // rather than silently ignored.
            foreach (var t in types)
                methods.AddRange(t.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        else
            foreach (int token in tokens)
            {
                // A token that cannot be resolved is skipped so that the assembly's other
                // generators remain usable.
                try
                {
                    if (asm.ManifestModule.ResolveMethod(token) is MethodInfo m) methods.Add(m);
                }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException)
                {
                }
            }
        return methods.OrderBy(m => m.DeclaringType?.FullName, StringComparer.Ordinal).ThenBy(m => m.MetadataToken).ToList();
    }

    /// <summary>Checks each marked method's shape and that no path is taken twice.</summary>
    internal static Dictionary<string, MethodInfo> Collect(IEnumerable<(SpriteGeneratorAttribute Attribute, MethodInfo Method)> marked)
    {
        var map = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var (attr, m) in marked)
        {
            // The shape is checked here, at scan time, so that Run can invoke with a single
            // builder argument and ignore any result.
            var ps = m.GetParameters();
            if (!m.IsStatic || m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(SpriteSheetBuilder))
                throw new InvalidOperationException($"[SpriteGenerator(\"{attr.Path}\")] {Describe(m)} must be 'static void {m.Name}(SpriteSheetBuilder b)'");
            if (string.IsNullOrWhiteSpace(attr.Path))
                throw new InvalidOperationException($"[SpriteGenerator] on {Describe(m)} has an empty path");
            // Paths compare by ordinal, so two that differ only in case are separate generators.
            if (map.TryGetValue(attr.Path, out var other))
                throw new InvalidOperationException($"[SpriteGenerator(\"{attr.Path}\")] is on both {Describe(other)} and {Describe(m)}");
            map[attr.Path] = m;
        }
        return map;
    }

    static string Describe(MethodInfo m) => $"{m.DeclaringType?.FullName}.{m.Name}";
}
