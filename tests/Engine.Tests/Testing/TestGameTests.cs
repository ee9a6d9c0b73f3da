/*
 * Checks the TestGame harness that other tests run the engine through: its log rules, its clock,
 * its temporary folders, its lookups and what it gives back on Dispose. Tests create a game,
 * usually load a small scene built here, and step it by hand. An error that was not declared with
 * ExpectLog surfaces as an UnexpectedLogException from a later Step or from Dispose. Only one game
 * can be alive at a time, so each test must dispose its own before another can be created.
 */
using Engine.Hosting;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class TestGameTests
{
    /// <summary>
    /// Logs an error on each Update while enabled, so tests disable it once they have the errors
    /// they want.
    /// </summary>
    sealed class Complainer : Behaviour
    {
        public static string Message = "boom";
        protected override void Update() => EngineLog.Error(Message);
    }

    /// <summary>
    /// Counts fixed steps, so the physics clock can be compared with the frame clock.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Fixed;
        protected override void FixedUpdate() => Fixed++;
    }

    static SceneSource Scene<T>() where T : Component
    {
        var s = SceneBuilder.Create("Harness");
        s.Object("Thing").Add<T>();
        return s.Build();
    }

    static SceneSource Empty() => SceneBuilder.Create("Empty").Build();

    sealed class CallerContext : SynchronizationContext;

    /// <summary>
    /// The engine's context only runs what is posted to it inside frames; left on the thread after shutdown, the next
    /// await there (the test framework's own, or a later test's) would post into it and never resume.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShutdownGivesTheThreadItsContextBack(bool callerHasOne)
    {
        // Kept apart from the caller's context under test, so the finally block can give the test
        // framework its own back even when an assertion fails.
        var before = SynchronizationContext.Current;
        var caller = callerHasOne ? new CallerContext() : null;
        SynchronizationContext.SetSynchronizationContext(caller);
        try
        {
            var game = TestGame.Create();
            game.Step(3);
            Assert.IsType<FrameSynchronizationContext>(SynchronizationContext.Current);
            game.Dispose();
            // In the false case caller is null, so this demands that no context is left on the
            // thread.
            Assert.Same(caller, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    [Fact]
    public void AnUnexpectedErrorFailsTheNextStep()
    {
        using var game = TestGame.Create();
        game.LoadScene(Scene<Complainer>());
        Assert.Throws<UnexpectedLogException>(() => game.Step(2));
        // With the source of errors off, the next step passes, so an error already reported isn't
        // raised again. The Dispose at the end of the test relies on this too.
        game.Find<Complainer>("Thing")!.Enabled = false;
        game.Step();
    }

    [Fact]
    public void AnUnexpectedErrorInTheLastFrameFailsDispose()
    {
        // No using here, because Dispose is the call expected to throw.
        var game = TestGame.Create();
        game.LoadScene(Empty());
        // Logged after the last step, so only Dispose is left to report it.
        EngineLog.Error("late");
        var ex = Assert.Throws<UnexpectedLogException>(game.Dispose);
        Assert.Contains("late", ex.Message);
        // The engine must be down even though Dispose threw, or the next test couldn't create its
        // game.
        Assert.False(EngineHost.IsRunning);
    }

    [Fact]
    public void ExpectedErrorsPassWhetherDeclaredBeforeOrAfter()
    {
        using var game = TestGame.Create();
        game.ExpectLog(LogLevel.Error, "boom");
        game.LoadScene(Scene<Complainer>());
        game.Step();
        game.ExpectLog(LogLevel.Error, "boom");
        game.Find<Complainer>()!.Enabled = false;
        game.Step(3);
        // One error was covered by the expectation set beforehand, the other by the one declared
        // after it was logged. The component was disabled before the last three frames, so they
        // add none.
        Assert.Equal(2, game.Logs.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void AnExpectationThatNeverCameFailsDispose()
    {
        var game = TestGame.Create();
        // Only Dispose can judge this, since until then the message might still come.
        game.ExpectLog(LogLevel.Warning, "never said");
        var ex = Assert.Throws<UnexpectedLogException>(game.Dispose);
        Assert.Contains("never said", ex.Message);
    }

    [Fact]
    public void StepsFollowTheFixedClock()
    {
        using var game = TestGame.Create(new TestGameOptions { FixedDelta = 0.02f, FrameDelta = 1f / 60 });
        game.LoadScene(Scene<Counter>());
        var counter = game.Find<Counter>("Thing")!;
        // Baselines are taken because loading the scene may already have run frames.
        int frames = Time.FrameCount;
        int fixedSteps = counter.Fixed;
        // One second is 60 frames of 1/60 s and 50 fixed steps of 0.02 s.
        game.StepSeconds(1f);
        Assert.Equal(60, Time.FrameCount - frames);
        Assert.Equal(50, counter.Fixed - fixedSteps);
        // Fifty of the 60 steps are already done, so ten more (0.2 s) meet the condition within
        // the limit. The next call shows that running out of time returns false and doesn't throw.
        Assert.True(game.StepUntil(() => counter.Fixed >= fixedSteps + 60, 1f));
        Assert.False(game.StepUntil(() => false, 0.5f));
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void EachGameGetsAFreshDataFolderThatGoesAway()
    {
        string path;
        using (var game = TestGame.Create())
        {
            path = game.PersistentDataPath;
            Assert.True(Directory.Exists(path));
            Assert.Equal(path, Application.PersistentDataPath);
            // A second game is refused while the first is alive.
            Assert.Throws<InvalidOperationException>(() => TestGame.Create());
        }
        Assert.False(Directory.Exists(path));
        using var next = TestGame.Create();
        Assert.NotEqual(path, next.PersistentDataPath);
    }

    [Fact]
    public void FindsByPathNameAndType()
    {
        using var game = TestGame.Create();
        var s = SceneBuilder.Create("Find");
        s.Object("A").Child("B").Add<Counter>();
        // Inactive, so Find by type skips it and FindAll returns it only on request.
        s.Object("C").Add<Counter>().Active(false);
        game.LoadScene(s.Build());
        Assert.NotNull(game.Find("A/B"));
        Assert.NotNull(game.Find<Counter>("B"));
        Assert.Null(game.Find<Counter>("C"));
        Assert.Single(game.FindAll<Counter>());
        Assert.Equal(2, game.FindAll<Counter>(includeInactive: true).Length);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("SjSmall", "SjSmall")]
    [InlineData(TestGameOptions.ProjectStartScene, "SjArena")]
    public void TheStartSceneIsNoneTheGivenOneOrTheProjects(string? startScene, string expected)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var files = Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(source, f), File.ReadAllText);
        // Sets the start scene that only the ProjectStartScene case should follow; null must load
        // none and a given name must win over it.
        files["project.json"] = """{ "startScene": "SjArena" }""";
        string folder;
        using (var game = TestGame.Create(new TestGameOptions { Content = files, StartScene = startScene }))
        {
            // With no scene loaded the active scene is invalid, which the empty expected name
            // stands for.
            Assert.Equal(expected, SceneManager.GetActiveScene().IsValid() ? SceneManager.GetActiveScene().Name : "");
            folder = game.ContentRoot;
            Assert.True(File.Exists(Path.Combine(folder, "project.json")));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void ContentFilesMustStayInsideTheContentFolder()
    {
        var files = new Dictionary<string, string> { ["../outside.json"] = "{}" };
        Assert.Throws<ArgumentException>(() => TestGame.Create(new TestGameOptions { Content = files }));
        // Succeeds only if the refused Create left no game running.
        using var game = TestGame.Create();
    }
}
