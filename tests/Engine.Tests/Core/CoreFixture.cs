using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// A <see cref="TestGame"/> per test, with a shared event trace, and a probe that tells which frame phase is
/// running. Behaviours write to <see cref="Trace"/> because the engine constructs them.
/// </summary>
public abstract class CoreFixture : IDisposable
{
    public static readonly List<string> Trace = new();

    static TestGame? current;

    protected TestGame Game { get; }

    protected CoreFixture()
    {
        Trace.Clear();
        PhaseProbe.Current = 0;
        Game = current = TestGame.Create();
    }

    public virtual void Dispose()
    {
        current = null;
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void Step(int frames = 1) => current!.Step(frames);

    protected static void Step(int frames, double frameDelta) => current!.Step(frames, frameDelta);

    protected IReadOnlyList<LogEntry> Logs => Game.Logs;

    /// <summary>
    /// Test code that awaits between frames must capture the engine's context; the test runner installs
    /// its own before each test method, and the loop only takes over at the first step.
    /// </summary>
    protected static void UseEngineContext() => SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    protected void AssertNoErrors() => Assert.Empty(Errors);

    /// <summary>Adds the phase probe: <see cref="PhaseProbe.Current"/> then names the running frame phase.</summary>
    protected static void TrackPhases() => PhaseProbe.Install();

    /// <summary>A scene built by a callback, loaded like any other source.</summary>
    protected sealed class TestScene(string name, Func<IReadOnlyList<GameObject>> build, string? path = null)
        : SceneSource(name, path ?? "scenes/" + name)
    {
        public int Builds;

        protected internal override IReadOnlyList<GameObject> CreateRoots()
        {
            Builds++;
            return build();
        }

        public static TestScene WithRoots(string name, params string[] roots) =>
            new(name, () => roots.Select(GameObject.CreateInert).ToArray());
    }

    /// <summary>
    /// Marks frame phases from the points the loop exposes: subsystem hooks, and update methods that run
    /// first and last in their lists. Phases 4 and 5 share one mark (scene loads, then Start).
    /// </summary>
    public sealed class PhaseProbe : IEngineSubsystem
    {
        public static int Current;

        public static void Install()
        {
            EngineLoop.AddSubsystem(new PhaseProbe());
            var go = new GameObject("~phases", typeof(First), typeof(Last));
            EngineObject.KeepAcrossLoads(go);
        }

        public void OnFixedStep() { }

        public void OnFrame(FramePhase phase) => Current = phase switch
        {
            FramePhase.Platform => 2,
            FramePhase.Input => 4,
            FramePhase.Animation => 9,
            FramePhase.LateAnimation => 11,
            FramePhase.UiLayout => 12,
            FramePhase.Audio => 13,
            _ => 15,
        };

        public void OnRender() => Current = 15;

        public void OnReset() { }

        [ExecutionOrder(int.MinValue)]
        sealed class First : Behaviour
        {
            protected override void FixedUpdate() => Current = 6;
            protected override void Update() => Current = 7;
            protected override void LateUpdate() => Current = 10;
        }

        [ExecutionOrder(int.MaxValue)]
        sealed class Last : Behaviour
        {
            protected override void Update() => Current = 8;
        }
    }
}
