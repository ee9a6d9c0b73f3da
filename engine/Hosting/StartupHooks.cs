using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// Finds the static parameterless methods marked [EngineStartup]: in the engine first, then in the assemblies that
/// reference it by name; within one assembly by declaring type's full name, then in declaration order. Each
/// assembly is looked at once: the table its build wrote (Engine.Hosting.Generated.StartupHookTable) when it has one,
/// else through its metadata, so only the marked methods become reflection objects.
/// </summary>
internal static class StartupHooks
{
    /// <summary>The type the build writes into each assembly with hooks it can call directly.</summary>
    internal const string TableTypeName = "Engine.Hosting.Generated.StartupHookTable";

    // Per loaded assembly: its hooks in calling order, one entry per phase a method is marked for (empty for
    // assemblies that do not build on the engine).
    static readonly Dictionary<Assembly, List<(StartupPhase Phase, Action Call)>> scanned = new();
    static Dictionary<StartupPhase, List<Action>> byPhase = new();
    static int assemblyCount = -1;

    /// <summary>The hooks of one phase, in calling order; the lists are rebuilt only when more assemblies were loaded.</summary>
    public static List<Action> For(StartupPhase phase)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != assemblyCount)
        {
            assemblyCount = assemblies.Length;
            bool added = false;
            foreach (var asm in assemblies)
            {
                if (scanned.ContainsKey(asm)) continue;
                scanned[asm] = AttributeScan.BuildsOnEngine(asm) ? Table(asm) ?? Scan(asm) : [];
                added |= scanned[asm].Count > 0;
            }
            if (added || byPhase.Count == 0) byPhase = Group(assemblies);
        }
        return byPhase.TryGetValue(phase, out var list) ? list : [];
    }

    /// <summary>Calls through delegates rather than reflection: cheaper to set up, and errors arrive as they were thrown.</summary>
    static Dictionary<StartupPhase, List<Action>> Group(Assembly[] assemblies)
    {
        var engine = typeof(EngineHost).Assembly;
        var found = new Dictionary<StartupPhase, List<Action>>();
        var ordered = assemblies.Where(a => scanned[a].Count > 0)
            .OrderBy(a => a == engine ? 0 : 1).ThenBy(a => a.GetName().Name, StringComparer.Ordinal);
        foreach (var asm in ordered)
            foreach (var (phase, call) in scanned[asm])
            {
                if (!found.TryGetValue(phase, out var list)) found[phase] = list = new List<Action>();
                list.Add(call);
            }
        return found;
    }

    /// <summary>The assembly's hooks from the table its build wrote; null when it has none.</summary>
    internal static List<(StartupPhase Phase, Action Call)>? Table(Assembly asm)
    {
        var table = asm.GetType(TableTypeName, throwOnError: false)?.GetMethod("Hooks", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        if (table is null || table.ReturnType != typeof((StartupPhase, Action)[])) return null;
        return [.. table.CreateDelegate<Func<(StartupPhase, Action)[]>>()()];
    }

    /// <summary>The assembly's hooks found through its metadata (or, failing that, its types), in calling order.</summary>
    internal static List<(StartupPhase Phase, Action Call)> Scan(Assembly asm)
    {
        var hooks = new List<(StartupPhase, Action)>();
        foreach (var m in Methods(asm))
            foreach (var a in m.GetCustomAttributes<EngineStartupAttribute>()) hooks.Add((a.Phase, Caller(m)));
        return hooks;
    }

    static Action Caller(MethodInfo m)
    {
        if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters) return m.CreateDelegate<Action>();
        return () =>
        {
            try
            {
                m.Invoke(null, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            }
        };
    }

    /// <summary>The assembly's static parameterless methods that carry the attribute, in calling order.</summary>
    static List<MethodInfo> Methods(Assembly asm)
    {
        var tokens = AttributeScan.Tokens(asm, "Engine", nameof(EngineStartupAttribute), System.Reflection.Metadata.HandleKind.MethodDefinition);
        if (tokens is null) return ScanByReflection(asm);
        var methods = new List<(string Type, int Token, MethodInfo Method)>();
        foreach (int token in tokens)
        {
            MethodBase? method;
            try
            {
                method = asm.ManifestModule.ResolveMethod(token);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException)
            {
                continue;
            }
            if (method is MethodInfo m && Callable(m)) methods.Add((m.DeclaringType?.FullName ?? "", token, m));
        }
        methods.Sort((x, y) =>
        {
            int byType = string.CompareOrdinal(x.Type, y.Type);
            return byType != 0 ? byType : x.Token.CompareTo(y.Token);
        });
        return methods.Select(m => m.Method).ToList();
    }

    static bool Callable(MethodInfo m) => m.IsStatic && m.GetParameters().Length == 0 && m.IsDefined(typeof(EngineStartupAttribute), false);

    /// <summary>For an assembly without raw metadata: every type's declared static methods.</summary>
    static List<MethodInfo> ScanByReflection(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
        return types.OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(Callable).ToList();
    }
}
