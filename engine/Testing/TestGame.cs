using Engine.Hosting;

namespace Engine.Testing;

/// <summary>
/// A headless engine for one test: fixed clock, null devices, a fresh data folder. Tests drive it in steps
/// ("load", "step until", "assert"). Every log is captured; an error that no <see cref="ExpectLog"/> claimed
/// fails the test at the next step or at <see cref="Dispose"/>.
/// </summary>
public sealed class TestGame : IDisposable
{
    const int MaxLoadFrames = 600;

    static TestGame? current;

    readonly List<LogEntry> logs = new();
    readonly List<LogEntry> unexpected = new();
    readonly List<(LogLevel Level, string Text)> expected = new();
    readonly EngineLog.LogHandler previousHandler;
    readonly TempFolder? ownedDataFolder;
    readonly TempFolder? ownedContentFolder;
    bool disposed;

    public TestGameOptions Options { get; }

    /// <summary>Clicks and selection through the interface's event system.</summary>
    public UiDriver Ui { get; }

    /// <summary>The folder prefs and saves go to.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The content folder in use, as an absolute path (with <see cref="TestGameOptions.Content"/>, the game's own).</summary>
    public string ContentRoot => ContentSystem.Content.Root;

    /// <summary>Everything logged since <see cref="Create"/>, in order.</summary>
    public IReadOnlyList<LogEntry> Logs { get { lock (gate) return logs.ToArray(); } }

    TestGame(TestGameOptions options)
    {
        Options = options;
        Ui = new UiDriver(this);
        if (options.Content is { } files)
        {
            ownedContentFolder = TempFolder.Create("vell-test-content");
            var folder = ownedContentFolder.Path;
            var targets = files.Select(f => (File: Path.GetFullPath(Path.Combine(folder, f.Key)), Text: f.Value, Name: f.Key)).ToList();
            if (targets.FirstOrDefault(t => !t.File.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) is { Name: { } outside })
                throw new ArgumentException($"Content file '{outside}' is not inside the content folder.", nameof(options));
            foreach (var (file, text, _) in targets)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
        }
        if (options.PersistentDataPath is null)
        {
            ownedDataFolder = TempFolder.Create("vell-test");
        }
        PersistentDataPath = options.PersistentDataPath ?? ownedDataFolder!.Path;
        previousHandler = EngineLog.Handler;
        EngineLog.Handler = Capture;
    }

    public static TestGame Create(TestGameOptions? options = null)
    {
        if (current is not null) throw new InvalidOperationException("A TestGame is already running; dispose it first (tests in one assembly run one at a time).");
        options ??= new TestGameOptions();
        var game = new TestGame(options);
        current = game;
        try
        {
            EngineHost.Start(new HostOptions
            {
                Graphics = GraphicsMode.Null,
                Audio = AudioMode.Null,
                Clock = ClockMode.Fixed,
                Input = InputMode.Scripted,
                FrameDelta = options.FrameDelta,
                Screen = options.Screen,
                ContentRoot = game.ownedContentFolder?.Path ?? options.ContentRoot,
                PersistentDataPath = game.PersistentDataPath,
                Seed = options.Seed,
                // Empty, not null: the project's start scene is not wanted unless asked for.
                StartScene = options.StartScene == TestGameOptions.ProjectStartScene ? null : options.StartScene ?? "",
                Platform = options.Platform,
                RecordDraws = options.RecordDraws,
                RecordInputPath = options.RecordInputPath,
                ReplayInput = options.ReplayInput,
                MouseAsTouch = options.MouseAsTouch,
                GameOptions = [.. options.GameOptions],
            });
            Time.FixedDeltaTime = options.FixedDelta;
        }
        catch
        {
            game.Cleanup();
            throw;
        }
        return game;
    }

    // Other threads log too (awaits that finish off the main thread, file writes).
    readonly object gate = new();

    void Capture(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        lock (gate)
        {
            logs.Add(entry);
            if (TryClaimExpectation(entry)) claimed.Add(entry);
            else if (level == LogLevel.Error) unexpected.Add(entry);
        }
    }

    bool TryClaimExpectation(LogEntry entry)
    {
        for (int i = 0; i < expected.Count; i++)
        {
            if (Matches(entry, expected[i].Level, expected[i].Text))
            {
                expected.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    static bool Matches(LogEntry e, LogLevel level, string text) => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal);

    /// <summary>
    /// Declares that a message of this level containing the text is logged, already or later in the test.
    /// Each call claims one message; a claimed error no longer fails the test, and an expectation still open
    /// at Dispose does.
    /// </summary>
    public void ExpectLog(LogLevel level, string text)
    {
        lock (gate) ExpectLogLocked(level, text);
    }

    void ExpectLogLocked(LogLevel level, string text)
    {
        foreach (var e in logs)
        {
            if (!Matches(e, level, text) || claimed.Contains(e)) continue;
            claimed.Add(e);
            unexpected.Remove(e);
            return;
        }
        expected.Add((level, text));
    }

    readonly HashSet<LogEntry> claimed = new(ReferenceEqualityComparer.Instance);

    void ThrowIfUnexpected()
    {
        string text;
        lock (gate)
        {
            if (unexpected.Count == 0) return;
            text = string.Join("\n", unexpected);
            unexpected.Clear();
        }
        throw new UnexpectedLogException($"Unexpected error log:\n{text}");
    }

    // ---- stepping -------------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        ThrowIfDisposed();
        for (int i = 0; i < frames; i++)
        {
            ThrowIfUnexpected();
            EngineHost.Step();
        }
    }

    /// <summary>Steps frames of this length instead of the options' frame delta.</summary>
    public void Step(int frames, double frameDelta)
    {
        ThrowIfDisposed();
        for (int i = 0; i < frames; i++)
        {
            ThrowIfUnexpected();
            EngineHost.Step(frameDelta);
        }
    }

    /// <summary>Steps whole frames until at least this much game time has passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>
    /// Bytes this thread allocates over that many frames, measured as <see cref="FrameAllocations.Measure"/> does
    /// (a window that shows bytes runs again); <paramref name="excluded"/> counts bytes left out.
    /// </summary>
    public long AllocatedOver(int frames, Func<long>? excluded = null) => FrameAllocations.Measure(() => Step(frames), excluded);

    /// <summary>Steps until the condition holds (tested before each frame); false when the timeout passes first.</summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        int limit = FramesFor(timeoutSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    int FramesFor(float seconds)
    {
        if (seconds <= 0) return 0;
        // The tolerance keeps 1.0 s at 1/60 from becoming 61 frames through rounding.
        return (int)Math.Ceiling(seconds / Options.FrameDelta - 1e-4);
    }

    /// <summary>Loads a scene and steps until it is active.</summary>
    public Scene LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => Await(SceneManager.LoadScene(nameOrPath, mode));

    public Scene LoadScene(SceneSource source, LoadSceneMode mode = LoadSceneMode.Single) => Await(SceneManager.LoadScene(source, mode));

    Scene Await(LoadOperation op)
    {
        for (int i = 0; i < MaxLoadFrames && !op.IsDone; i++) Step();
        if (!op.IsDone) throw new TimeoutException($"The scene load did not finish within {MaxLoadFrames} frames.");
        return op.Scene;
    }

    /// <summary>The audio system: its log, the null backend's capture and buffers, group levels.</summary>
    public Audio.AudioSystem Audio => Engine.Audio.AudioSystem.Current ?? throw new InvalidOperationException("The audio system is not installed.");

    /// <summary>
    /// With <see cref="TestGameOptions.RecordDraws"/>: the draws of the frame last presented, each with its material,
    /// keywords, target and uniforms; empty otherwise.
    /// </summary>
    public IReadOnlyList<Rendering.RecordedDraw> Draws =>
        Rendering.Graphics.Device is Rendering.NullGraphicsDevice device ? device.LastFrame : Array.Empty<Rendering.RecordedDraw>();

    /// <summary>Scripted keyboard, mouse, touch and gamepads; events apply at the next frame's input phase.</summary>
    public InputDriver Input { get; } = new();

    // ---- finding --------------------------------------------------------------------------------

    /// <summary>An active object by name or path ("A/B/C").</summary>
    public GameObject? Find(string path) => GameObject.Find(path);

    /// <summary>The component on the object at the path or name; without one, the first active component of the type.</summary>
    public T? Find<T>(string? pathOrName = null) where T : class
    {
        if (pathOrName is null) return EngineObject.FindObjectOfType<T>();
        var go = GameObject.Find(pathOrName);
        return go == null ? null : go.GetComponent<T>();
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class => EngineObject.FindObjectsOfType<T>(includeInactive);

    // ---- teardown -------------------------------------------------------------------------------

    public void Dispose()
    {
        if (disposed) return;
        Cleanup();
        var open = expected.Select(e => $"[{e.Level}] {e.Text}").ToList();
        expected.Clear();
        ThrowIfUnexpected();
        if (open.Count > 0) throw new UnexpectedLogException($"Expected log never came:\n{string.Join("\n", open)}");
    }

    void Cleanup()
    {
        disposed = true;
        try
        {
            EngineHost.Shutdown();
        }
        finally
        {
            EngineLog.Handler = previousHandler;
            current = null;
            ownedContentFolder?.Dispose();
            ownedDataFolder?.Dispose();
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
