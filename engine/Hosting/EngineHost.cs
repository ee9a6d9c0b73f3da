using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// Starts, steps and shuts down the engine. Start resets every static, runs the start-up hooks and loads
/// the start scene; Shutdown sends quit, destroys everything and resets again.
/// </summary>
public static class EngineHost
{
    static double realtime;

    public static HostOptions Options { get; private set; } = new();
    public static bool IsRunning { get; private set; }


    public static void Start(HostOptions options)
    {
        if (IsRunning) Shutdown();
        Options = options;
        ResetStatics();
        realtime = 0;
        IsRunning = true;
        // Awaits in start-up hooks and the start scene must come back to the main thread inside a frame.
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);

        // Areas set up in dependency order: settings, clock, storage, content, devices.
        Time.FixedDeltaTime = ProjectSettings.Current.FixedDeltaTime;
        Time.MaximumDeltaTime = ProjectSettings.Current.MaximumDeltaTime;

        RunStartupMethods(StartupPhase.BeforeFirstScene);

        var start = options.StartScene ?? (string.IsNullOrEmpty(ProjectSettings.Current.StartScene) ? null : ProjectSettings.Current.StartScene);
        if (start is not null) SceneManager.LoadScene(start).FinishNow();

        RunStartupMethods(StartupPhase.AfterFirstScene);
    }

    /// <summary>Runs one frame: the fixed clock advances by the frame delta, a real clock by the given time.</summary>
    public static void Step(double? elapsed = null)
    {
        double dt = elapsed ?? Options.FrameDelta;
        realtime += dt;
        EngineLoop.Step(dt, realtime);
    }

    public static void Shutdown()
    {
        if (!IsRunning) return;
        IsRunning = false;
        BroadcastQuit();
        SceneManager.DestroyAll();
        ResetStatics();
    }

    static void BroadcastQuit()
    {
        foreach (var go in SceneManager.AllLiveObjects().ToArray())
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour { EnabledRegistered: true } b) Lifecycle.Guard(b, static x => x.CallOnApplicationQuit());
        }
    }

    static void ResetStatics()
    {
        EngineLoop.ResetState();
        RunStartupMethods(StartupPhase.ResetStatics);
    }

    /// <summary>Calls every static method marked [EngineStartup(phase)], engine first, then other assemblies by name.</summary>
    internal static void RunStartupMethods(StartupPhase phase)
    {
        foreach (var m in StartupMethods(phase))
        {
            try
            {
                m.Invoke(null, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                EngineLog.Exception(ex.InnerException);
            }
        }
    }

    static readonly Dictionary<StartupPhase, List<MethodInfo>> startupCache = new();
    static int cachedAssemblyCount;

    static List<MethodInfo> StartupMethods(StartupPhase phase)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != cachedAssemblyCount)
        {
            startupCache.Clear();
            cachedAssemblyCount = assemblies.Length;
        }
        if (startupCache.TryGetValue(phase, out var list)) return list;
        list = new List<MethodInfo>();
        var engine = typeof(EngineHost).Assembly;
        var engineName = engine.GetName().Name;
        var ordered = assemblies
            .Where(a => a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engineName))
            .OrderBy(a => a == engine ? 0 : 1).ThenBy(a => a.GetName().Name, StringComparer.Ordinal);
        foreach (var asm in ordered)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    foreach (var a in m.GetCustomAttributes<EngineStartupAttribute>())
                        if (a.Phase == phase && m.GetParameters().Length == 0) list.Add(m);
        }
        startupCache[phase] = list;
        return list;
    }
}
