using Engine.ContentSystem;
using System.Reflection;
using Engine.Storage;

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

    /// <summary>The scene the host loads first, already known to the hooks that run before it loads; null for none.</summary>
    public static string? StartScene { get; private set; }

    /// <summary>When the last start reached its milestones (the game's --timings probe).</summary>
    public static BootTimings Timings => timings;

    static BootTimings timings;

    /// <summary>The thread's context before the engine started, given back at shutdown.</summary>
    static SynchronizationContext? callerContext;


    /// <summary>Set by the worker once the assemblies are loaded and their hooks and scene classes found; null when none prepares.</summary>
    static ManualResetEventSlim? prepared;

    /// <summary>
    /// Begins, on a worker thread, the start-up work that needs no engine state: loading the application's assemblies
    /// and finding their start-up hooks and scene classes, then warming caches that are safe to fill from another
    /// thread (type names, built-in shaders, the JSON and shader readers, the key table). For a host that has other
    /// work to do before <see cref="Start"/> (opening its window); Start reads its files meanwhile and waits only for
    /// the hooks and scene classes. Nothing while the engine runs or already prepares.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (IsRunning || prepared != null) return;
        var found = new ManualResetEventSlim();
        prepared = found;
        new Thread(() => Prepare(found)) { IsBackground = true, Name = "Engine start-up" }.Start();
    }

    static void Prepare(ManualResetEventSlim found)
    {
        // Only caches are filled here (an assembly that cannot be loaded is warned about from here); a failure leaves
        // the rest to the start, which meets it again on the main thread.
        try
        {
            LoadApplicationAssemblies();
            StartupHooks.For(StartupPhase.ResetStatics);
            Serialization.SceneClasses.Names();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
        }
        finally
        {
            // From here on the worker touches neither the hooks nor the scene classes: the start goes on beside it.
            found.Set();
        }
        try
        {
            // Caches the start and the first frame fill too; each is filled once whichever thread comes first.
            Serialization.TypeRegistry.Find(nameof(Transform));
            _ = Rendering.Shader.BuiltInNames.Count();
            Rendering.GlslUniformScanner.Scan("uniform vec4 warm; // warm", new List<Rendering.ShaderUniform>());
            using (System.Text.Json.JsonDocument.Parse("""{ "warm": [1, 2.5, "text", true, null] }""")) { }
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Engine.InputSystem.Devices.Keyboard).TypeHandle);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
        }
    }

    public static void Start(HostOptions options)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The project file and the content index are read from disk alone, so that happens while the preparation
        // finishes; what they are used for (and any error in them) comes in its place below.
        var contentRoot = Content.ResolveRoot(options.ContentRoot);
        var files = StartFiles.Read(contentRoot);
        if (prepared != null)
        {
            prepared.Wait();
            prepared.Dispose();
            prepared = null;
        }
        if (IsRunning) Shutdown();
        timings = new BootTimings(started, 0, 0, 0);
        Options = options;
        ResetStatics();
        realtime = 0;
        IsRunning = true;
        // Awaits in start-up hooks and the start scene must come back to the main thread inside a frame.
        callerContext = SynchronizationContext.Current is FrameSynchronizationContext ? null : SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);

        // Areas set up in dependency order: settings, clock, storage, content, devices.
        if (files.Settings() is { } settings) ProjectSettings.Current = settings;
        Content.Initialize(files.Index());
        timings = timings with { ContentReady = System.Diagnostics.Stopwatch.GetTimestamp() };
        InstallInput(options, contentRoot);
        Time.FixedDeltaTime = ProjectSettings.Current.FixedDeltaTime;
        Time.MaximumDeltaTime = ProjectSettings.Current.MaximumDeltaTime;
        Application.Platform = options.Platform ?? ProjectSettings.Current.Platform;
        Rng.InitState(options.Seed);
        Screen.SetVirtual(options.Screen.W, options.Screen.H);

        ownedDataFolder = options.PersistentDataPath is null
            ? Path.Combine(Path.GetTempPath(), "engine-data-" + Guid.NewGuid().ToString("N"))
            : null;
        var dataPath = Path.GetFullPath(options.PersistentDataPath ?? ownedDataFolder!);
        Directory.CreateDirectory(dataPath);
        Application.PersistentDataPath = dataPath;
        PersistentData.Root = dataPath;
        Prefs.Load();
        EngineLoop.PlatformPhase = ApplyPlatformEvents;
        EngineLoop.AddSubsystem(Animation.AnimationSystem.Instance);
        PhysicsSystem.PhysicsWorld2D.Install();
        EngineLoop.AddSubsystem(Particles.ParticleSystemManager.Instance);
        var ui = new UI.UISystem();
        EngineLoop.AddSubsystem(ui);
        // Auto: the device with a window, none without one.
        Audio.AudioSystem.Install(options.Audio == AudioMode.Raylib || (options.Audio == AudioMode.Auto && options.Graphics == GraphicsMode.Raylib));
        var render = Rendering.RenderSystem.Install(options.Graphics == GraphicsMode.Raylib ? new Rendering.RaylibGraphicsDevice() : new Rendering.NullGraphicsDevice(options.RecordDraws));
        ui.AttachTo(render);

        var firstScene = options.StartScene ?? ProjectSettings.Current.StartScene;
        StartScene = string.IsNullOrEmpty(firstScene) ? null : firstScene;
        RunStartupMethods(StartupPhase.BeforeFirstScene);

        // An empty start scene (not null) means: start on no scene.
        var start = options.StartScene ?? ProjectSettings.Current.StartScene;
        if (!string.IsNullOrEmpty(start)) SceneManager.LoadScene(start).FinishNow();
        timings = timings with { FirstSceneLoaded = System.Diagnostics.Stopwatch.GetTimestamp() };

        RunStartupMethods(StartupPhase.AfterFirstScene);
    }

    /// <summary>The project settings (null without project.json) and the content index, or what went wrong reading each.</summary>
    sealed class StartFiles
    {
        ProjectSettings? settings;
        ContentIndex? index;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? settingsError, indexError;

        public static StartFiles Read(string contentRoot)
        {
            var files = new StartFiles();
            try
            {
                var projectFile = Path.Combine(contentRoot, "project.json");
                if (File.Exists(projectFile)) files.settings = LoadProjectSettings(projectFile);
            }
            catch (Exception ex)
            {
                files.settingsError = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
            try
            {
                files.index = ContentIndex.Build(contentRoot);
            }
            catch (Exception ex)
            {
                files.indexError = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
            return files;
        }

        public ProjectSettings? Settings()
        {
            settingsError?.Throw();
            return settings;
        }

        public ContentIndex Index()
        {
            indexError?.Throw();
            return index!;
        }
    }

    /// <summary>project.json, bounded; an error names it as the content root sees it, never by its absolute path.</summary>
    static ProjectSettings LoadProjectSettings(string projectFile)
    {
        try
        {
            return ProjectSettings.Parse(Storage.BoundedFile.ReadAllText(projectFile, Storage.BoundedFile.ContentLimit), "project.json");
        }
        catch (Storage.UnreadableFileException ex)
        {
            throw new Serialization.ContentException("project.json", "$", ex.Reason, ex);
        }
        catch (FormatException ex)
        {
            throw new Serialization.ContentException(ex.Message, ex);
        }
    }

    /// <summary>Devices in a window, a script otherwise; a replay stands in for either. Haptics follow the devices.</summary>
    static void InstallInput(HostOptions options, string contentRoot)
    {
        Engine.InputSystem.Devices.IInputSource source;
        if (options.ReplayInput is { } replay)
        {
            var scripted = new Engine.InputSystem.Devices.ScriptedInput();
            scripted.Play(replay);
            source = scripted;
        }
        else if (options.Input == InputMode.Devices && options.Graphics == GraphicsMode.Raylib) source = new InputSystem.Devices.RaylibInputSource();
        else source = new InputSystem.Devices.ScriptedInput();
        string? start = options.RecordInputPath is null && options.ReplayInput is null ? null : RecordingStart(options.StartScene ?? ProjectSettings.Current.StartScene, options.RecordedGameOptions(), name => Content.Index.FindScene(name)?.Name);
        if (options.ReplayInput is { } played && start is not null)
        {
            if (played.Start is null && played.Source is { } file)
                EngineLog.Warning($"{file} does not say where it was recorded (an older recording); it is replayed on {InputSystem.Recording.InputRecording.DescribeStart(start)}.");
            else if (played.StartMismatch(start, played.Source ?? "The replayed recording") is { } why) EngineLog.Error(why);
        }
        var hash = options.RecordInputPath is null ? "" : InputSystem.Recording.InputRecording.HashActionFiles(contentRoot);
        InputSystem.InputSubsystem.Install(source, options.RecordInputPath, hash, options.FrameDelta, options.Seed, start);
        if (options.MouseAsTouch) InputSystem.Input.SimulateTouchWithMouse = true;
        Platform.HapticsSubsystem.Install(source is Engine.InputSystem.Devices.RaylibInputSource ? new Platform.GamepadHaptics() : new Platform.NullHaptics());
    }

    /// <summary>
    /// Where a run with these options starts, as a recording keeps it (<see cref="InputSystem.Recording.InputRecording.StartOf"/>):
    /// the start scene by its name, and the game's start-up arguments. For checking a recording before the engine starts.
    /// </summary>
    /// <exception cref="Serialization.ContentException">The content cannot be indexed, or its project file read.</exception>
    public static string RecordingStart(HostOptions options)
    {
        var root = Content.ResolveRoot(options.ContentRoot);
        string? scene = options.StartScene;
        if (scene is null)
        {
            var projectFile = Path.Combine(root, "project.json");
            scene = File.Exists(projectFile) ? LoadProjectSettings(projectFile).StartScene : new ProjectSettings().StartScene;
        }
        var index = ContentIndex.Build(root);
        return RecordingStart(scene, options.RecordedGameOptions(), name => index.FindScene(name)?.Name);
    }

    static string RecordingStart(string scene, IEnumerable<KeyValuePair<string, string>> gameArguments, Func<string, string?> sceneName) =>
        InputSystem.Recording.InputRecording.StartOf(scene.Length == 0 ? "" : sceneName(scene) ?? scene, gameArguments);

    /// <summary>Runs one frame: the fixed clock advances by the frame delta, a real clock by the given time.</summary>
    public static void Step(double? elapsed = null)
    {
        double dt = elapsed ?? Options.FrameDelta;
        realtime += dt;
        EngineLoop.Step(dt, realtime);
        if (timings.FirstFrameDone == 0) timings = timings with { FirstFrameDone = System.Diagnostics.Stopwatch.GetTimestamp() };
    }

    public static void Shutdown()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Application.RaiseQuitting();
        Broadcast(static b => b.CallOnApplicationQuit());
        Prefs.Save();
        SceneManager.DestroyAll();
        ResetStatics();
        // The engine's context is pumped by frames only: left on the thread, a later await would post into it and never resume.
        if (SynchronizationContext.Current is FrameSynchronizationContext) SynchronizationContext.SetSynchronizationContext(callerContext);
        callerContext = null;
        if (ownedDataFolder is not null)
        {
            try { Directory.Delete(ownedDataFolder, true); }
            catch (IOException) { }
            ownedDataFolder = null;
        }
    }

    static string? ownedDataFolder;

    /// <summary>Frame phase 2: focus and background changes reach the behaviours; prefs are saved on the way out.</summary>
    static void ApplyPlatformEvents()
    {
        // The lambdas capture copies made inside the branches: capturing the out variables themselves
        // would allocate their closure on every frame, events or not.
        if (Application.TryTakePendingFocus(out bool focused))
        {
            bool value = focused;
            Broadcast(b => b.CallOnApplicationFocus(value));
        }
        if (Application.TryTakePendingPause(out bool paused))
        {
            bool value = paused;
            Broadcast(b => b.CallOnApplicationPause(value));
            if (paused) Prefs.Save();
        }
    }

    static void Broadcast(Action<Behaviour> call)
    {
        foreach (var go in SceneManager.AllLiveObjects().ToArray())
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour { EnabledRegistered: true } b) Lifecycle.Guard(b, call);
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
        LoadApplicationAssemblies();
        foreach (var hook in StartupHooks.For(phase))
        {
            try
            {
                hook();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    static bool applicationAssembliesLoaded;

    /// <summary>
    /// Loads the application's assemblies that build on the engine, so their start-up hooks run (and content
    /// can name their types) even when no code has touched them yet: a game whose entry point only starts
    /// the host does not reference the framework's types, and the runtime loads assemblies on first use.
    /// </summary>
    static void LoadApplicationAssemblies()
    {
        if (applicationAssembliesLoaded) return;
        applicationAssembliesLoaded = true;
        LoadAssembliesBuildingOnEngine(AppContext.BaseDirectory);
    }

    /// <summary>
    /// Loads the folder's assemblies that reference the engine and are not loaded yet. One that cannot be
    /// loaded (not among the application's dependencies, a version clash, a broken file) is skipped with a warning.
    /// </summary>
    internal static void LoadAssembliesBuildingOnEngine(string folder)
    {
        var engineName = typeof(EngineHost).Assembly.GetName().Name!;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.dll").Order(StringComparer.Ordinal))
        {
            if (loaded.Contains(Path.GetFileNameWithoutExtension(file)) || NameIfReferences(file, engineName) is not { } name) continue;
            try
            {
                // Named from the metadata already read: parsing the file's display name costs more than the load.
                Assembly.Load(name);
            }
            catch (FileNotFoundException)
            {
                EngineLog.Warning($"{Path.GetFileName(file)} builds on the engine but is not among the application's dependencies; skipped.");
            }
            catch (Exception ex) when (ex is FileLoadException or BadImageFormatException)
            {
                EngineLog.Warning($"{Path.GetFileName(file)} builds on the engine but couldn't be loaded; skipped: {ex.Message}");
            }
        }
    }

    /// <summary>The file's assembly name and version when it references the named assembly; null when not, or when it is no assembly.</summary>
    static AssemblyName? NameIfReferences(string file, string name)
    {
        try
        {
            using var stream = Storage.BoundedFile.OpenRead(file);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return null;
            var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            if (!metadata.IsAssembly) return null;
            foreach (var handle in metadata.AssemblyReferences)
                if (metadata.StringComparer.Equals(metadata.GetAssemblyReference(handle).Name, name))
                {
                    var definition = metadata.GetAssemblyDefinition();
                    return new AssemblyName { Name = metadata.GetString(definition.Name), Version = definition.Version };
                }
        }
        catch (BadImageFormatException)
        {
        }
        catch (IOException ex)
        {
            EngineLog.Warning($"{Path.GetFileName(file)} couldn't be read; skipped: {ex.Message}");
        }
        return null;
    }
}
